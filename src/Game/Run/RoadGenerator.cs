using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Game.Run;

/// <summary>
/// Makes a fixed ring of road tiles endless: once the player's car has passed enough "TileZone" triggers, the rearmost
/// tile moves to the front. No tile is ever created or destroyed.
/// </summary>
public sealed class RoadGenerator : Behaviour
{
    public const float DefaultTileLength = 480f;

    public static RoadGenerator? ins;

    /// <summary>The tiles from the rearmost to the foremost, laid one after another along +z.</summary>
    public List<SceneObject> tiles = new();

    private int tileIndex;
    private double lastTileTime;
    private float tileLength = DefaultTileLength;

    /// <summary>Tiles moved to the front since the scene started.</summary>
    public int TilesRecycled { get; private set; }

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        tileIndex = 0;
        lastTileTime = Time.GameTimePrecise;
        // Every index the ring can reach, built before the first tile is laid.
        for (int i = 0; i <= tiles.Count + 1; i++)
        {
            LogLine(_indexLines, "tile index: ", i);
            LogLine(_createdLines, "Tile created. tile index: ", i);
        }
    }

    public int GetTileIndex() => tileIndex;

    public void createTile()
    {
        if (CarGameManager.ins == null || CarGameManager.ins.gameState != CarGameManager.GameState.Running) return;
        increaseTileIndex();
    }

    public void increaseTileIndex()
    {
        double now = Time.GameTimePrecise;
        // A hair of slack: frame times summed in floating point land a whole second a rounding error short.
        if (now - lastTileTime < 1.0 - 1e-4) return;
        tileIndex++;
        lastTileTime = now;
        World.Log.Debug(LogLine(_indexLines, "tile index: ", tileIndex));
        int n = tiles.Count;
        if (n == 0 || tileIndex != n / 2 + 1) return;

        var first = tiles[0];
        var p = first.Transform.Position;
        first.Transform.Position = new Vector3(p.X, p.Y, p.Z + n * tileLength);
        tiles.RemoveAt(0);
        tiles.Add(first);
        TilesRecycled++;
        RunFigures.Of(World)?.CountTileRecycled();

        tileIndex = n / 2;
        World.Log.Debug(LogLine(_createdLines, "Tile created. tile index: ", tileIndex));
    }

    // The index stays below the ring's size, so each line is built once: laying road allocates nothing.
    [NotCloned] private readonly Dictionary<int, string> _indexLines = new();
    [NotCloned] private readonly Dictionary<int, string> _createdLines = new();

    private static string LogLine(Dictionary<int, string> cache, string prefix, int value)
    {
        if (!cache.TryGetValue(value, out var line))
        {
            line = prefix + value.ToString(CultureInfo.InvariantCulture);
            cache[value] = line;
        }
        return line;
    }
}
