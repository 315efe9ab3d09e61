/*
 * Plays the menu scenes with keys alone and checks where the keyboard focus goes. Each test builds
 * its own headless scene through MenuFixture, sends keys through Press, and then reads UiSystem's
 * Focused, the active panels or the current scene name. Scene changes need frames to happen, so
 * the tests step the world before they check a name.
 */
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Menus;

/// <summary>
/// xUnit does not run tests of one collection side by side, which matters because scene managers
/// are reached through static ins members that hold one instance for the whole process.
/// </summary>
[Collection(SingletonCollection.Name)]
public class KeyboardNavigationTests
{
    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so pressing the same key again
    /// counts as a new press and not as one long hold.
    /// </summary>
    private static void Press(MenuFixture menu, Key key)
    {
        menu.Input.Device.SetKey(key, true);
        menu.Step(1);
        menu.Input.Device.SetKey(key, false);
        menu.Step(1);
    }

    private static UiSystem Ui(MenuFixture menu) => menu.World.GetSystem<UiSystem>()!;

    // Every widget the player can see and use, on every canvas of the scene.
    private static HashSet<Selectable> Usable(MenuFixture menu) =>
        Ui(menu).Canvases.SelectMany(c => c.SceneObject.GetComponentsInChildren<Selectable>())
            .Where(s => s.IsInteractable && s.Navigable && s.SceneObject.ActiveInHierarchy)
            .ToHashSet();

    [Theory]
    [InlineData("MainMenu", 2)]
    [InlineData("GameScreen", 6)]
    [InlineData("LevelMenu", 2)]
    [InlineData("TrackMenu", 2)]
    [InlineData("Garage", 6)]
    public void Tab_reaches_every_widget_on_the_screen_and_comes_round_again(string scene, int atLeast)
    {
        using var menu = MenuFixture.Create(scene);
        var usable = Usable(menu);
        // Guards the comparison below: an empty set would equal the first zero presses and prove
        // nothing.
        Assert.True(usable.Count >= atLeast, $"{usable.Count} widgets");
        var reached = new List<Selectable>();
        // Presses once more than there are widgets. With 6 widgets that is 7 presses: the first 6
        // must cover the whole set, so none repeats, and the seventh must land on the first again.
        for (int i = 0; i <= usable.Count; i++)
        {
            Press(menu, Key.Tab);
            reached.Add(Ui(menu).Focused!);
        }
        Assert.Equal(usable, reached.Take(usable.Count).ToHashSet());
        Assert.Same(reached[0], reached[^1]);
        Assert.Equal(scene, menu.World.Scenes.CurrentName);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_main_menu_to_the_garage_and_esc_comes_back_to_quitting()
    {
        using var menu = MenuFixture.Create("MainMenu");
        Press(menu, Key.Down);                       // the first press lands on the top button
        Assert.Equal("PlayButton", Ui(menu).Focused!.Name);
        Press(menu, Key.Enter);
        menu.Step(2);
        Assert.Equal("GameScreen", menu.World.Scenes.CurrentName);

        Press(menu, Key.Down);
        // Stops after 10 presses, so broken navigation fails at the assertion below and does not
        // loop for ever.
        for (int i = 0; i < 10 && Ui(menu).Focused?.Name != "GarageButton"; i++) Press(menu, Key.Left);
        Assert.Equal("GarageButton", Ui(menu).Focused!.Name);
        Press(menu, Key.Space);
        menu.Step(2);
        Assert.Equal("Garage", menu.World.Scenes.CurrentName);

        // Back, with the focus ring showing on each screen, never stops at a panel that is not there.
        Press(menu, Key.Tab);
        Press(menu, Key.Escape);
        menu.Step(2);
        Assert.Equal("GameScreen", menu.World.Scenes.CurrentName);
        Press(menu, Key.Tab);
        Press(menu, Key.Escape);
        menu.Step(2);
        Assert.Equal("MainMenu", menu.World.Scenes.CurrentName);
        Press(menu, Key.Tab);
        Assert.True(Ui(menu).FocusVisible);
        Assert.False(menu.World.QuitRequested);
        Press(menu, Key.Escape);
        Assert.True(menu.World.QuitRequested);
    }

    [Fact]
    public void The_stage_menu_keeps_the_focus_in_its_levels_window_and_back_still_leaves_for_the_hub()
    {
        using var menu = MenuFixture.Create("LevelMenu");
        for (int i = 0; i < 10 && Ui(menu).Focused?.Name != "LevelGroup_1"; i++) Press(menu, Key.Tab);
        Assert.Equal("LevelGroup_1", Ui(menu).Focused!.Name);
        Press(menu, Key.Enter);
        Assert.True(menu.Ui("LevelsPanel").ActiveSelf);
        Assert.Equal("LevelButton_1", Ui(menu).Focused!.Name);
        for (int i = 0; i < 12; i++)
        {
            Press(menu, Key.Tab);
            Assert.True(Ui(menu).Focused!.Transform.IsChildOf(menu.Ui("LevelsPanel").Transform));
        }
        // A single Escape while the levels window is open must lead to the hub, not just close the
        // window.
        Press(menu, Key.Escape);
        menu.Step(2);
        Assert.Equal("GameScreen", menu.World.Scenes.CurrentName);
    }
}
