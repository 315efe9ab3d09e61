using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Hosting;
using Game.Menus;
using Game.Settings;

namespace CarGame;

/// <summary>
/// The main loop in a real window: open, then per frame poll devices, step the world, draw the 3D view and the
/// overlays; close when the player closes the window, the game quits or --frames runs out.
/// </summary>
internal static class WindowedLoop
{
    // Beside the executable (copied by the build); the desktop entry's icon is the same picture.
    private const string IconFile = "Icon/CarGame.png";

    /// <summary>
    /// Opens the window before anything else starts (audio, scenes), so a missing display fails fast and quietly. It
    /// opens as the player's saved settings ask, with the command line's options in their place.
    /// </summary>
    public static GameWindow? Open(World world, CommandLine options, out string? error)
    {
        // The player's choice decides the window mode; a game's full-screen request cannot override it.
        var display = PlayerSettings.Request(world.Prefs, options.DisplayOverrides);
        var window = GameWindow.TryOpen(new WindowOptions
        {
            // The window tests find the game's window by the name at the start of its title.
            Title = GameVersion.Title,
            Width = display.WindowSize.Width,
            Height = display.WindowSize.Height,
            FullScreen = display.FullScreen,
            VSync = display.VSync,
            TargetFps = display.FrameCap,
            VerboseLog = options.Verbose,
            IconPath = Path.Combine(AppContext.BaseDirectory, IconFile),
        }, world.Log, out error);
        if (window != null) world.Platform.ScreenSizes = window.ScreenSizes();
        return window;
    }

    public static int Run(World world, CommandLine options, RunStatistics stats, GameWindow window, string dataDirectory)
    {
        var render = RenderSystem.For(world);
        var screenshotKey = world.AddSystem(new ScreenshotKey(Path.Combine(dataDirectory, ScreenshotKey.FolderName)));
        // After the UI system, so it draws over every canvas.
        world.AddSystem(new FrameRateOverlay());
        using var screenSaver = new ScreenSaverInhibitor();
        try
        {
            try
            {
                render.OpenDevice();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"CarGame: the renderer could not start: {e.Message}");
                return 1;
            }
            return Loop(world, options, stats, window, render, screenSaver, screenshotKey);
        }
        finally
        {
            // GPU resources go before the context does.
            render.CloseDevice();
            window.Dispose();
        }
    }

    private static int Loop(World world, CommandLine options, RunStatistics stats, GameWindow window, RenderSystem render,
        ScreenSaverInhibitor screenSaver, ScreenshotKey screenshotKey)
    {
        // The window opened as the first request asks; a later one (the settings screen) is applied once.
        var display = world.Platform.Display;
        bool fullScreen = window.FullScreen;
        long frames = options.Frames ?? long.MaxValue;
        var clock = Stopwatch.StartNew();
        double measureStart = -1;
        long measuredFrames = 0;
        bool fullScreenNoted = false;
        int exitCode = 0;
        for (long frame = 0; frame < frames; frame++)
        {
            if (window.CloseRequested || world.QuitRequested) break;
            if (world.Platform.Display is { } requested && requested != display)
            {
                display = requested;
                window.Apply(requested, world.Log);
                fullScreen = window.FullScreen;
            }
            world.Platform.ScreenWidth = window.Width;
            world.Platform.ScreenHeight = window.Height;
            if (world.Platform.FullScreen != fullScreen)
            {
                if (!fullScreenNoted) world.Log.Info("The game's full-screen request follows the player's window mode on desktop.");
                fullScreenNoted = true;
                world.Platform.FullScreen = fullScreen;
            }
            screenSaver.Update(world.Platform.SleepTimeout == PlatformServices.NeverSleep, clock.Elapsed.TotalSeconds);

            world.PollDevices();
            stats.BeginFrame();
            // A scripted player drives on the fixed headless step, so a demo run plays the same in a window as
            // headless, whatever the machine's frame rate.
            world.Step(frame == 0 || options.Autoplay ? HeadlessHost.FrameSeconds : window.FrameSeconds);
            stats.EndFrame();

            window.BeginFrame();
            render.DrawFrame(window.Width, window.Height);
            world.DrawOverlays();
            // A picture the player asked for fails with a warning; the one the command line asked for fails the run.
            if (screenshotKey.TakeRequest() is { } asked && !SaveScreenshot(world, window, asked, out var keyError))
                world.Log.Warning($"The screenshot was not saved: {keyError}.");
            if (frame == frames - 1 && options.ScreenshotPath != null && !SaveScreenshot(world, window, options.ScreenshotPath, out var error))
            {
                Console.Error.WriteLine($"CarGame: {error}.");
                exitCode = 1;
            }
            window.EndFrame();
            stats.FirstFrameDone();

            // Frames per second over the run after its first second (start-up and shader warm-up excluded).
            double now = clock.Elapsed.TotalSeconds;
            if (measureStart < 0 && now >= 1.0) measureStart = now;
            else if (measureStart >= 0) measuredFrames++;
            if (measureStart >= 0 && now > measureStart) stats.WindowedFramesPerSecond = measuredFrames / (now - measureStart);
        }
        if (options.ScreenshotPath != null && options.Frames == null) world.Log.Warning("--screenshot needs --frames N to know which frame to save.");
        return exitCode;
    }

    private static bool SaveScreenshot(World world, GameWindow window, string path, out string? error)
    {
        if (!window.SaveScreenshot(path, out error)) return false;
        world.Log.Info("Screenshot saved: " + Path.GetFullPath(path));
        return true;
    }
}
