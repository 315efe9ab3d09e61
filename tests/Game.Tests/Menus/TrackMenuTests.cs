using Game.Progression;


namespace Game.Tests.Menus;

/// <summary>The track menu offers one track per world and opens each with its level in the stage menu.</summary>
[Collection(SingletonCollection.Name)]
public sealed class TrackMenuTests
{
    [Theory]
    [InlineData(new int[0], "Level1", true)]
    [InlineData(new int[0], "Level11", false)]
    [InlineData(new int[0], "Level21", false)]
    [InlineData(new[] { 11 }, "Level11", true)]
    [InlineData(new[] { 11 }, "Level21", false)]
    [InlineData(new[] { 21 }, "Level21", true)]
    public void A_track_drives_only_once_its_stage_is_open(int[] unlocked, string scene, bool opens)
    {
        using var menu = MenuFixture.Create("TrackMenu", prefs => { foreach (int n in unlocked) LevelKeys.Unlocked(n).Write(prefs, 1); });
        var path = scene + "Card/PlayButton";
        Assert.Equal(opens ? "Drive" : "Locked", menu.TextAt(path + "/Text"));

        menu.Tap(path);
        menu.Step(3);
        Assert.Equal(opens ? scene : "TrackMenu", menu.World.Scenes.CurrentName);
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void Back_and_the_back_key_return_to_the_hub()
    {
        using (var menu = MenuFixture.Create("TrackMenu"))
        {
            menu.Tap("BackButton");
            menu.Step(2);
            Assert.Equal("GameScreen", menu.World.Scenes.CurrentName);
        }
        using (var menu = MenuFixture.Create("TrackMenu"))
        {
            menu.PressBack();
            menu.Step(2);
            Assert.Equal("GameScreen", menu.World.Scenes.CurrentName);
        }
    }
}
