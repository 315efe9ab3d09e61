/*
 * Checks the customize menu and its tuning panels by tapping and sliding the real controls, then
 * reading the car, the value text and the preferences. Slider panels follow one cycle: a move
 * shows on the car at once, save stores it, and cancel restores the saved value. The drive layout
 * panel differs, since its choices reach the car only on save. Other tests cover the camera zoom,
 * the showroom controls hidden while customizing, and the prices on locked options.
 */
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Content.Ui;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class TuningPanelTests
{
    private const string Menu = "CustomizePanel/MainMenu/BgImage/";

    /// <summary>One slider of a tuning panel: the menu button that opens it, what it moves on the car and where that is saved.</summary>
    private sealed record Case(string Button, string Panel, string Slider, string Key, Func<GarageFixture, float> OnCar, Func<float, string> Text);

    /// <summary>
    /// The cases below read indices 0 and 1 for the front axle and 3 for the rear.
    /// </summary>
    private static WheelCollider[] Wheels(GarageFixture g) => g.Showroom.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!.m_Wheels!;

    /// <summary>
    /// Each reader runs when called, so the same case gives the car's value before the slide, after
    /// it and after the button. The front tyre position is the negated local X of wheel 1, which
    /// makes it comparable with the slider's value.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("RideHeightButton", "RideHeightPanel", "FrontRideHeightSlider", "_FrontRideHeight", g => Wheels(g)[1].Center.Y, TuningText.RideHeight),
        new("RideHeightButton", "RideHeightPanel", "RideStiffnessSlider", "_DampingRatio",
            g => g.Showroom.getSelectedCar()!.GetComponent<EasySuspension_Ks>()!.dampingRatio, TuningText.Value),
        new("TireWidthButton", "TireWidthPanel", "RearTireWidthSlider", "_RearTireWidth", g => Wheels(g)[3].Transform.LocalScale.X, TuningText.Value),
        new("TireWidthButton", "TireWidthPanel", "FrontTirePositionSlider", "_FrontTirePos", g => -Wheels(g)[1].Transform.LocalPosition.X, TuningText.Value),
        new("WheelSizeButton", "WheelSizePanel", "FrontWheelSizeSlider", "_FrontWheelSize", g => Wheels(g)[0].Transform.LocalScale.Y, TuningText.Value),
        new("GlassOpacityButton", "GlassOpacityPanel", "GlassOpacitySlider", "_GlassOpacity",
            g => g.Setup.selectedCar!.GlassMaterial()!.GetColour(Material.ColourProperty).A, TuningText.Value),
    ];

    /// <summary>
    /// Hands out slider names, because a public method cannot expose the private Case type; the
    /// test finds the case again by name. Each slider runs twice, once cancelled and once saved.
    /// </summary>
    public static TheoryData<string, bool> SliderCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var c in Cases)
        {
            data.Add(c.Slider, false);
            data.Add(c.Slider, true);
        }
        return data;
    }

    /// <summary>
    /// The caller owns the returned garage and must dispose of it.
    /// </summary>
    private static GarageFixture OpenPanel(string button)
    {
        var garage = GarageFixture.Create();
        garage.Tap("TuningPanel/CustomizeButton");
        garage.Tap(Menu + button);
        return garage;
    }

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void A_slider_previews_on_the_car_at_once_and_cancel_puts_the_saved_value_back(string sliderName, bool save)
    {
        var c = Cases.Single(x => x.Slider == sliderName);
        using var garage = OpenPanel(c.Button);
        string slider = "CustomizePanel/" + c.Panel + "/BgImage/" + c.Slider;
        Assert.True(garage.Visible(slider));
        float saved = c.OnCar(garage);
        string key = "Hatchback" + c.Key;
        // NaN marks a key that was never written. It equals itself in these asserts, so a
        // cancelled slide also proves that no key was created.
        float stored = garage.Prefs.GetFloat(key, float.NaN);

        garage.Slide(slider, 0.9f);
        // The value is read back from the slider, so the test does not depend on the range behind
        // the 0.9 position.
        float moved = garage.Ui(slider).GetComponent<Slider>()!.Value;
        // Guards the rest of the test: if the slider had not moved the value, save and cancel
        // could not be told apart.
        Assert.NotEqual(saved, moved, 3);
        Assert.Equal(moved, c.OnCar(garage), 4);
        Assert.Equal(c.Text(moved), garage.TextAt(slider + "/ValueText"));
        // A preview must leave the store alone, since cancel relies on the saved value still being
        // there.
        Assert.Equal(stored, garage.Prefs.GetFloat(key, float.NaN));

        garage.Tap("CustomizePanel/" + c.Panel + "/BgImage/" + (save ? "SaveButton" : "CancelButton"));
        Assert.Equal(save ? moved : saved, c.OnCar(garage), 4);
        Assert.Equal(save ? moved : stored, garage.Prefs.GetFloat(key, float.NaN), 4);
        Assert.False(garage.Shown("CustomizePanel/" + c.Panel));
        Assert.True(garage.Visible("CustomizePanel/MainMenu"));
        Assert.Equal(CarSetupManager.CUSTOMIZATIONOPTION_NONE, garage.Setup.currentCustomizationOption);
    }

    [Fact]
    public void Cancelling_the_wheel_size_also_restores_the_saved_ride_height()
    {
        using var garage = OpenPanel("RideHeightButton");
        // These colliders are kept for the whole test and read again after each step, so the later
        // asserts see the car's current state.
        var wheels = Wheels(garage);
        float height = wheels[0].Center.Y;
        float size = wheels[0].Transform.LocalScale.Y;
        // A ride height left on the car by closing its panel without saving or cancelling.
        garage.Slide("CustomizePanel/RideHeightPanel/BgImage/FrontRideHeightSlider", 1f);
        // Called directly because the panel's own buttons would save or cancel. The assert after
        // it confirms that the unsaved height is still on the car.
        CustomizePanel.ins!.closeRideHeightPanel();
        Assert.NotEqual(height, wheels[0].Center.Y, 3);

        garage.Tap(Menu + "WheelSizeButton");
        garage.Slide("CustomizePanel/WheelSizePanel/BgImage/FrontWheelSizeSlider", 1f);
        Assert.NotEqual(size, wheels[0].Transform.LocalScale.Y, 3);
        garage.Tap("CustomizePanel/WheelSizePanel/BgImage/CancelButton");

        Assert.Equal(size, wheels[0].Transform.LocalScale.Y, 4);
        // Cancelling in the wheel size panel has to undo a height set in another panel, on both
        // front wheels.
        Assert.Equal(height, wheels[0].Center.Y, 4);
        Assert.Equal(height, wheels[1].Center.Y, 4);
    }

    [Fact]
    public void The_drive_layout_reaches_the_car_only_when_saved_and_no_toggle_on_saves_front_wheel_drive()
    {
        using var garage = OpenPanel("DriveTypeButton");
        var drive = garage.Showroom.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!;
        // The tuple copies layout and angle by value, so later changes to the drive do not alter
        // it.
        var before = (drive.driveType, drive.maxAngle);
        const string Panel = "CustomizePanel/DriveTypePanel/BgImage/";
        garage.Tap(Panel + "AWDToggle");
        garage.Slide(Panel + "MaxSteeringAngleSlider", 1f);
        Assert.Equal(TuningText.Degrees(TuningRanges.SteeringAngle.Max), garage.TextAt(Panel + "MaxSteeringAngleSlider/ValueText"));
        // Full travel shows the largest steering angle in the text, yet the car itself keeps its
        // layout and angle until save.
        Assert.Equal(before, (drive.driveType, drive.maxAngle));
        garage.Tap(Panel + "CancelButton");
        Assert.Equal(before, (drive.driveType, drive.maxAngle));
        Assert.False(garage.Prefs.HasKey("Hatchback_DriveType"));

        garage.Tap(Menu + "DriveTypeButton");
        // The panel shows the car's own layout again, not the choice dropped by cancel.
        Assert.False(garage.Ui(Panel + "AWDToggle").GetComponent<Toggle>()!.IsOn);
        // Switching the toggles off without notifying runs none of their handlers, which leaves
        // the panel with no choice at all when save is tapped.
        foreach (var name in new[] { "FWDToggle", "RWDToggle", "AWDToggle" }) garage.Ui(Panel + name).GetComponent<Toggle>()!.SetIsOnWithoutNotify(false);
        garage.Tap(Panel + "SaveButton");
        Assert.Equal(DriveType_Ks.FrontWheelDrive, drive.driveType);
        Assert.Equal((int)DriveType_Ks.FrontWheelDrive, garage.Prefs.GetInt("Hatchback_DriveType", -1));
        // The angle slid to its maximum earlier was cancelled, so this save must not bring it
        // back.
        Assert.Equal(before.maxAngle, drive.maxAngle);
    }

    [Fact]
    public void The_front_tyre_sliders_zoom_in_and_the_rear_ones_save_and_cancel_zoom_back_out()
    {
        using var garage = OpenPanel("TireWidthButton");
        const string Panel = "CustomizePanel/TireWidthPanel/BgImage/";
        // Expected field of view is 20 for a front slider and 60 for a rear one. The second front
        // slide zooms in again, so that cancel has a zoom to undo.
        garage.Slide(Panel + "FrontTireWidthSlider", 0.8f);
        Assert.Equal(20f, GarageCamera.ins!.previousFov);
        garage.Slide(Panel + "RearTirePositionSlider", 0.6f);
        Assert.Equal(60f, GarageCamera.ins.previousFov);
        garage.Slide(Panel + "FrontTirePositionSlider", 0.2f);
        garage.Tap(Panel + "CancelButton");
        Assert.Equal(60f, GarageCamera.ins.previousFov);
    }

    [Fact]
    public void Opening_the_customize_panel_clears_the_showroom_and_back_brings_it_again()
    {
        // A second owned car makes the next button visible in the showroom; with one car it would
        // be hidden anyway and the check would prove nothing.
        using var garage = GarageFixture.Create(GarageFixture.Owning("Supercar"));
        garage.Tap("TuningPanel/CustomizeButton");
        Assert.True(garage.Visible("CustomizePanel/MainMenu"));
        foreach (var hidden in new[] { "TuningPanel", "CarDetailsPanel", "NextCarButton", "TopPanelImage/MyCarsButton", "TopPanelImage/CameraRotateButton" })
            Assert.False(garage.Shown(hidden), hidden);
        garage.Tap(Menu + "GlassOpacityButton");
        Assert.Equal(CarSetupManager.CUSTOMIZATIONOPTION_GLASSOPACITY, garage.Setup.currentCustomizationOption);
        Assert.False(garage.Shown("CustomizePanel/MainMenu"));
        // The main menu is hidden while a tuning panel is open, so that panel has to be left
        // before the back button can be tapped.
        garage.Tap("CustomizePanel/GlassOpacityPanel/BgImage/CancelButton");
        garage.Tap(Menu + "BackButton");
        Assert.False(garage.Shown("CustomizePanel"));
        foreach (var shown in new[] { "TuningPanel", "CarDetailsPanel", "NextCarButton", "TopPanelImage/MyCarsButton" })
            Assert.True(garage.Shown(shown), shown);
    }

    /// <summary>
    /// Each row gives the menu button, the locked button behind it, the preference that unlocks it
    /// and the price shown as text.
    /// </summary>
    [Theory]
    [InlineData("PaintButton", "PaintOptionsPanel/BgImage/BodyColorButton", "_BodyPaintUnlocked", "500")]
    [InlineData("PaintButton", "PaintOptionsPanel/BgImage/RimColorButton", "_RimPaintUnlocked", "250")]
    [InlineData("RimsButton", "RimOptionsPanel/BgImage/CustomizeRimsButton", "_RimCustomizationUnlocked", "500")]
    public void An_unlock_button_shows_its_price_until_the_unlock_is_bought(string menuButton, string button, string unlockKey, string price)
    {
        using var garage = OpenPanel(menuButton);
        string coin = "CustomizePanel/" + button + "/CoinImage";
        Assert.True(garage.Visible(coin));
        Assert.Equal(price, garage.TextAt(coin + "/Text"));
        // The part before the first slash is the panel's name, such as PaintOptionsPanel, which
        // leads to its back button.
        garage.Tap("CustomizePanel/" + button.Split('/')[0] + "/BgImage/BackButton");
        // The unlock is written straight to the store while the panel is closed, and opening it
        // again has to pick up the change and drop the coin.
        garage.Prefs.SetInt("Hatchback" + unlockKey, 1);
        garage.Tap(Menu + menuButton);
        Assert.False(garage.Visible(coin));
    }
}
