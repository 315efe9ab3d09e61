using System.Diagnostics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Hosting;

namespace CarGame;

/// <summary>Sets up the world's systems, loads the first scene and runs the main loop on the chosen host.</summary>
internal static class GameSession
{
    private static readonly TimeSpan ExitSaveWait = TimeSpan.FromSeconds(3);

    /// <param name="embedServices">Run the game's own service (when no standalone one is named); not for the notice of a second copy, which must not touch the folder.</param>
    public static int Run(World world, CommandLine options, string sceneName, string dataDirectory, bool embedServices = true)
    {
        var startup = Stopwatch.StartNew();
        GameWindow? window = null;
        if (!options.Headless)
        {
            window = WindowedLoop.Open(world, options, out var error);
            if (window == null)
            {
                Console.Error.WriteLine($"CarGame: {error}.");
                return 1;
            }
        }
        // Shared content builds on the thread pool while the scene loads and the menu shows. Not before the window is up:
        // busy pool threads while the window opened on a display just started made the process crash now and then.
        ContentPreparation.Start(sceneName);
        WorldSetup.AddSystems(world, options, embedServices ? dataDirectory : null);
        var stats = new RunStatistics(world);
        if (!world.Scenes.LoadNow(sceneName)) return 2;
        stats.SceneLoadMilliseconds = world.Scenes.LastLoadMilliseconds;
        stats.StartupMilliseconds = startup.Elapsed.TotalMilliseconds;

        int exitCode = window == null ? RunHeadless(world, options, stats) : WindowedLoop.Run(world, options, stats, window, dataDirectory);

        // The scene saves on its way out (the wallet); the figures then report what the store holds.
        stats.CaptureWorld();
        world.Scenes.UnloadAll();
        world.Prefs.Flush();
        world.Prefs.WaitUntilSaved(ExitSaveWait);
        if (options.Stats) Console.Out.WriteLine(stats.ToJson());
        return exitCode;
    }

    /// <summary>The line --state-hash prints: frame number and the simulation's fingerprint after it.</summary>
    public static string StateHashLine(long frame, ulong hash) =>
        FormattableString.Invariant($"state-hash frame {frame} {hash:x16}");

    private static int RunHeadless(World world, CommandLine options, RunStatistics stats)
    {
        long frames = options.Frames ?? long.MaxValue;
        var physics = world.GetSystem<PhysicsWorld>();
        for (long i = 0; i < frames && !world.QuitRequested; i++)
        {
            stats.BeginFrame();
            world.Step(HeadlessHost.FrameSeconds);
            stats.EndFrame();
            stats.FirstFrameDone();
            if (options.StateHashEvery is { } every && (i + 1) % every == 0 && physics != null)
                Console.Out.WriteLine(StateHashLine(i + 1, physics.StateHash()));
        }
        return 0;
    }
}
