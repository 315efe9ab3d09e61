using Engine.Core;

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
        Engine.Physics.PhysicsWorld.AddTo(world);
    }
}
