using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content.Models;

namespace Game.Content.Scenes;

/// <summary>
/// The run's road tiles, from the content library: the theme's 480 m tile, laid out as the endless ring needs it.
/// </summary>
public static class RunRoad
{
    public const float TileLength = WorldThemes.RoadTileLength;

    /// <summary>Width of the solid slab under a tile: a car that leaves the road still has ground under its wheels.</summary>
    public const float SlabWidth = 180f;

    /// <summary>
    /// Tile <paramref name="index"/> of a ring: "RoadTile" + index with its origin at its start on the road's centre
    /// line and the theme's tile ahead of it; each tile of the ring has its own scenery.
    /// </summary>
    public static SceneObject Tile(World world, WorldTheme theme, int index)
    {
        var tile = world.CreateObject("RoadTile" + index);
        tile.Layer = GameLayers.Road;
        var look = WorldThemes.BuildRoadTile(world, theme, tile, seed: 7919 * (index + 1) + 17);
        look.Transform.LocalPosition = new Vector3(0f, 0f, TileLength * 0.5f);
        // The barriers are scenery to the car, as the guard rails they stand in: grazing one is no crash.
        foreach (var name in new[] { "BarrierLeft", "BarrierRight" })
        {
            var barrier = look.Transform.Find(name) ?? throw new InvalidOperationException($"The {theme.Name} road tile has no \"{name}\".");
            barrier.SceneObject.Layer = GameLayers.Scenery;
        }
        var road = look.Transform.Find("Road")?.SceneObject.GetComponent<BoxCollider>()
                   ?? throw new InvalidOperationException($"The {theme.Name} road tile has no solid \"Road\".");
        road.Size = new Vector3(SlabWidth, 1f, TileLength);
        road.Center = new Vector3(0f, -0.5f, 0f);
        return tile;
    }
}
