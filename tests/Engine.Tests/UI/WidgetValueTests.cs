/*
 * Checks how sliders, toggles, toggle groups and scrollbars turn assigned values and pointer input
 * into their own value, their visible parts and their change events. Helpers build a widget at a
 * known place in the shared UiScene and step a frame, so that the pointer coordinates in the tests
 * can be worked out by hand. Listeners are added after the widget is built, so the recorded lists
 * hold changes made by the test and not the initial state. The scene belongs to one test and is
 * disposed after it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetValueTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The slider starts at min, so its handle begins at the left end for a normal range.
    /// </summary>
    private Slider Slider(float min, float max, bool whole)
    {
        var slider = UiFactory.CreateSlider("ControlSensitivitySlider", _scene.Root, min, max, min, whole);
        // 328 wide: the handle slides over the middle 300 units, from x = 490 to 790.
        slider.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(328, 36));
        _scene.Step();
        return slider;
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 3f, 1f, 1f)]
    [InlineData(0.5f, 2f, false, -1f, 0.5f, 0f)]
    [InlineData(0f, 10f, true, 6.6f, 7f, 0.7f)]
    [InlineData(0f, 10f, true, 2.5f, 2f, 0.2f)]     // rounds half to even
    [InlineData(10f, 0f, false, 2.5f, 2.5f, 0.75f)] // a reversed range
    public void Slider_values_are_clamped_rounded_and_normalized(float min, float max, bool whole, float set, float value, float normalized)
    {
        // Normalizing is (value - min) / (max - min), which also works for a reversed range: (2.5
        // - 10) / (0 - 10) = 0.75. Clamping comes into it too: -1 in 0.5 to 2 becomes 0.5, which
        // is 0 normalized.
        var slider = Slider(min, max, whole);
        slider.Value = set;
        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(normalized, slider.NormalizedValue, 5);
        // The fill ends and the handle sits at the normalized value, so both anchors must follow
        // it.
        Assert.Equal(normalized, slider.FillRect!.AnchorMax.X, 5);
        Assert.Equal(normalized, slider.HandleRect!.AnchorMin.X, 5);
    }

    [Fact]
    public void Slider_change_event_fires_on_changes_only()
    {
        var slider = Slider(0f, 2f, false);
        var seen = new List<float>();
        slider.ValueChanged.AddListener(seen.Add);
        slider.Value = 1.5f;
        slider.Value = 1.5f;
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = 5f;
        // Two events are expected: the repeated 1.5 changes nothing, the silent setter doesn't
        // notify, and 5 is reported as the clamped 2.
        Assert.Equal(new[] { 1.5f, 2f }, seen);
    }

    [Fact]
    public void Pressing_the_track_jumps_and_dragging_follows_the_pointer()
    {
        var slider = Slider(0f, 10f, true);
        var seen = new List<float>();
        slider.ValueChanged.AddListener(seen.Add);
        _scene.Press(new(580, 360));      // 30 % along the slide
        Assert.Equal(3f, slider.Value);
        // Pointer y differs from the press, but a horizontal slider takes its value from x alone:
        // (700 - 490) / 300 = 0.7, which is 7 on this range.
        _scene.MoveTo(new(700, 370));
        Assert.Equal(7f, slider.Value);
        _scene.MoveTo(new(2000, 370));    // past the end
        Assert.Equal(10f, slider.Value);
        _scene.Release();
        Assert.Equal(10f, slider.Value);
        // One event for each new value; the release adds none because the value stays at 10.
        Assert.Equal(new[] { 3f, 7f, 10f }, seen);
    }

    [Fact]
    public void Grabbing_the_handle_does_not_jump_it()
    {
        var slider = Slider(0f, 1f, false);
        slider.Value = 0.5f;
        // Lays the handle out at its new centre, x = 640, before the press has to land on it.
        _scene.Step();
        _scene.Press(new(650, 360));   // on the handle, 10 units right of its centre
        Assert.Equal(0.5f, slider.Value, 5);
        _scene.MoveTo(new(680, 360));
        // The grab offset of 10 is kept through the drag, so the handle centre goes to 670 and the
        // value to (670 - 490) / 300 = 0.6. Without the offset it would be about 0.633.
        Assert.Equal(0.6f, slider.Value, 4);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var slider = Slider(0f, 1f, false);
        slider.Interactable = false;
        _scene.Press(new(700, 360));
        _scene.MoveTo(new(780, 360));
        _scene.Release();
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Toggle_clicks_flip_it_and_show_its_graphic()
    {
        var toggle = UiFactory.CreateSwitch("MusicToggle", _scene.Root, "Music", isOn: true);
        toggle.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(360, 44));
        var seen = new List<bool>();
        toggle.ValueChanged.AddListener(seen.Add);
        _scene.Tap(new(640, 360));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.SceneObject.ActiveSelf);
        Assert.True(toggle.OffGraphic!.SceneObject.ActiveSelf);
        // The switch spans x 460–820, so a tap near its right end counts as well as one in the
        // middle.
        _scene.Tap(new(800, 360));
        Assert.True(toggle.IsOn);
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, seen);
        // The silent setter skips the event but must still update the graphic.
        Assert.False(toggle.Graphic.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds three options in one group with the middle one on. The row's width of 460 is exactly
    /// 3 × 150 + 2 × 5. Events are logged as name and new state in one list, so a test can check
    /// their order across toggles.
    /// </summary>
    private (ToggleGroup Group, Toggle[] Toggles, List<string> Events) ControlTypeOptions(bool allowSwitchOff)
    {
        var row = UiFactory.CreateElement("ControlType", _scene.Root);
        row.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(460, 48));
        var group = row.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 5f;
        var names = new[] { "TiltControlToggle", "ButtonControlToggle", "WheelControlToggle" };
        var events = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var t = UiFactory.CreateOption(names[i], row.SceneObject, names[i][..4], group, isOn: i == 1);
            string n = names[i];
            t.ValueChanged.AddListener(on => events.Add($"{n} {on}"));
            toggles[i] = t;
        }
        _scene.Step();
        return (group, toggles, events);
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on()
    {
        var (group, toggles, events) = ControlTypeOptions(allowSwitchOff: false);
        // Cells of 150 with 5 between, from x = 410: tilt 410–560, buttons 565–715, wheel 720–870.
        _scene.Tap(new(800, 360));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "ButtonControlToggle False", "WheelControlToggle True" }, events);
        _scene.Tap(new(800, 360));   // clicking the one that is on keeps it on
        Assert.True(toggles[2].IsOn);
        Assert.Equal(2, events.Count);
        // The rule also holds for changes made from code, not just for clicks.
        toggles[0].IsOn = true;
        Assert.Same(toggles[0], group.FirstActiveToggle);
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_end_with_none_on()
    {
        var (group, toggles, _) = ControlTypeOptions(allowSwitchOff: true);
        // This taps the middle option, the one that starts on; with switching off allowed, nothing
        // takes its place.
        _scene.Tap(new(640, 360));
        Assert.False(toggles[1].IsOn);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Zero steps leaves the value continuous. Otherwise n steps give n - 1 equal intervals, so
    /// with 3 steps 0.4 goes to the nearest stop, 0.5, and with 6 steps 0.8 is already a stop.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0, 0.4f)]
    [InlineData(1.7f, 0, 1f)]
    [InlineData(0.4f, 3, 0.5f)]     // three steps: 0, 0.5, 1
    [InlineData(0.8f, 6, 0.8f)]
    public void Scrollbar_values_are_clamped_and_stepped_and_the_handle_shows_them(float set, int steps, float expected)
    {
        var bar = UiFactory.CreateScrollbar("DriveModeScrollbar", _scene.Root);
        bar.Size = 0.2f;
        bar.NumberOfSteps = steps;
        bar.Value = set;
        Assert.Equal(expected, bar.Value, 5);
        // The handle takes 0.2 of the track and its start moves over the remaining 0.8: value 0.5
        // puts it between 0.4 and 0.6.
        Assert.Equal(expected * 0.8f, bar.HandleRect!.AnchorMin.X, 5);
        Assert.Equal(expected * 0.8f + 0.2f, bar.HandleRect.AnchorMax.X, 5);
    }

    [Fact]
    public void Dragging_a_scrollbar_handle_moves_its_value()
    {
        var bar = UiFactory.CreateScrollbar("Bar", _scene.Root);
        bar.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(500, 20));
        bar.Size = 0.2f;
        _scene.Step();
        _scene.Press(new(440, 360));    // on the handle, which spans 390–490
        // The handle is 0.2 × 500 = 100 wide, which leaves 400 of travel. The press was on the
        // handle's centre, so the value follows the 200 units moved: 200 / 400 = 0.5.
        _scene.MoveTo(new(640, 360));   // 200 of the 400 it can travel
        Assert.Equal(0.5f, bar.Value, 4);
    }
}
