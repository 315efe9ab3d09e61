using Engine.Audio;
using Engine.Core;
using Game.Hosting;

namespace CarGame;

/// <summary>Adds the game's systems to the world as the command line asks for them.</summary>
internal static class WorldSetup
{
    /// <param name="servicesDirectory">The folder of the embedded service's store; null embeds none.</param>
    public static void AddSystems(World world, CommandLine options, string? servicesDirectory)
    {
        GameSystems.AddTo(world, new HostOptions
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            FullScreen = options.FullScreen ?? false,
            Headless = options.Headless,
            // Without --traffic each level keeps its own count.
            Traffic = options.Traffic,
            Autoplay = options.Autoplay,
            AutoplaySeeksObstacles = options.AutoplayCrash,
            RestartAfterCrash = options.RestartAfterCrash,
            // Without --time-server the saved setting holds.
            TimeServer = options.TimeServer,
            // Without --services-url the game embeds the service.
            ServicesUrl = options.ServicesUrl,
            // The window options given win over the saved ones for this start.
            CommandLineDisplay = options.DisplayOverrides,
            EmbeddedService = options.ServicesUrl == null && servicesDirectory != null ? EmbeddedService.In(servicesDirectory) : null,
        });
        if (options.RecordAudioPath != null) world.RequireSystem<AudioSystem>().StartRecording(options.RecordAudioPath);
        world.AddSystem(new Game.Menus.GameLinks(options.StoreLink, options.SocialLink));
        RunStatistics.GameFigures = w => Game.Run.RunFigures.Of(w)?.Report() ?? [];
    }
}
