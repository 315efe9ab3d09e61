/*
 * Checks the level table and the scenes built from it against each other. Every level is loaded
 * headless and its sky, sun, music, road, traffic and title are compared with its plan, while the
 * rules of the table itself are checked without loading a scene. The running level is reached
 * through static instances such as CarGameManager.ins, so the class belongs to the singleton
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Content.Data;
using Game.Content.Scenes;
using Game.Content.Sounds;
using Game.Content.Ui;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Content;

[Collection(SingletonCollection.Name)]
public class LevelSceneTests
{
    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        // Cases come from the table itself, so a level added there is tested without a change
        // here.
        foreach (var plan in LevelTable.All) data.Add(plan.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_loads_headless_in_its_own_world_without_an_error(int number)
    {
        var plan = LevelTable.Of(number);
        using var level = LevelFixture.Create(scene: "Level" + number);
        level.Step(30);

        Assert.Equal(0, level.World.Log.Count(LogLevel.Error));
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        var theme = plan.Theme;
        var sky = RenderSystem.For(level.World).Settings;
        // The tuples compare exactly, so the theme's values must reach the render settings
        // unchanged.
        Assert.Equal((theme.SkyTop, theme.SkyHorizon, theme.Fog, theme.FogEnd), (sky.SkyTopColour, sky.SkyHorizonColour, sky.FogColour, sky.FogEnd));
        var sun = level.World.Find("Sun")!.GetComponent<Light>()!;
        Assert.Equal((theme.SunColor, theme.SunIntensity, true), (sun.Colour, sun.Intensity, sun.Shadows));
        Assert.Same(SoundLibrary.ThemeMusic(theme), level.World.Find("GameManagers/BackgroundMusic")!.GetComponent<AudioSource>()!.Clip);
        // Every tile of the ring is of the level's world, and the traffic is the level's own.
        Assert.All(RoadGenerator.ins!.tiles, t => Assert.NotNull(t.Transform.Find("RoadTile_" + theme.Name)));
        Assert.Equal(plan.TrafficCars, level.World.FindComponents<Game.Vehicle.AICar>().Count());
        Assert.Equal(LevelCanvas.Title(plan), level.TextAt("TopPanelImage/LevelTitle"));
    }

    [Theory]
    [InlineData(1, "CoastalDay")]
    [InlineData(10, "CoastalDay")]
    [InlineData(11, "DesertDusk")]
    [InlineData(20, "DesertDusk")]
    [InlineData(21, "CityNight")]
    [InlineData(30, "CityNight")]
    public void Levels_go_ten_to_a_world_coast_then_canyon_then_city(int number, string theme)
    {
        // The cases sit on both sides of each change of world: 10 and 11, 20 and 21.
        Assert.Equal(theme, LevelTable.Of(number).Theme.Name);
        Assert.Equal("Level" + number, LevelTable.Of(number).SceneName);
    }

    [Fact]
    public void Each_world_starts_at_the_usual_traffic_and_gets_busier_to_its_last_level()
    {
        foreach (var world in LevelTable.All.GroupBy(p => p.Theme))
        {
            // GroupBy keeps the order of the table, so the first entry is the world's first level
            // and the last its final one.
            var traffic = world.Select(p => p.TrafficCars).ToArray();
            Assert.Equal(TrafficSettings.DefaultCount, traffic[0]);
            // Pairs each level with the next: 4, 4, 6 gives (4, 4) and (4, 6). Equal neighbours
            // pass here, and the next check rejects a world that never grows.
            Assert.True(traffic.Zip(traffic.Skip(1)).All(pair => pair.Second >= pair.First), string.Join(",", traffic));
            Assert.True(traffic[^1] > traffic[0]);
            Assert.All(traffic, n => Assert.InRange(n, 0, TrafficSettings.MaximumCount));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(31)]
    public void A_number_outside_the_table_is_no_level(int number)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => LevelTable.Of(number));
        Assert.Contains("1 to 30", error.Message);
    }

    [Fact]
    public void The_game_knows_levels_1_to_30_and_no_others()
    {
        // LevelMenu shares the prefix but is no numbered level. The comparison below includes
        // order, so the registry must list Level2 before Level10.
        var levels = GameScenes.CreateRegistry().Names.Where(n => n.StartsWith("Level", StringComparison.Ordinal) && n != "LevelMenu");
        Assert.Equal(Enumerable.Range(1, LevelTable.Count).Select(n => "Level" + n), levels);
    }

    [Fact]
    public void The_command_line_traffic_count_wins_over_the_level_s_own()
    {
        // Level 30 closes its world, where the plan's own count lies above the default.
        using var level = LevelFixture.Create(scene: "Level30", traffic: 2);
        Assert.Equal(2, level.World.FindComponents<Game.Vehicle.AICar>().Count());
    }
}
