using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Controls;
using Game.Run;

namespace CarGame;

/// <summary>Adds the engine systems every world of the game runs with.</summary>
internal static class WorldSetup
{
    public static void AddSystems(World world, CommandLine options)
    {
        world.Platform.ScreenWidth = options.Width;
        world.Platform.ScreenHeight = options.Height;
        world.Platform.FullScreen = options.FullScreen ?? false;
        world.Platform.IsHeadless = options.Headless;
        RenderSystem.For(world);
        PhysicsWorld.AddTo(world);
        world.AddSystem(new InputSystem());
        world.AddSystem(new UiSystem());
        var audio = world.AddSystem(new AudioSystem());
        // Without --traffic each level keeps its own count.
        if (options.Traffic is { } traffic) world.AddSystem(new Game.Run.TrafficSettings(traffic));
        if (options.RecordAudioPath != null) audio.StartRecording(options.RecordAudioPath);
        if (options.Autoplay) world.AddSystem(new Game.Controls.Autopilot { seeksObstacles = options.AutoplayCrash });
        if (options.RestartAfterCrash) world.AddSystem(new Game.Run.RunRestarter());
        world.AddSystem(new Game.Run.RunFigures());
        world.AddSystem(new Game.Menus.GameLinks(options.StoreLink, options.SocialLink));
        RunStatistics.GameFigures = w => Game.Run.RunFigures.Of(w)?.Report() ?? [];
    }
}
