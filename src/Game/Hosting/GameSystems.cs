using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Network;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Controls;
using Game.Online;
using Game.Progression;
using Game.Run;
using Game.Settings;

namespace Game.Hosting;

/// <summary>
/// The systems every world of the game runs with, windowed or headless, in the order they take part in a frame.
/// The run's figures come last, to read the frame's outcome.
/// </summary>
public static class GameSystems
{
    public static void AddTo(World world, HostOptions options)
    {
        // Before the systems: the audio system opens a device or not by it, the UI lays out for the screen.
        world.Platform.ScreenWidth = options.ScreenWidth;
        world.Platform.ScreenHeight = options.ScreenHeight;
        world.Platform.FullScreen = options.FullScreen;
        world.Platform.IsHeadless = options.Headless;

        void Added(WorldSystem system) => options.SystemAdded?.Invoke(system);
        Added(RenderSystem.For(world));
        Added(PhysicsWorld.AddTo(world));
        Added(world.AddSystem(new InputSystem()));
        // Before the interface takes the frame's input: a first touch reaches the button it shows.
        Added(world.AddSystem(new DrivingButtonsVisibility()));
        Added(world.AddSystem(new UiSystem()));
        Added(world.AddSystem(new AudioSystem()));
        // After the devices it sets up: the mixer's volumes, the keys, the window, the renderer's quality.
        Added(world.AddSystem(new PlayerSettings(options.CommandLineDisplay)));
        Added(world.AddSystem(new NetworkClock(options.TimeServer)));
        Added(world.AddSystem(new WebRequests(handler: options.WebHandler)));
        Added(world.AddSystem(new GameServices(options.ServicesUrl)));
        Added(world.AddSystem(new SocialNetworkClient()));
        Added(world.AddSystem(new GameBackendClient()));
        if (options.EmbeddedService != null) Added(world.AddSystem(new EmbeddedServices(options.EmbeddedService)));
        Added(world.AddSystem(new VideoAdClient()));
        Added(world.AddSystem(new BannerAdClient()));
        if (options.Traffic is { } traffic) Added(world.AddSystem(new TrafficSettings(traffic)));
        if (options.Autoplay) Added(world.AddSystem(new Autopilot { SeeksObstacles = options.AutoplaySeeksObstacles }));
        if (options.RestartAfterCrash) Added(world.AddSystem(new RunRestarter()));
        Added(world.AddSystem(new RunContinuation()));
        Added(world.AddSystem(new RunFigures()));
    }
}
