using Engine.Core;

namespace Game.Run;

/// <summary>
/// One road tile's stretch of the traffic route, a child of "Waypoints": it keeps the tile's place, so when the road
/// generator moves the tile to the front its waypoints go with it and the route wraps as the ring of tiles does.
/// </summary>
public sealed class TileWaypoints : Behaviour
{
    public SceneObject? Tile;

    protected override void OnPhysicsStep() => Follow();

    protected override void OnFrameStep() => Follow();

    private void Follow()
    {
        if (Tile == null) return;
        var p = Tile.Transform.Position;
        if (Transform.Position != p) Transform.Position = p;
    }
}
