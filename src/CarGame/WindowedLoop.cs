using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Hosting;

namespace CarGame;

/// <summary>
/// The main loop in a real window: open, then per frame poll devices, step the world, draw the 3D view and the
/// overlays; close when the player closes the window, the game quits or --frames runs out.
/// </summary>
internal static class WindowedLoop
{
    public const int DefaultTargetFps = 60;

    // The window tests find the game's window by this title.
    private const string WindowTitle = "Car Game";

    /// <summary>Opens the window before anything else starts (audio, scenes), so a missing display fails fast and quietly.</summary>
    public static GameWindow? Open(World world, CommandLine options, out string? error)
    {
        // The player's choice (command line) decides the window mode; a game's full-screen request cannot override it.
        return GameWindow.TryOpen(new WindowOptions
        {
            Title = WindowTitle,
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.FullScreen ?? false,
            TargetFps = options.TargetFps ?? DefaultTargetFps,
            VerboseLog = options.Verbose,
        }, world.Log, out error);
    }

    public static int Run(World world, CommandLine options, RunStatistics stats, GameWindow window, string dataDirectory)
    {
        bool fullScreen = options.FullScreen ?? false;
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
            return Loop(world, options, stats, window, render, screenSaver, screenshotKey, fullScreen);
        }
        finally
        {
            // GPU resources go before the context does.
            render.CloseDevice();
            window.Dispose();
        }
    }

    private static int Loop(World world, CommandLine options, RunStatistics stats, GameWindow window, RenderSystem render,
        ScreenSaverInhibitor screenSaver, ScreenshotKey screenshotKey, bool fullScreen)
    {
        long frames = options.Frames ?? long.MaxValue;
        stats.WindowFpsCap = options.TargetFps ?? DefaultTargetFps;
        var clock = Stopwatch.StartNew();
        double measureStart = -1;
        long measuredFrames = 0;
        bool fullScreenNoted = false;
        int exitCode = 0;
        for (long frame = 0; frame < frames; frame++)
        {
            if (window.CloseRequested || world.QuitRequested) break;
            world.Platform.ScreenWidth = window.Width;
            world.Platform.ScreenHeight = window.Height;
            if (world.Platform.FullScreen != fullScreen)
            {
                if (!fullScreenNoted) world.Log.Info("The game's full-screen request follows the player's window mode on desktop.");
                fullScreenNoted = true;
                world.Platform.FullScreen = fullScreen;
            }
            screenSaver.Update(world.Platform.SleepTimeout == PlatformServices.NeverSleep, clock.Elapsed.TotalSeconds);

            stats.BeginWindowFrame();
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
            stats.EndWindowFrame(render.LastDrawCalls, render.LastDrawnVertices);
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
