/*
 * Checks which control gets the pointer when buttons, panels and canvases overlap, and which
 * events it then reports. Each test places controls in a fresh UiScene, wraps buttons in a
 * ButtonLog and taps, presses, moves or releases at screen points. Counts are triples of presses,
 * releases and clicks, so (1, 1, 0) is a hold that ended without a click. They add up over a test
 * and are not reset between gestures. Touches are set on the input device directly and need a step
 * to take effect.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Of_overlapping_buttons_only_the_top_one_is_clicked()
    {
        // Positions are centres: "Under" spans x from 500 to 700 and "Over" from 580 to 780, so
        // 640 hits both and 520 only the first.
        var under = new ButtonLog(_scene.Button("Under", new(600, 360), new(200, 100)));
        var over = new ButtonLog(_scene.Button("Over", new(680, 360), new(200, 100)));
        _scene.Tap(new(640, 360));   // both cover this point; "Over" was added later and draws on top
        Assert.Equal((1, 1, 1), over.Counts);
        Assert.Equal((0, 0, 0), under.Counts);
        _scene.Tap(new(520, 360));   // only "Under" here
        Assert.Equal((1, 1, 1), under.Counts);
    }

    [Fact]
    public void A_panel_in_front_blocks_buttons_behind_it_until_it_is_hidden()
    {
        var button = new ButtonLog(_scene.Button("Play", new(640, 360), new(200, 60)));
        // The panel has no click handler of its own; being a raycast target is enough to swallow
        // the tap.
        var popup = _scene.Panel("Popup", new(640, 360), new(400, 300));
        _scene.Tap(new(640, 360));
        Assert.Equal(0, button.Clicks);

        popup.SceneObject.SetActive(false);
        _scene.Tap(new(640, 360));
        Assert.Equal(1, button.Clicks);

        popup.SceneObject.SetActive(true);
        // The panel is visible again, so the second click can only come from the raycast flag.
        popup.RaycastTarget = false;   // a decoration that lets the pointer through
        _scene.Tap(new(640, 360));
        Assert.Equal(2, button.Clicks);
    }

    [Fact]
    public void Buttons_under_a_hidden_parent_take_nothing()
    {
        var panel = _scene.Panel("Menu", new(640, 360), new(400, 300));
        // The child's position counts from the panel's lower left corner, at (440, 210) on screen,
        // so (200, 150) puts the button's centre at (640, 360).
        var button = new ButtonLog(_scene.Button("Start", new(200, 150), new(120, 50), panel.SceneObject));
        panel.SceneObject.SetActive(false);
        _scene.Tap(new(640, 360));   // where the button would be
        Assert.Equal((0, 0, 0), button.Counts);
        // The ray finds nothing at all, so the hidden panel does not block the point either.
        Assert.Null(_scene.Ui.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void Higher_sort_order_canvases_take_the_pointer_first()
    {
        // Sort order outranks creation order here, since the button on the lower canvas is added
        // last.
        var overlay = UiFactory.CreateCanvas(_scene.World, "Overlay", sortOrder: 5);
        var back = new ButtonLog(_scene.Button("Back", new(640, 360), new(200, 100), overlay.SceneObject));
        // Created later but on the default canvas with sort order 0: below the overlay.
        var behind = new ButtonLog(_scene.Button("Behind", new(640, 360), new(200, 100)));
        _scene.Tap(new(640, 360));
        Assert.Equal(1, back.Clicks);
        Assert.Equal(0, behind.Clicks);
    }

    [Fact]
    public void A_non_interactable_button_refuses_the_pointer_looks_disabled_and_still_blocks()
    {
        // Larger than the button in front and centred on the same point, so a tap that fell
        // through would show up in its counts.
        var below = new ButtonLog(_scene.Button("Below", new(640, 360), new(300, 150)));
        var button = _scene.Button("Buy", new(640, 360), new(200, 60));
        var log = new ButtonLog(button);
        button.Interactable = false;
        _scene.Tap(new(640, 360));
        Assert.Equal((0, 0, 0), log.Counts);
        Assert.Equal((0, 0, 0), below.Counts);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.Colours.Disabled, button.TargetGraphic!.Tint);

        button.Interactable = true;
        _scene.Tap(new(640, 360));
        // Only the new tap counts; the one refused while disabled is not made up for later.
        Assert.Equal(1, log.Clicks);
        Assert.Equal(SelectionState.Highlighted, button.State);   // the mouse still rests on it
        _scene.MoveTo(new(20, 20));
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Held_buttons_report_press_and_release_and_click_only_when_released_on_them()
    {
        var gas = _scene.Button("Gas", new(1100, 150), new(150, 150));
        var log = new ButtonLog(gas);
        _scene.Press(new(1100, 150));
        Assert.Equal((1, 0, 0), log.Counts);
        Assert.Equal(SelectionState.Pressed, gas.State);
        // Holding for 30 frames must not repeat the press.
        _scene.Step(30);
        Assert.Equal((1, 0, 0), log.Counts);
        // The button spans x from 1025 to 1175, so 900 is outside. It still gets the release
        // because it took the press, but no click.
        _scene.MoveTo(new(900, 150));   // the finger slides off: still held
        _scene.Release();
        Assert.Equal((1, 1, 0), log.Counts);

        _scene.Press(new(1100, 150));
        _scene.Release();
        Assert.Equal((2, 2, 1), log.Counts);
    }

    [Fact]
    public void A_held_button_that_disappears_lets_go()
    {
        var brake = _scene.Button("Brake", new(200, 150), new(150, 150));
        var log = new ButtonLog(brake);
        _scene.Press(new(200, 150));
        // Deactivating the button reports the release at once, with no step in between; otherwise
        // a held brake would stay on.
        brake.SceneObject.SetActive(false);
        Assert.Equal((1, 1, 0), log.Counts);
        // The real release comes after the button has already let go, and must not be reported
        // twice.
        _scene.Release();
        Assert.Equal((1, 1, 0), log.Counts);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_independently()
    {
        var left = new ButtonLog(_scene.Button("Left", new(150, 150), new(150, 150)));
        var gas = new ButtonLog(_scene.Button("Gas", new(1100, 150), new(150, 150)));
        // The touch ids keep the fingers apart, and each change is followed by a step so that it
        // is processed on its own.
        _scene.Input.Device.SetTouch(1, new(150, 150));
        _scene.Step();
        _scene.Input.Device.SetTouch(2, new(1100, 150));
        _scene.Step();
        Assert.Equal((1, 1), (left.Presses, gas.Presses));
        // Lifting the first finger releases and clicks only its own button, while the other stays
        // pressed.
        _scene.Input.Device.LiftTouch(1);
        _scene.Step();
        Assert.Equal((1, 1, 1), left.Counts);
        Assert.Equal((1, 0, 0), gas.Counts);
    }

    [Fact]
    public void Listeners_can_be_added_and_all_removed()
    {
        var button = _scene.Button("Ok", new(640, 360), new(200, 60));
        int calls = 0;
        button.Clicked.AddListener(() => calls++);
        // The listeners add different amounts, so 11 shows that both ran exactly once.
        button.Clicked.AddListener(() => calls += 10);
        _scene.Tap(new(640, 360));
        Assert.Equal(11, calls);
        button.Clicked.RemoveAllListeners();
        _scene.Tap(new(640, 360));
        Assert.Equal(11, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_pointer_keeps_working()
    {
        var button = _scene.Button("Broken", new(640, 360), new(200, 60));
        // Added ahead of the log, so the exception is thrown while the log still has to do its
        // counting.
        button.Clicked.AddListener(() => throw new InvalidOperationException("listener broke"));
        var log = new ButtonLog(button);
        _scene.Tap(new(640, 360));
        Assert.True(_scene.World.Log.Contains("listener broke"));
        _scene.Tap(new(640, 360));
        // A second release is possible only if the press before it was accepted, so the exception
        // left no pointer state stuck.
        Assert.Equal(2, log.Releases);
    }

    /// <summary>
    /// Records the pointer calls in order, with their positions, as text that can be compared in
    /// one go. The test uses whole coordinates, so no decimal separator appears.
    /// </summary>
    private sealed class Wheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X},{e.Position.Y}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X},{e.Position.Y}");
    }

    [Fact]
    public void Own_handlers_get_press_drag_and_release_with_screen_positions_through_child_graphics()
    {
        var wheelObject = UiFactory.CreateElement("SteeringWheel", _scene.Root);
        // Centres the 200 × 200 wheel on screen point (200, 200), so it covers 100 to 300 on both
        // axes.
        wheelObject.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(200, 200), new Vector2(200, 200));
        var wheel = wheelObject.SceneObject.AddComponent<Wheel>();
        var graphic = _scene.Panel("Graphic", new(0, 0), new(200, 200), wheelObject.SceneObject);
        // Anchored to the middle of its parent, the graphic at (0, 0) covers the wheel exactly. It
        // is what the pointer hits, and the events must travel up to the handler on the parent.
        graphic.Rect().SetAnchors(new Vector2(0.5f), new Vector2(0.5f));

        _scene.Press(new(200, 250));
        // A move of 4 units yields no drag event; the first one comes with the next, longer move.
        _scene.MoveTo(new(204, 250));   // inside the drag threshold
        _scene.MoveTo(new(230, 240));
        _scene.MoveTo(new(250, 200));
        // Releasing at a new point gives a final drag to that point before the up event, so the
        // handler does not miss the last movement.
        _scene.Release(new(250, 190));
        Assert.Equal(new[] { "down 200,250", "drag 230,240", "drag 250,200", "drag 250,190", "up 250,190" }, wheel.Events);
    }
}
