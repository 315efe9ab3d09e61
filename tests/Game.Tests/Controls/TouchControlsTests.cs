/*
 * Checks the on-screen driving controls in a real level by placing, moving and lifting a simulated
 * finger. Touches on the gas and right buttons must reach the shared input object and the car, and
 * a drag round the steering wheel must turn it until it is let go. The level shows the buttons and
 * hides the wheel, so the wheel tests switch it on by hand and step a frame before touching it.
 */
using System.Numerics;
using Engine.UI;
using Game.Controls;
using Game.Garage;

namespace Game.Tests.Controls;

[Collection(SingletonCollection.Name)]
public class TouchControlsTests
{
    [Fact]
    public void Holding_the_on_screen_buttons_drives_through_press_and_release()
    {
        using var level = LevelFixture.Create();
        var mobile = MobileInput.ins!;
        var gas = level.UiObject("CarControls/ButtonControls/GasButton").GetComponent<RectTransform>()!;
        level.Touch(Centre(gas));
        Assert.Equal(1f, mobile.gasInputMobile);
        level.Step(30);
        Assert.True(level.Car.currentAcceleration > 0.4f);
        level.Lift();
        Assert.Equal(0f, mobile.gasInputMobile);

        var right = level.UiObject("CarControls/ButtonControls/RightButton").GetComponent<RectTransform>()!;
        level.Touch(Centre(right));
        level.Step(10);
        // Steering builds at 1.5 a second, so eleven frames give 0.275; ten are stepped here and
        // the other passes with the touch.
        Assert.Equal(11 * 1.5f / 60f, mobile.steeringInputMobile, 3);
        level.Lift();
    }

    [Fact]
    public void Before_the_players_car_exists_the_controls_do_nothing()
    {
        // The level is held before its start, so there is no player's car yet. The handlers are
        // called directly, and twenty frames of holding must add up to nothing.
        using var level = LevelFixture.Create(start: false);
        CarHolderManager.ins!.bShowOwnedCars = false;
        var mobile = MobileInput.ins!;
        level.Step(1);
        mobile.OnRightButtonClicked();
        mobile.OnBrakeInputClicked();
        level.Step(20);
        Assert.Equal(0f, mobile.steeringInputMobile);
        Assert.Equal(0f, mobile.brakeDurationForReverseGear);
    }

    [Fact]
    public void The_driving_scene_shows_the_buttons_and_hides_the_wheel()
    {
        // A stored 2 selects the wheel on the settings panel, yet the driving scene must still
        // come up with the buttons.
        using var level = LevelFixture.Create(prefs: p => p.SetInt("ControlType", 2));
        Assert.True(level.UiObject("CarControls/ButtonControls").ActiveSelf);
        Assert.False(level.UiObject("CarControls/SteeringWheel").ActiveSelf);
        Assert.Equal(MobileInput.ButtonControls, MobileInput.ins!.getControlType());
    }

    [Fact]
    public void The_wheel_turns_with_a_drag_round_its_centre_and_springs_back()
    {
        using var level = LevelFixture.Create();
        var wheelObject = level.UiObject("CarControls/SteeringWheel");
        wheelObject.SetActive(true);
        level.Step(1);
        var wheel = wheelObject.GetComponent<SteeringWheelTouch>()!;
        var centre = Centre(wheelObject.GetComponent<RectTransform>()!);

        // The finger lands straight above the centre and goes clockwise in nine moves of 10
        // degrees, well outside the dead zone.
        level.Touch(centre + new Vector2(0f, 90f));
        for (int deg = 10; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            level.Touch(centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 90f);
        }
        Assert.Equal(90f, wheel.WheelAngle, 1);
        // Euler angles read back as 0 to 360, so 270 less 360 is -90: a clockwise turn is negative
        // about Z.
        Assert.Equal(-90f, wheelObject.Transform.LocalEulerAngles.Z - 360f, 1);
        Assert.True(wheel.getSteeringInput() > 0f);

        level.Lift();
        Assert.False(wheel.WheelBeingHeld);
        level.Step(17);
        // No tolerance: the spring must end on 0 and not just close to it.
        Assert.Equal(0f, wheel.WheelAngle);
    }

    [Fact]
    public void Dragging_inside_the_dead_zone_does_not_turn_the_wheel()
    {
        using var level = LevelFixture.Create();
        var wheelObject = level.UiObject("CarControls/SteeringWheel");
        wheelObject.SetActive(true);
        level.Step(1);
        var wheel = wheelObject.GetComponent<SteeringWheelTouch>()!;
        var centre = Centre(wheelObject.GetComponent<RectTransform>()!);
        level.Touch(centre + new Vector2(0f, 15f));
        level.Touch(centre + new Vector2(15f, 0f));
        level.Touch(centre + new Vector2(0f, -15f));
        // The dead zone ignores the turning, not the touch: the wheel counts as held although its
        // angle stays 0.
        Assert.True(wheel.WheelBeingHeld);
        Assert.Equal(0f, wheel.WheelAngle);
        level.Lift();
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their midpoint in screen coordinates is the
    /// middle of the control.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return (RectTransform.WorldToScreenPoint(corners[0]) + RectTransform.WorldToScreenPoint(corners[2])) * 0.5f;
    }
}
