using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Content.Models;
using Game.Run;

namespace Game.Content.Scenes;

/// <summary>
/// What the run's spawners clone: the content library's obstacles, coin and zombie, each given the game's behaviour
/// (obstacle, collectible, zombie controller) on its root.
/// </summary>
public static class RunTemplates
{
    public const int CoinValue = 10;
    public const int ZombieBounty = 25;

    /// <summary>How far from its centre a coin is picked up: a little wider than the coin, forgiving at speed.</summary>
    public const float CoinReach = 1.1f;

    /// <summary>The obstacle templates, every kind of the library or only the named ones.</summary>
    public static SceneObject[] Obstacles(World world, IEnumerable<string>? kinds = null)
    {
        var obstacles = (kinds ?? PropLibrary.ObstacleNames).Select(name => PropLibrary.BuildObstacle(world, name)).ToArray();
        foreach (var o in obstacles)
        {
            TurnLongSideAlongZ(o);
            // The library's obstacles stand on the road; the spawner places them relative to the car's origin.
            o.AddComponent<Obstacle>().yCorrection = -CarLineup.OriginHeight;
        }
        return obstacles;
    }

    /// <summary>
    /// The library lays an obstacle out across its x axis; the spawner turns an obstacle a quarter (give or take) to
    /// stand it across the road, so it expects the long side along z. A quarter turn of the looks and the collider.
    /// </summary>
    private static void TurnLongSideAlongZ(SceneObject obstacle)
    {
        var quarter = Rotation.Euler(0f, 90f, 0f);
        foreach (var child in obstacle.Transform.Children)
        {
            child.LocalPosition = Vector3.Transform(child.LocalPosition, quarter);
            child.LocalRotation = quarter * child.LocalRotation;
        }
        var box = obstacle.GetComponent<BoxCollider>()
                  ?? throw new InvalidOperationException($"The obstacle \"{obstacle.Name}\" has no box collider.");
        box.Size = new Vector3(box.Size.Z, box.Size.Y, box.Size.X);
        box.Center = Vector3.Transform(box.Center, quarter);
    }

    public static SceneObject Coin(World world)
    {
        var coin = PropLibrary.BuildCoin(world);
        coin.GetComponent<SphereCollider>()!.Radius = CoinReach;
        coin.AddComponent<Collectible>().coins = CoinValue;
        return coin;
    }

    public static SceneObject Zombie(World world)
    {
        var model = PropLibrary.BuildZombie(world);
        var collectible = model.Root.AddComponent<Collectible>();
        collectible.coins = ZombieBounty;
        collectible.isZombie = true;
        var controller = model.Root.AddComponent<ZombieController>();
        controller.heads = model.Heads;
        controller.bodies = model.Bodies;
        controller.legs = model.Legs;
        return model.Root;
    }
}
