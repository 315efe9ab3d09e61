using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>How the game's window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>The title bar's text; the game names itself.</summary>
    public string Title { get; init; } = "";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Full screen as a borderless window over the whole monitor (reports its real size, unlike exclusive mode).</summary>
    public bool FullScreen { get; init; }

    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;

    /// <summary>4× multisampling: smoother edges, about 30 % slower under software GL, missing from screenshots there.</summary>
    public bool Msaa { get; init; }

    /// <summary>Frame cap; 0 runs uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Pass raylib's info lines to the log too (warnings and errors always go).</summary>
    public bool VerboseLog { get; init; }

    /// <summary>A PNG for the title bar and the task bar; none when null.</summary>
    public string? IconPath { get; init; }
}

/// <summary>
/// The native window (raylib on GLFW). Opening checks for a display first, because raylib ends the process when it
/// cannot open one; failures come back as one readable line.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private bool _closed;
    private bool _fullScreen;

    private GameWindow(bool fullScreen) => _fullScreen = fullScreen;

    public static GameWindow? TryOpen(WindowOptions options, Log log, out string? error)
    {
        error = DisplayCheck.Problem();
        if (error != null) return null;
        RaylibLog.Attach(log, options.VerboseLog);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            RaylibLog.Detach();
            error = "the window could not be opened (the graphics driver refused an OpenGL 3.3 context); run with --headless to play without a window";
            return null;
        }
        // Esc belongs to the game (its back key), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.IconPath != null) SetIcon(options.IconPath, log);
        var window = new GameWindow(false);
        if (options.FullScreen) window.FullScreen = true;
        log.Info($"Window open: {window.Width}x{window.Height}{(options.FullScreen ? ", full screen" : "")}.");
        return window;
    }

    // A missing or broken icon costs the title bar its picture, never the game.
    private static void SetIcon(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"The window icon '{path}' is missing; the window keeps the system's.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            log.Warning($"The window icon '{path}' could not be read; the window keeps the system's.");
            return;
        }
        // GLFW takes 8-bit RGBA only. The window manager picks the size it shows from a few small ones: a 256 px
        // picture is over the X server's largest request without its big-request extension, and arrives empty.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var icons = new Image[IconSizes.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            icons[i] = Raylib.ImageCopy(image);
            Raylib.ImageResize(ref icons[i], IconSizes[i], IconSizes[i]);
        }
        unsafe
        {
            fixed (Image* first = icons) Raylib.SetWindowIcons(first, icons.Length);
        }
        foreach (var icon in icons) Raylib.UnloadImage(icon);
        Raylib.UnloadImage(image);
    }

    private static readonly int[] IconSizes = [64, 48, 32, 16];

    /// <summary>Drawable size in pixels (follows resizes and full screen).</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool WasResized => Raylib.IsWindowResized();

    /// <summary>Seconds the previous frame took.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    public int TargetFps
    {
        set => Raylib.SetTargetFPS(Math.Max(0, value));
    }

    /// <summary>The sizes the monitor offers, largest first.</summary>
    public IReadOnlyList<ScreenSize> ScreenSizes() => MonitorModes.Read();

    /// <summary>Puts the window into the asked mode: full screen or a window of the size, the frame cap and vsync.</summary>
    public void Apply(DisplayRequest request, Log log)
    {
        FullScreen = request.FullScreen;
        var size = request.WindowSize;
        if (!request.FullScreen && size.Width > 0 && size.Height > 0 &&
            (Raylib.GetScreenWidth() != size.Width || Raylib.GetScreenHeight() != size.Height))
            Raylib.SetWindowSize(size.Width, size.Height);
        TargetFps = request.FrameCap;
        // Vsync changes the buffer swap's interval at once (raylib passes the flag on to the swap).
        if (request.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        log.Info($"Display: {(request.FullScreen ? "full screen" : "window " + size)}, frame cap {(request.FrameCap > 0 ? request.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, vsync {(request.VSync ? "on" : "off")}.");
    }

    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = value;
        }
    }

    public void BeginFrame() => Raylib.BeginDrawing();

    public void EndFrame()
    {
        HoldRaylibScreenshotKey();
        Raylib.EndDrawing();
    }

    // Raylib answers F12 itself, in EndDrawing right after it reads the input: a "screenshot000.png" in the folder the
    // game started from, beside the game's own picture in the data folder. It takes a press as "up last frame, down
    // now"; marked down just before it reads, F12 is never new to it. The game reads F12 from raylib's queue of key
    // presses instead (see RaylibInputDevice).
    private static void HoldRaylibScreenshotKey()
    {
        var hold = new AutomationEvent { Frame = 0, Type = KeyDownEvent };
        unsafe { hold.Params[0] = (int)KeyboardKey.F12; }
        Raylib.PlayAutomationEvent(hold);
    }

    // Raylib's automation event type for a key going down (Raylib-cs names no enumeration for it).
    private const uint KeyDownEvent = 2;

    /// <summary>Saves what has been drawn so far this frame as a PNG; call before <see cref="EndFrame"/>.</summary>
    public bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) error = $"could not write the screenshot to {full}";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the screenshot to {path}: {e.Message}";
            return false;
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.CloseWindow();
        RaylibLog.Detach();
    }
}
