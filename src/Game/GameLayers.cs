using Engine.Core;

namespace Game;

/// <summary>
/// The game's layers of scene objects. The numbers are fixed: the collision matrix of a run, the raycast masks and
/// every seeded replay depend on them.
/// </summary>
public static class GameLayers
{
    public const int Car = 8;
    public const int Road = 9;
    public const int Obstacle = 10;
    public const int Collectible = 11;
    public const int Zombie = 12;
    public const int Wheel = 13;
    public const int Scenery = 14;
    public const int Trigger = 15;

    /// <summary>The player's car body and wheels for the moments after a run goes on: obstacles and traffic pass through.</summary>
    public const int PassingCar = 16;
    public const int PassingWheel = 17;

    /// <summary>Gives the engine the layers' names; run at start-up, again harmlessly by every later world.</summary>
    public static void Register()
    {
        Layers.Register(Car, "Car");
        Layers.Register(Road, "Road");
        Layers.Register(Obstacle, "Obstacle");
        Layers.Register(Collectible, "Collectible");
        Layers.Register(Zombie, "Zombie");
        Layers.Register(Wheel, "Wheel");
        Layers.Register(Scenery, "Scenery");
        Layers.Register(Trigger, "Trigger");
        Layers.Register(PassingCar, "PassingCar");
        Layers.Register(PassingWheel, "PassingWheel");
    }
}
