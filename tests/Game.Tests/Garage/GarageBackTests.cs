using Engine.Input;
using Engine.UI;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class GarageBackTests
{
    private static void Press(GarageFixture g, Key key)
    {
        var input = g.World.GetSystem<InputSystem>()!;
        input.Device.SetKey(key, true);
        g.Step(1);
        input.Device.SetKey(key, false);
        g.Step(1);
    }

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
                GarageManager.ins!.showMessageBox("Not enough coins");
                g.Step(1);
                break;
        }
    }

    [Theory]
    [InlineData("message over ride height", "MessageBoxImage", "CustomizePanel/RideHeightPanel")]
    [InlineData("ride height", "CustomizePanel/RideHeightPanel", "CustomizePanel/MainMenu")]
    [InlineData("paint options", "CustomizePanel/PaintOptionsPanel", "CustomizePanel/MainMenu")]
    [InlineData("customize", "CustomizePanel", "TuningPanel")]
    public void Esc_closes_the_top_most_panel_only(string open, string closed, string stillShown)
    {
        using var g = GarageFixture.Create();
        Open(g, open);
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
        string[] panels = ["MessageBoxImage", "CustomizePanel/RideHeightPanel", "CustomizePanel"];
        for (int i = 0; i < panels.Length; i++)
        {
            if (i % 2 == 0) Press(g, Key.Escape); else PadBack(g);
            shown.Add(string.Join(",", panels.Where(p => g.Ui(p).ActiveInHierarchy)));
        }
        Assert.Equal(["CustomizePanel/RideHeightPanel,CustomizePanel", "CustomizePanel", ""], shown);
        Assert.True(g.Shown("TuningPanel"));

        Press(g, Key.Escape);
        g.Step(1);
        Assert.Equal("GameScreen", g.World.Scenes.CurrentName);
    }

    [Fact]
    public void A_slider_moved_by_the_keys_is_put_back_when_esc_cancels_its_panel()
    {
        using var g = GarageFixture.Create();
        var wheels = g.Showroom.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!.m_Wheels!;
        float saved = wheels[0].Center.Y;
        Open(g, "ride height");
        var slider = g.Ui("CustomizePanel/RideHeightPanel/BgImage/FrontRideHeightSlider").GetComponent<Slider>()!;
        var ui = g.World.GetSystem<UiSystem>()!;
        ui.SetFocus(slider);
        Press(g, Key.Right);
        Press(g, Key.Right);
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
        Assert.Equal("PaintButton", ui.Focused!.Name);
        Press(g, Key.Down);
        Press(g, Key.Down);
        Assert.Equal("RideHeightButton", ui.Focused!.Name);
        Press(g, Key.Enter);
        Assert.Equal("FrontRideHeightSlider", ui.Focused!.Name);

        Press(g, Key.Escape);
        Assert.Equal("RideHeightButton", ui.Focused!.Name);
        Press(g, Key.Escape);
        Assert.Equal("CustomizeButton", ui.Focused!.Name);
        Assert.True(ui.FocusVisible);
    }
}
