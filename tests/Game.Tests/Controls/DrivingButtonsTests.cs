/*
 * Checks when the on-screen driving buttons appear, from the saved setting and from whether a
 * touch was ever seen. The theory saves both values in advance; the last test starts without them
 * and makes the first touch itself.
 */
using System.Numerics;
using Game.Controls;

namespace Game.Tests.Controls;

[Collection(SingletonCollection.Name)]
public sealed class DrivingButtonsTests
{
    [Theory]
    [InlineData(ControlKeys.DrivingButtonsAuto, false, false)]
    [InlineData(ControlKeys.DrivingButtonsAuto, true, true)]
    [InlineData(ControlKeys.DrivingButtonsShown, false, true)]
    [InlineData(ControlKeys.DrivingButtonsHidden, true, false)]
    public void The_on_screen_buttons_show_as_set_and_when_left_to_the_game_once_a_touch_was_seen(int setting, bool touchSeen, bool shown)
    {
        using var level = LevelFixture.Create(prefs: p =>
        {
            ControlKeys.DrivingButtons.Write(p, setting);
            ControlKeys.TouchSeen.Write(p, touchSeen ? 1 : 0);
        });
        level.Step(5);
        Assert.Equal(shown, level.UiObject("CarControls").ActiveSelf);
    }

    [Fact]
    public void On_a_desktop_the_buttons_wait_hidden_until_the_first_touch_which_already_presses_one()
    {
        using var level = LevelFixture.Create();
        level.Step(5);
        Assert.False(level.UiObject("CarControls").ActiveSelf);
        // The button's corners are read while its parent is still hidden, because the touch has to
        // be aimed before anything shows.
        var corners = level.UiObject("CarControls/ButtonControls/GasButton").GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners();
        level.Touch(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
        Assert.True(level.UiObject("CarControls").ActiveSelf);
        // The touch that reveals the buttons must also count as a press on the gas, not be used up
        // by showing them.
        Assert.Equal(1f, MobileInput.ins!.gasInputMobile);
        // The touch is saved too, which is what the automatic setting goes by.
        Assert.Equal(1, ControlKeys.TouchSeen.Read(level.World.Prefs));
    }
}
