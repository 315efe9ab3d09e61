/*
 * Checks how Escape, the gamepad's B and the on-screen back button leave the garage's panels, and
 * where the keyboard focus goes meanwhile. Open brings the garage into a named state by focusing
 * buttons and pressing Enter; the tests then go back and look at which panels are active, which
 * scene is current and which control has the focus. Going back closes the top-most panel first and
 * loads the hub scene, GameScreen, once no panel is left. Values changed inside a cancelled panel
 * return to the saved ones.
 */
using Engine.Input;
using Engine.UI;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class GarageBackTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the released frame a second
    /// press of the same key would look like one long hold, and tests that press Escape or Down
    /// repeatedly would count too few presses.
    /// </summary>
    private static void Press(GarageFixture g, Key key)
    {
        var input = g.World.GetSystem<InputSystem>()!;
        input.Device.SetKey(key, true);
        g.Step(1);
        input.Device.SetKey(key, false);
        g.Step(1);
    }

    /// <summary>
    /// The pad is marked as connected before its button is set, then the button goes down and up
    /// over two frames as in Press.
    /// </summary>
    private static void PadBack(GarageFixture g)
    {
        var input = g.World.GetSystem<InputSystem>()!;
        input.Device.GamepadConnected = true;
        input.Device.SetGamepadButton(GamepadButton.B, true);
        g.Step(1);
        input.Device.SetGamepadButton(GamepadButton.B, false);
        g.Step(1);
    }

    // The player's way in: the focus on a button (as Tab or the arrows leave it), then Enter.
    private static void Choose(GarageFixture g, string path)
    {
        var button = g.Ui(path).GetComponent<Button>()!;
        g.World.GetSystem<UiSystem>()!.SetFocus(button);
        Press(g, Key.Enter);
    }

    /// <summary>
    /// States build on each other: a deeper one first opens its parent by calling Open again, so
    /// "message over ride height" passes through "ride height" and "customize". The buttons must be
    /// chosen in that order because each sits on a panel the previous step shows. A name without a
    /// case opens nothing.
    /// </summary>
    private static void Open(GarageFixture g, string what)
    {
        switch (what)
        {
            case "customize":
                Choose(g, "TuningPanel/CustomizeButton");
                break;
            case "ride height":
                Open(g, "customize");
                Choose(g, "CustomizePanel/MainMenu/BgImage/RideHeightButton");
                break;
            case "paint options":
                Open(g, "customize");
                Choose(g, "CustomizePanel/MainMenu/BgImage/PaintButton");
                break;
            case "message over ride height":
                Open(g, "ride height");
                // The message is raised directly, since no purchase has to fail for it; the step
                // lets it appear before a key is pressed.
                GarageManager.ins!.showMessageBox("Not enough coins");
                g.Step(1);
                break;
            case "upgrade":
                Choose(g, "TuningPanel/UpgradeButton");
                break;
            case "purchase over upgrade":
                Open(g, "upgrade");
                Choose(g, "UpgradePanel/MainMenu/BgImage/EngineUpgrade/UpgradeButton");
                g.Step(30);   // the window's scale-up
                break;
            // Both names press the same button. What appears depends on the store: with body paint
            // unlocked it is the colour list, otherwise the purchase window.
            case "purchase over paint options":
            case "colour list":
                Open(g, "paint options");
                Choose(g, "CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton");
                g.Step(30);
                break;
            case "rim chooser":
                Open(g, "customize");
                Choose(g, "CustomizePanel/MainMenu/BgImage/RimsButton");
                Choose(g, "CustomizePanel/RimOptionsPanel/BgImage/CustomizeRimsButton");
                break;
        }
    }

    // Paint and rim models unlocked for the first car, so their buttons open the list and the chooser.
    private static GarageFixture Garage(bool unlocked) => GarageFixture.Create(p =>
    {
        // Leaving early keeps the store as a new player's, where paint and rim models still have
        // to be bought. The keys must be written in this callback so that they are there when the
        // garage is built.
        if (!unlocked) return;
        CarKeys.BodyPaintUnlocked.Write(p, "Hatchback", 1);
        CarKeys.RimCustomizationUnlocked.Write(p, "Hatchback", 1);
    });

    /// <summary>
    /// The columns are the state to open, whether paint and rims are unlocked, the panel Escape
    /// must close and the one that must still show beneath it. The unlocked flag has to fit the
    /// state: "colour list" with false would end at the purchase window instead.
    /// </summary>
    [Theory]
    [InlineData("purchase over upgrade", false, "PurchaseConfirmationImage", "UpgradePanel")]
    [InlineData("purchase over paint options", false, "PurchaseConfirmationImage", "CustomizePanel/PaintOptionsPanel")]
    [InlineData("message over ride height", false, "MessageBoxImage", "CustomizePanel/RideHeightPanel")]
    [InlineData("colour list", true, "ScrollView", "CustomizePanel/PaintOptionsPanel")]
    [InlineData("rim chooser", true, "CustomizationNavigation", "CustomizePanel/MainMenu")]
    [InlineData("ride height", false, "CustomizePanel/RideHeightPanel", "CustomizePanel/MainMenu")]
    [InlineData("paint options", false, "CustomizePanel/PaintOptionsPanel", "CustomizePanel/MainMenu")]
    [InlineData("customize", false, "CustomizePanel", "TuningPanel")]
    [InlineData("upgrade", false, "UpgradePanel", "TuningPanel")]
    public void Esc_closes_the_top_most_panel_only(string open, bool unlocked, string closed, string stillShown)
    {
        using var g = Garage(unlocked);
        Open(g, open);
        // Without this check a panel that never opened would pass as one that Escape had closed.
        Assert.True(g.Ui(closed).ActiveInHierarchy);
        Press(g, Key.Escape);
        Assert.False(g.Ui(closed).ActiveInHierarchy);
        Assert.True(g.Ui(stillShown).ActiveInHierarchy);
        Assert.Equal("Garage", g.World.Scenes.CurrentName);
    }

    [Fact]
    public void Back_walks_down_the_open_panels_one_per_press_then_leaves_for_the_hub()
    {
        using var g = GarageFixture.Create();
        Open(g, "message over ride height");
        var shown = new List<string>();
        // Ordered from the top-most panel down. The test joins the names still active after each
        // press, so the expected list must lose exactly one name from the front each time, ending
        // in an empty string.
        string[] panels = ["MessageBoxImage", "CustomizePanel/RideHeightPanel", "CustomizePanel"];
        for (int i = 0; i < panels.Length; i++)
        {
            // Alternates Escape, B, Escape, so both inputs have to act on the same stack of
            // panels.
            if (i % 2 == 0) Press(g, Key.Escape); else PadBack(g);
            shown.Add(string.Join(",", panels.Where(p => g.Ui(p).ActiveInHierarchy)));
        }
        Assert.Equal(["CustomizePanel/RideHeightPanel,CustomizePanel", "CustomizePanel", ""], shown);
        Assert.True(g.Shown("TuningPanel"));

        Press(g, Key.Escape);
        // One more frame gives the requested scene change time to happen before the name is read.
        g.Step(1);
        Assert.Equal("GameScreen", g.World.Scenes.CurrentName);
    }

    [Fact]
    public void The_back_button_goes_back_as_the_back_key_does_panels_first_then_the_hub()
    {
        using var g = GarageFixture.Create();
        Open(g, "ride height");
        g.Tap("TopPanelImage/BackButton");
        Assert.False(g.Ui("CustomizePanel/RideHeightPanel").ActiveInHierarchy);
        Assert.True(g.Ui("CustomizePanel").ActiveInHierarchy);
        g.Tap("TopPanelImage/BackButton");
        Assert.False(g.Ui("CustomizePanel").ActiveInHierarchy);
        Assert.Equal("Garage", g.World.Scenes.CurrentName);

        g.Tap("TopPanelImage/BackButton");
        g.Step(1);
        Assert.Equal("GameScreen", g.World.Scenes.CurrentName);
    }

    [Fact]
    public void A_slider_moved_by_the_keys_is_put_back_when_esc_cancels_its_panel()
    {
        using var g = GarageFixture.Create();
        var wheels = g.Showroom.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!.m_Wheels!;
        // Taken before the panel opens, as the slider moves the wheel at once and the saved height
        // could not be read from it afterwards.
        float saved = wheels[0].Center.Y;
        Open(g, "ride height");
        var slider = g.Ui("CustomizePanel/RideHeightPanel/BgImage/FrontRideHeightSlider").GetComponent<Slider>()!;
        var ui = g.World.GetSystem<UiSystem>()!;
        ui.SetFocus(slider);
        Press(g, Key.Right);
        Press(g, Key.Right);
        // Proves that the two key presses moved the wheel; otherwise the comparison after Escape
        // would hold trivially.
        Assert.NotEqual(saved, wheels[0].Center.Y, 4);

        Press(g, Key.Escape);
        Assert.Equal(saved, wheels[0].Center.Y, 4);
        Assert.False(g.Shown("CustomizePanel/RideHeightPanel"));
        // The focus left with the panel and sits on what is shown now.
        Assert.True(ui.FocusVisible);
        Assert.True(ui.Focused!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_focus_follows_the_panels_in_and_esc_brings_it_back_out_the_same_way()
    {
        using var g = GarageFixture.Create();
        var ui = g.World.GetSystem<UiSystem>()!;
        Choose(g, "TuningPanel/CustomizeButton");
        // Opening a panel moves the focus onto it, here to PaintButton, from where two presses of
        // Down reach RideHeightButton.
        Assert.Equal("PaintButton", ui.Focused!.Name);
        Press(g, Key.Down);
        Press(g, Key.Down);
        Assert.Equal("RideHeightButton", ui.Focused!.Name);
        Press(g, Key.Enter);
        Assert.Equal("FrontRideHeightSlider", ui.Focused!.Name);

        Press(g, Key.Escape);
        // Closing a panel returns the focus to the button that opened it, level by level, and not
        // to the first button of the panel below.
        Assert.Equal("RideHeightButton", ui.Focused!.Name);
        Press(g, Key.Escape);
        Assert.Equal("CustomizeButton", ui.Focused!.Name);
        Assert.True(ui.FocusVisible);
    }

    [Fact]
    public void In_the_colour_list_the_keys_pick_a_colour_down_the_scrolled_grid_and_esc_drops_the_preview()
    {
        using var g = Garage(unlocked: true);
        var ui = g.World.GetSystem<UiSystem>()!;
        // The material on the car itself, read before the list opens, so that the later comparison
        // sees whether the preview was undone on the mesh.
        var body = g.Setup.selectedCar!.bodyPrefabs[0]!.GetComponent<Engine.Rendering.MeshRenderer>()!.Materials[g.Setup.selectedCar.bodyMaterialIndex];
        var saved = body.GetColour(Engine.Rendering.Material.ColourProperty);
        Open(g, "colour list");
        Assert.Equal("ColorButton1", ui.Focused!.Name);
        // Down moves by a whole row of four: 1 + 4 * 4 = 17.
        for (int i = 0; i < 4; i++) Press(g, Key.Down);
        Assert.Equal("ColorButton17", ui.Focused!.Name);   // four to a row, the fifth row
        var view = g.Ui("ScrollView").GetComponent<ScrollView>()!;
        // A vertical position of 1 is the top of the list, so anything below it means the view has
        // scrolled.
        Assert.True(view.VerticalNormalizedPosition < 1f, "the list scrolled to the focused colour");
        Press(g, Key.Enter);
        var preview = body.GetColour(Engine.Rendering.Material.ColourProperty);
        Assert.NotEqual(saved, preview);

        Press(g, Key.Escape);
        Assert.False(g.Shown("ScrollView"));
        Assert.Equal(saved, body.GetColour(Engine.Rendering.Material.ColourProperty));
        Assert.Equal("BodyColorButton", ui.Focused!.Name);
    }

    [Fact]
    public void The_purchase_window_holds_the_focus_on_yes_and_esc_gives_it_back_to_the_upgrade_button()
    {
        using var g = Garage(unlocked: false);
        var ui = g.World.GetSystem<UiSystem>()!;
        Open(g, "purchase over upgrade");
        Assert.Equal("ConfirmButton", ui.Focused!.Name);
        // Tab, Up and Left each try to carry the focus out of the window; whichever control it
        // lands on has to stay a child of the purchase window, or Enter could press a button
        // behind it.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Up, Key.Left })
        {
            Press(g, key);
            Assert.True(ui.Focused!.Transform.IsChildOf(g.Ui("PurchaseConfirmationImage").Transform), ui.Focused.Name);
        }
        Press(g, Key.Escape);
        Assert.False(g.Shown("PurchaseConfirmationImage"));
        // Compares the button object and not its name, because "UpgradeButton" is also the name of
        // the button on TuningPanel.
        Assert.Same(g.Ui("UpgradePanel/MainMenu/BgImage/EngineUpgrade/UpgradeButton").GetComponent<Button>(), ui.Focused);
    }
}
