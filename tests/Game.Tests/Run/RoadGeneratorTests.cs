using System.Numerics;
using Engine.Core;
using Game.Run;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class RoadGeneratorTests : IDisposable
{
    private readonly RunFixture _run = RunFixture.Create(realCar: false);
    private RoadGenerator _road = null!;

    public void Dispose() => _run.Dispose();

    private List<SceneObject> Ring(int count)
    {
        var tiles = new List<SceneObject>();
        var obj = _run.World.CreateObject("Road Generator");
        _road = obj.AddComponent<RoadGenerator>();
        for (int i = 0; i < count; i++)
        {
            var tile = _run.World.CreateObject("Tile" + i);
            tile.Transform.Position = new Vector3(3f, 0.5f, i * RoadGenerator.DefaultTileLength);
            tiles.Add(tile);
            _road.tiles.Add(tile);
        }
        _run.Step();
        return tiles;
    }

    // A zone every 1.5 s: the 1 s guard never gets in the way.
    private void EnterZones(int zones)
    {
        for (int i = 0; i < zones; i++)
        {
            _run.StepSeconds(1.5f);
            _road.createTile();
        }
    }

    [Theory]
    [InlineData(4, 2, 0, 2)]   // zones 1 and 2 only count
    [InlineData(4, 3, 1, 2)]   // zone 3 moves tile 0 and sets the count back to 2
    [InlineData(4, 6, 4, 2)]   // every later zone moves one more tile
    [InlineData(5, 2, 0, 2)]
    [InlineData(5, 3, 1, 2)]   // five tiles: the first recycling at the third zone too, back to 2
    [InlineData(1, 1, 1, 0)]   // one tile: every zone moves it
    [InlineData(1, 3, 3, 0)]
    public void Zones_recycle_the_rearmost_tile_once_half_the_ring_is_passed(int tiles, int zones, int recycled, int indexAfter)
    {
        var ring = Ring(tiles);
        EnterZones(zones);
        Assert.Equal(recycled, _road.TilesRecycled);
        Assert.Equal(indexAfter, _road.GetTileIndex());
        // The list keeps road order: each tile one tile length after the one before it.
        for (int i = 1; i < _road.tiles.Count; i++)
            Assert.Equal(_road.tiles[i - 1].Transform.Position.Z + RoadGenerator.DefaultTileLength, _road.tiles[i].Transform.Position.Z);
        Assert.Equal(new Vector2(3f, 0.5f), new Vector2(ring[0].Transform.Position.X, ring[0].Transform.Position.Y));
    }

    [Fact]
    public void With_four_tiles_the_third_zone_moves_tile_0_1920_units_ahead()
    {
        var ring = Ring(4);
        EnterZones(3);
        Assert.Equal(1920f, ring[0].Transform.Position.Z);
        Assert.Same(ring[0], _road.tiles[^1]);
        Assert.Same(ring[1], _road.tiles[0]);
        Assert.True(_run.World.Log.Contains("tile index: 3"));
        Assert.True(_run.World.Log.Contains("Tile created. tile index: 2"));
    }

    [Theory]
    [InlineData(54, 1)] // 0.9 s apart: the second zone is ignored
    [InlineData(60, 2)] // 1.0 s apart: both count
    public void Zones_less_than_a_second_apart_count_once(int framesApart, int counted)
    {
        Ring(4);
        _run.StepSeconds(2f);
        _road.createTile();
        _run.Step(framesApart);
        _road.createTile();
        Assert.Equal(counted, _road.GetTileIndex());
    }

    [Fact]
    public void A_zone_entered_after_a_crash_changes_nothing()
    {
        Ring(1);
        _run.StepSeconds(2f);
        _run.Session.gameState = CarGameManager.GameState.LevelFailed;
        _road.createTile();
        Assert.Equal(0, _road.GetTileIndex());
        Assert.Equal(0f, _road.tiles[0].Transform.Position.Z);
    }
}
