/*
 * Runs the track menu in a fixture, taps its widgets by path and judges the outcome by the current
 * scene's name, the widgets' state and the fixture's error list. A card's path is its scene's name
 * plus "Card", so one string both finds the card and names the scene it should open. Each menu is
 * a fresh fixture, so no scene change carries over from one to the next.
 */
using Game.Progression;


namespace Game.Tests.Menus;

/// <summary>The track menu offers one track per world and opens each with its level in the stage menu.</summary>
[Collection(SingletonCollection.Name)]
public sealed class TrackMenuTests
{
    /// <summary>
    /// Stages are judged one by one: unlocking 11 leaves Level21 locked, 21 opens without 11, and
    /// Level1 needs no unlock.
    /// </summary>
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

        // Locked cards are tapped too, since the label alone would not show that the tap is
        // refused.
        menu.Tap(path);
        menu.Step(3);
        Assert.Equal(opens ? scene : "TrackMenu", menu.World.Scenes.CurrentName);
        Assert.Empty(menu.Errors);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level11")]
    [InlineData("Level21")]
    public void Headless_a_card_keeps_its_world_in_flat_bands_with_nothing_to_draw_a_picture_with(string scene)
    {
        using var menu = MenuFixture.Create("TrackMenu");
        menu.Step(5);
        var picture = menu.Ui(scene + "Card/Picture");
        // Without a sprite the card has to show its Ground and Road bands, so both must be active
        // while the picture component is off.
        Assert.Null(picture.GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.True(menu.Ui(scene + "Card/Picture/Ground").ActiveSelf);
        Assert.True(menu.Ui(scene + "Card/Picture/Road").ActiveSelf);
        Assert.False(picture.GetComponent<Game.Content.Scenes.TrackPicture>()!.Enabled);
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
