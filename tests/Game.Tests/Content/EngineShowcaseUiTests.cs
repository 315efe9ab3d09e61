/*
 * Operates the showcase settings panel with a simulated mouse and reads the widgets' state and
 * text back. The constructor adds the input, UI and audio systems, builds the panel and steps one
 * frame; xUnit makes a new instance for each test, so each starts from an untouched panel. Get
 * finds a widget by its path, Centre turns it into a screen position, Tap clicks there and TextOf
 * reads the outcome.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Content.Ui;

namespace Game.Tests.Content;

public sealed class EngineShowcaseUiTests : IDisposable
{
    private const string Panel = "CanvasGroup/Canvas/SettingsPanel";
    private readonly World _world = new();
    private readonly InputSystem _input;

    public EngineShowcaseUiTests()
    {
        _input = _world.AddSystem(new InputSystem());
        _world.AddSystem(new UiSystem());
        _world.AddSystem(new AudioSystem());
        EngineShowcaseUi.Build(_world);
        _world.Step(1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Throws with the missing path in the message, so a renamed widget is reported by name and not
    /// as a null reference in the caller.
    /// </summary>
    private SceneObject Get(string path) => _world.Find($"{Panel}/{path}") ?? throw new InvalidOperationException($"No '{path}' in the panel.");

    private static Vector2 Centre(SceneObject o)
    {
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the middle of the
        // rectangle.
        var c = o.GetComponent<RectTransform>()!.GetWorldCorners();
        return RectTransform.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
    }

    private void Tap(Vector2 at)
    {
        _input.Device.MousePosition = at;
        _input.Device.SetMouseButton(0, true);
        // Press and release each get a frame of their own, so the UI sees the button down in one
        // step and up in the next.
        _world.Step(1f / 60f);
        _input.Device.SetMouseButton(0, false);
        _world.Step(1f / 60f);
    }

    private string TextOf(string path) => Get(path).GetComponent<Text>()!.Value;

    [Fact]
    public void The_panel_holds_every_widget()
    {
        var panel = _world.Find(Panel)!;
        Assert.NotEmpty(panel.GetComponentsInChildren<Button>());
        Assert.Equal(3, Get("ControlTypeOptions").GetComponentsInChildren<Toggle>().Length);
        Assert.NotNull(Get("ControlTypeOptions").GetComponent<ToggleGroup>());
        Assert.Equal(2, panel.GetComponentsInChildren<Slider>().Length);
        Assert.Equal(2, panel.GetComponentsInChildren<Scrollbar>().Length);
        Assert.NotNull(Get("ScrollView/Viewport").GetComponent<RectMask>());
        Assert.NotNull(Get("ScrollView").GetComponent<ScrollView>());
        Assert.Equal("1.00", TextOf("ControlSensitivitySlider/ValueText"));
        Assert.Equal("80 %", TextOf("MasterVolumeSlider/ValueText"));
        Assert.False(Get("ResetButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Drive_mode_buttons_step_by_two_within_the_range_and_move_the_bar()
    {
        var race = Centre(Get("RaceButton"));
        var drift = Centre(Get("DriftButton"));
        Tap(race);
        Tap(race);
        Assert.Equal("10 / 10", TextOf("DriveModeText"));
        Assert.Equal(1f, Get("DriveModeScrollbar").GetComponent<Scrollbar>()!.Value);
        // Two steps of two take the value from 10 to 8 to 6, and the bar shows it as a share of
        // 10, hence 0.6 below.
        Tap(drift);
        Tap(drift);
        Assert.Equal("6 / 10", TextOf("DriveModeText"));
        Assert.Equal(0.6f, Get("DriveModeScrollbar").GetComponent<Scrollbar>()!.Value, 5);
    }

    [Fact]
    public void Options_sliders_and_paint_swatches_answer_the_pointer()
    {
        Tap(Centre(Get("ControlTypeOptions/WheelControlToggle")));
        Assert.True(Get("ControlTypeOptions/WheelControlToggle").GetComponent<Toggle>()!.IsOn);
        // Only the wheel toggle was tapped; its neighbour must be off through the group they
        // share.
        Assert.False(Get("ControlTypeOptions/ButtonControlToggle").GetComponent<Toggle>()!.IsOn);

        var slider = Get("ControlSensitivitySlider");
        var corners = slider.GetComponent<RectTransform>()!.GetWorldCorners();
        // Aims two pixels inside the right edge, halfway up, so the tap still hits the slider
        // while asking for the far end of its range.
        Tap(new Vector2(corners[3].X - 2f, (corners[0].Y + corners[1].Y) * 0.5f));
        Assert.Equal("2.00", TextOf("ControlSensitivitySlider/ValueText"));

        Tap(Centre(Get("ScrollView/Viewport/Content/Teal")));
        Assert.Equal("Teal", TextOf("PaintName"));
    }

    [Fact]
    public void A_steady_frame_of_the_panel_allocates_nothing()
    {
        _input.Device.MousePosition = Centre(Get("SaveButton"));   // hovering: highlight and hit tests every frame
        // Past the JIT's tiering, which may allocate on this thread while it swaps in optimised code.
        for (int i = 0; i < 400; i++) _world.Step(1f / 60f);
        // The counter covers the calling thread only. The difference is taken over all 120 frames,
        // so a single allocation in any one of them on this thread fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
