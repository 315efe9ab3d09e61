using Engine.Core;

namespace Engine.Tests.Physics;

/// <summary>The layers the physics tests name for themselves, registered the way a game registers its own.</summary>
internal static class TestLayers
{
    public const int Ground = 8;
    public const int Vehicle = 9;
    public const int Obstacle = 10;
    public const int Ghost = 11;
    public const int Trigger = 12;

    public static void Register()
    {
        Layers.Register(Ground, "Ground");
        Layers.Register(Vehicle, "Vehicle");
        Layers.Register(Obstacle, "Obstacle");
        Layers.Register(Ghost, "Ghost");
        Layers.Register(Trigger, "Trigger");
    }
}
