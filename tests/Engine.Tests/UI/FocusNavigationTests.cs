/*
 * Drives the UI focus with simulated keys, pad buttons, stick pushes and clicks, and checks by
 * name which widget holds it afterwards. Widgets are placed at fixed points with y growing
 * upwards, so the expected neighbour can be worked out from the coordinates. Input goes through
 * the UiScene helper, which advances frames; after building or changing widgets directly, a test
 * calls Step before it relies on the new layout. Later tests add sliders, windows that trap the
 * focus, side panels that let it go, a scrolled list and a check on allocations.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit creates a new instance for each case, so the scene and the grid start empty each time and
/// no focus carries over.
/// </summary>
public sealed class FocusNavigationTests : IDisposable
{
    private readonly UiScene _scene = new();
    /// <summary>
    /// Empty until Grid has run; the keys are the button names that Focused returns.
    /// </summary>
    private readonly Dictionary<string, Button> _grid = new();

    public void Dispose() => _scene.Dispose();

    // Two rows of two and one button below, made out of reading order:
    //    A       B
    //    C       D
    //        E
    private void Grid(SceneObject? parent = null)
    {
        // Columns are 480 apart and rows 200; E sits midway between the columns, 180 below C and
        // D. The creation order D, A, E, C, B matches no reading order, so a traversal that simply
        // followed creation would fail the Tab test.
        foreach (var (name, x, y) in new[] { ("D", 880, 300), ("A", 400, 500), ("E", 640, 120), ("C", 400, 300), ("B", 880, 500) })
            _grid[name] = _scene.Button(name, new Vector2(x, y), new Vector2(160, 60), parent);
        // One frame lets the new buttons take their places before any input looks for them.
        _scene.Step();
    }

    /// <summary>
    /// A readable word instead of null keeps the name lists and failure messages simple.
    /// </summary>
    private string Focused => _scene.Ui.Focused?.Name ?? "none";

    // A key name ("Tab", "Right"), a pad button name ("DPadRight", "A") or a push of the stick ("Stick 0.3 -0.8").
    private void Press(string input)
    {
        // The order of the branches matters. A name that both enums define is taken as a key,
        // which is why the pad's A button has its own spelling, "PadA". An unknown name throws in
        // Enum.Parse, so a typing error in the test data cannot pass unnoticed.
        if (input.StartsWith("Stick ", StringComparison.Ordinal))
        {
            var parts = input.Split(' ');
            // The invariant culture keeps "0.3" readable on machines whose decimal sign is a
            // comma.
            _scene.Stick(new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)));
        }
        else if (Enum.TryParse<GamepadButton>(input, out var pad) && !Enum.IsDefined(typeof(Key), input)) _scene.Pad(pad);
        else if (input == "PadA") _scene.Pad(GamepadButton.A);
        else _scene.Key(Enum.Parse<Key>(input));
    }

    [Fact]
    public void Tab_cycles_in_reading_order_and_shift_tab_goes_back()
    {
        Grid();
        // Nothing has been pressed yet, so the ring is still hidden; the first Tab both shows it
        // and lands on A.
        Assert.False(_scene.Ui.FocusVisible);
        var seen = new List<string>();
        // Six presses over five buttons, so the last one proves the wrap from E back to A.
        for (int i = 0; i < 6; i++)
        {
            _scene.Key(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "A"], seen);
        Assert.True(_scene.Ui.FocusVisible);
        // Going back from the first button wraps to the last one.
        _scene.Key(Key.Tab, shift: true);
        Assert.Equal("E", Focused);
        _scene.Key(Key.Tab, shift: true);
        Assert.Equal("D", Focused);
    }

    /// <summary>
    /// The cases follow from the grid. From E at (640, 120), Left finds C 240 across and 180 up,
    /// ahead of A, which is 380 up. Up from E is a tie, as C and D are both 240 across and 180 up.
    /// A push of (0.3, -0.9) counts as Down, since 0.9 is the larger part.
    /// </summary>
    [Theory]
    [InlineData("A", "Right", "B")]
    [InlineData("A", "Down", "C")]
    [InlineData("A", "Up", "A")]          // nothing above: the focus stays
    [InlineData("A", "Left", "A")]
    [InlineData("D", "Left", "C")]
    [InlineData("D", "Up", "B")]
    [InlineData("D", "Down", "E")]
    [InlineData("E", "Left", "C")]
    [InlineData("B", "DPadDown", "D")]
    [InlineData("C", "DPadRight", "D")]
    [InlineData("E", "DPadUp", "D")]      // level with C and D: the first made (D) of the two
    [InlineData("A", "Stick 0.3 -0.9", "C")]   // the stick along its stronger side
    [InlineData("C", "Stick 0.9 0.3", "D")]
    [InlineData("C", "Stick 0.5 0", "C")]      // a nudge, under the push that moves the focus
    public void Arrows_the_d_pad_and_the_stick_move_to_the_nearest_widget_that_way(string start, string input, string expected)
    {
        Grid();
        // Focus placed from code needs no extra press to show the ring: the single input below
        // already moves it.
        _scene.Ui.SetFocus(_grid[start]);
        Press(input);
        Assert.Equal(expected, Focused);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadA")]
    public void Enter_space_and_pad_A_press_the_focused_button_once(string input)
    {
        Grid();
        var b = new ButtonLog(_grid["B"]);
        // The other four are logged too, so a press that reached the wrong button, or more than
        // one, would show.
        var others = _grid.Where(g => g.Key != "B").Select(g => new ButtonLog(g.Value)).ToList();
        // Two Tabs from no focus go to A and then B.
        _scene.Key(Key.Tab);
        _scene.Key(Key.Tab);
        Press(input);
        Assert.Equal((1, 1, 1), b.Counts);
        Assert.All(others, o => Assert.Equal((0, 0, 0), o.Counts));
    }

    [Fact]
    public void A_click_hides_the_ring_and_moves_the_focus_there_and_the_next_key_press_only_shows_it()
    {
        Grid();
        var a = new ButtonLog(_grid["A"]);
        var d = new ButtonLog(_grid["D"]);
        _scene.Key(Key.Tab);                      // A, ring showing
        _scene.Tap(new Vector2(880, 300));        // the mouse clicks D
        Assert.Equal(1, d.Clicks);
        Assert.Equal("D", Focused);
        Assert.False(_scene.Ui.FocusVisible);

        _scene.Key(Key.Enter);                    // shows the ring on D, presses nothing
        Assert.True(_scene.Ui.FocusVisible);
        Assert.Equal((1, 0), (d.Clicks, a.Clicks));
        _scene.Key(Key.Enter);
        Assert.Equal(2, d.Clicks);

        _scene.Tap(new Vector2(100, 100));        // a click on nothing clears the focus
        Assert.Equal("none", Focused);
        _scene.Key(Key.Tab);
        // With the focus cleared, Tab starts again from the first widget in reading order and does
        // not carry on from D.
        Assert.Equal("A", Focused);
    }

    [Fact]
    public void Hidden_inactive_and_non_interactable_widgets_are_skipped_and_a_switch_flips()
    {
        Grid();
        // Each of the four is taken out by a different means, which leaves only A from the grid.
        _grid["B"].Interactable = false;
        _grid["C"].SceneObject.SetActive(false);
        _grid["D"].Navigable = false;
        _grid["E"].Transform.LocalScale = Vector3.Zero;   // a window still scaling up from nothing
        var toggle = UiFactory.CreateSwitch("Music", _scene.Root, "Music", isOn: true);
        // At height 650 the switch stands above A at 500, so it comes first in reading order.
        toggle.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 650), new Vector2(300, 44));
        _scene.Step();

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _scene.Key(Key.Tab);
            seen.Add(Focused);
        }
        // The third Tab wraps to Music, so the Space and Enter below act on the switch: on to off,
        // then back on.
        Assert.Equal(["Music", "A", "Music"], seen);
        _scene.Key(Key.Space);
        Assert.False(toggle.IsOn);
        _scene.Key(Key.Enter);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void When_the_focused_widget_goes_away_the_focus_moves_to_the_nearest_one()
    {
        Grid();
        _scene.Ui.SetFocus(_grid["B"]);
        // The other candidates are farther off in a straight line: E is about 449 from B and C is
        // 520.
        _grid["B"].SceneObject.SetActive(false);
        _scene.Step();
        Assert.Equal("D", Focused);               // 200 below B; A is 480 to its left
        Assert.True(_scene.Ui.FocusVisible);
    }

    /// <summary>
    /// A fractional slider moves by a tenth of its range: from 0.5 to 2 that is 0.15, so 1 becomes
    /// 0.85. A whole-number slider moves by 1 even when its range is 100. The result is held within
    /// the range: 0.95 plus 0.1 ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, "Right", 1, 0.6f)]
    [InlineData(0f, 1f, false, 0.5f, "Left", 2, 0.3f)]
    [InlineData(0f, 1f, false, 0.95f, "Right", 1, 1f)]    // stops at the end
    [InlineData(0.5f, 2f, false, 1f, "Left", 1, 0.85f)]   // a tenth of the range
    [InlineData(0f, 10f, true, 3f, "Right", 2, 5f)]       // whole numbers step by one
    [InlineData(0f, 100f, true, 3f, "DPadLeft", 3, 0f)]
    public void Left_and_right_step_a_focused_slider(float min, float max, bool whole, float start, string input, int presses, float expected)
    {
        var slider = UiFactory.CreateSlider("Slider", _scene.Root, min, max, start, whole);
        slider.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(328, 36));
        var changes = new List<float>();
        slider.ValueChanged.AddListener(changes.Add);
        _scene.Step();
        _scene.Ui.SetFocus(slider);
        for (int i = 0; i < presses; i++) Press(input);
        // Compared to four decimals because repeated float steps do not add up exactly.
        Assert.Equal(expected, slider.Value, 4);
        // Indexing the last entry also fails when no change was reported at all.
        Assert.Equal(expected, changes[^1], 4);
        Assert.Equal("Slider", Focused);
    }

    [Fact]
    public void Up_and_down_leave_a_slider_and_a_held_arrow_repeats_after_a_pause()
    {
        // With steps of one from zero, the value is the number of times the arrow has acted.
        var slider = UiFactory.CreateSlider("Slider", _scene.Root, 0f, 100f, 0f, wholeNumbers: true);
        slider.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(328, 36));
        var below = _scene.Button("Save", new Vector2(640, 200), new Vector2(160, 60));
        _scene.Step();
        _scene.Ui.SetFocus(slider);

        // The key is set on the device and left down, unlike the Key helper's press, so that the
        // repeat can start.
        _scene.Input.Device.SetKey(Key.Right, true);
        _scene.Step(24);                          // 0.4 s: the first press only
        Assert.Equal(1f, slider.Value);
        _scene.Step(36);                          // 0.6 s more: repeating
        // The bounds leave room for the exact pause and repeat rate; they demand only that
        // repeating began and stayed moderate.
        Assert.InRange(slider.Value, 5f, 9f);
        // Let go before pressing Down, or the held arrow would still be feeding the slider.
        _scene.Input.Device.SetKey(Key.Right, false);
        _scene.Step();

        _scene.Key(Key.Down);
        // A slider lying sideways uses only Left and Right, so Down is free to move the focus.
        Assert.Same(below, _scene.Ui.Focused);
    }

    [Fact]
    public void An_open_window_keeps_the_focus_and_gives_it_back_when_it_closes()
    {
        Grid();
        var window = _scene.Panel("Window", new Vector2(640, 360), new Vector2(500, 260));
        // As used here, without changing TrapsFocus, the component keeps the focus inside the
        // window while it is open.
        window.SceneObject.AddComponent<ModalPanel>();
        var yes = _scene.Button("Yes", new Vector2(180, 60), new Vector2(150, 50), window.SceneObject);
        var no = _scene.Button("No", new Vector2(340, 60), new Vector2(150, 50), window.SceneObject);
        window.SceneObject.SetActive(false);
        // A holds the focus at the moment its click opens the window, which makes it the widget to
        // return to.
        _grid["A"].Clicked.AddListener(() => window.SceneObject.SetActive(true));
        no.Clicked.AddListener(() => window.SceneObject.SetActive(false));
        _scene.Step();

        _scene.Key(Key.Tab);                      // A
        _scene.Key(Key.Enter);                    // opens the window
        Assert.Equal("Yes", Focused);
        Assert.True(_scene.Ui.FocusVisible);
        var seen = new List<string>();
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Right, Key.Down, Key.Up, Key.Left, Key.Tab })
        {
            _scene.Key(key);
            seen.Add(Focused);
        }
        // Starting from Yes, Tab goes to No and wraps to Yes, then Right gives No. Down and Up
        // find nothing in the window and must not reach the grid behind it, so No stays. Left
        // gives Yes and the last Tab leaves No focused for the Enter below.
        Assert.Equal(["No", "Yes", "No", "No", "No", "Yes", "No"], seen);

        _scene.Key(Key.Enter);                    // No closes it
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal("A", Focused);
        Assert.Null(_scene.Ui.TopModal);
    }

    [Fact]
    public void A_window_turned_and_shrunk_by_its_opening_animation_keeps_its_reading_order_and_directions()
    {
        var window = _scene.Panel("Window", new Vector2(640, 360), new Vector2(500, 260));
        window.SceneObject.AddComponent<ModalPanel>();
        _scene.Button("Yes", new Vector2(150, 60), new Vector2(180, 54), window.SceneObject);
        _scene.Button("No", new Vector2(350, 60), new Vector2(180, 54), window.SceneObject);
        window.SceneObject.SetActive(false);
        var opener = _scene.Button("Buy", new Vector2(640, 80), new Vector2(160, 50));
        // The turn and the shrink are applied in the same click that opens the window, so the
        // first focus is chosen while the window is already askew.
        opener.Clicked.AddListener(() =>
        {
            window.SceneObject.SetActive(true);
            // Mid-wobble: the right end stands higher than the left.
            window.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
            window.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        });
        _scene.Step();
        _scene.Ui.SetFocus(opener);
        _scene.Key(Key.Enter);
        // The buttons are 200 apart, or 80 at this scale, and the 20 degree turn lifts No about 27
        // above Yes, more than the scaled button height of about 22. Ordering by screen height
        // would therefore put No first; the order has to come from the window's own axes.
        Assert.Equal("Yes", Focused);
        _scene.Key(Key.Right);
        Assert.Equal("No", Focused);
        _scene.Key(Key.Tab);
        Assert.Equal("Yes", Focused);
    }

    [Fact]
    public void A_side_panel_takes_the_focus_when_it_opens_lets_it_leave_and_hands_it_back_through_the_panels_it_opened()
    {
        Grid();
        // A menu opened from E, and a sub-panel opened from the menu's first entry in place of the menu.
        ModalPanel Side(string name, Vector2 at)
        {
            var panel = _scene.Panel(name, at, new Vector2(200, 200));
            var modal = panel.SceneObject.AddComponent<ModalPanel>();
            // The focus still enters such a panel when it opens, but it may move out again.
            modal.TrapsFocus = false;
            return modal;
        }
        var menu = Side("Menu", new Vector2(150, 400));
        var paint = _scene.Button("Paint", new Vector2(100, 150), new Vector2(160, 40), menu.SceneObject);
        var glass = _scene.Button("Glass", new Vector2(100, 50), new Vector2(160, 40), menu.SceneObject);
        var sub = Side("Sub", new Vector2(150, 400));
        var slider = UiFactory.CreateSlider("Gloss", sub.SceneObject, 0f, 1f, 0.5f);
        slider.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(100, 150), new Vector2(180, 36));
        var done = _scene.Button("Done", new Vector2(100, 50), new Vector2(160, 40), sub.SceneObject);
        menu.SceneObject.SetActive(false);
        sub.SceneObject.SetActive(false);
        _grid["E"].Clicked.AddListener(() => menu.SceneObject.SetActive(true));
        // The menu closes before the sub-panel opens, so for a moment neither is active. The way
        // back to E and to Paint has to survive that gap; keep this order, as it is part of what
        // is tested.
        paint.Clicked.AddListener(() => { menu.SceneObject.SetActive(false); sub.SceneObject.SetActive(true); });
        done.Clicked.AddListener(() => { sub.SceneObject.SetActive(false); menu.SceneObject.SetActive(true); });
        glass.Clicked.AddListener(() => menu.SceneObject.SetActive(false));
        _scene.Step();

        // E must hold the focus when it is pressed, because the last step expects the focus to
        // return to it.
        _scene.Ui.SetFocus(_grid["E"]);
        _scene.Key(Key.Enter);
        Assert.Equal("Paint", Focused);
        _scene.Key(Key.Enter);
        Assert.Equal("Gloss", Focused);
        _scene.Key(Key.Right);                    // the slider takes Right, the focus stays
        // One step is a tenth of the range from 0 to 1, so 0.5 becomes 0.6.
        Assert.Equal(0.6f, slider.Value, 4);
        _scene.Key(Key.Down);
        _scene.Key(Key.Enter);                    // Done: back in the menu, on the entry that opened the sub-panel
        Assert.Equal("Paint", Focused);
        _scene.Key(Key.Down);
        _scene.Key(Key.Right);                    // not trapped: the focus may leave the menu
        Assert.Equal("C", Focused);
        // The focus had wandered out to C, so it is put back in the menu to close it from its own
        // entry.
        _scene.Ui.SetFocus(glass);
        _scene.Key(Key.Enter);                    // the menu closes: back where it was opened from
        // The focus goes to E, although the sub-panel was opened and closed and the focus had left
        // the menu since E was pressed.
        Assert.Equal("E", Focused);
        Assert.True(_scene.Ui.FocusVisible);
    }

    [Fact]
    public void On_a_canvas_whose_arrows_belong_to_the_game_they_move_the_focus_only_in_a_window()
    {
        _scene.Canvas.ArrowKeysOnlyInModals = true;
        Grid();
        var window = _scene.Panel("Window", new Vector2(640, 360), new Vector2(500, 260));
        window.SceneObject.AddComponent<ModalPanel>();
        var restart = new ButtonLog(_scene.Button("Restart", new Vector2(150, 60), new Vector2(150, 50), window.SceneObject));
        _scene.Button("Back", new Vector2(350, 60), new Vector2(150, 50), window.SceneObject);
        window.SceneObject.SetActive(false);
        _scene.Step();

        // Any of these would move or start the focus on an ordinary canvas; here they are left to
        // the game.
        foreach (var key in new[] { Key.Down, Key.Right, Key.Up }) _scene.Key(key);
        Assert.Equal("none", Focused);
        _scene.Key(Key.Tab);                      // Tab still reaches the screen's widgets
        Assert.Equal("A", Focused);
        // Even with A focused and B to its right, the arrow has no effect outside a window.
        _scene.Key(Key.Right);
        Assert.Equal("A", Focused);

        // Opened from code and not by a button, and the window still takes the focus.
        window.SceneObject.SetActive(true);
        _scene.Step();
        Assert.Equal("Restart", Focused);
        _scene.Key(Key.Right);
        Assert.Equal("Back", Focused);
        _scene.Key(Key.Left);
        _scene.Key(Key.Enter);
        Assert.Equal(1, restart.Clicks);
    }

    [Fact]
    public void Focus_moving_down_a_scrolled_list_brings_each_item_into_view()
    {
        var view = UiFactory.CreateScrollView("ScrollView", _scene.Root, horizontal: false, vertical: true);
        view.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(300, 240));
        var content = view.Content!;
        // Items are 60 apart and 56 high, so the tenth starts at 540 and ends at 596. The content
        // is more than twice the view's height of 240, so the later items start out of sight.
        content.SizeDelta = new Vector2(0f, 9 * 60f + 56f);   // the last item ends at the bottom edge
        var items = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var item = UiFactory.CreateButton("Item" + i, content.SceneObject, i.ToString());
            // Anchored and pivoted at the top centre, so a negative y moves each item down from
            // the top edge.
            item.Rect().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -i * 60f), new Vector2(200f, 56f));
            items.Add(item);
        }
        _scene.Step();

        // Puts the focus on Item0; the nine Downs that follow visit the rest.
        _scene.Key(Key.Tab);
        for (int i = 1; i < 10; i++)
        {
            _scene.Key(Key.Down);
            Assert.Equal("Item" + i, Focused);
            Assert.True(Inside(items[i], view.Viewport!), $"item {i} out of view");
        }
        // Zero is the bottom end of the scroll range, reached because the last item ends exactly
        // where the content does.
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);   // scrolled to the bottom end
        _scene.Key(Key.Tab);                                    // wraps to the top item, which scrolls back
        Assert.True(Inside(items[0], view.Viewport!));
    }

    /// <summary>
    /// Compares the lower-left corner (0) and the upper-right corner (2), which is enough only for
    /// rectangles that are not turned. Half a unit of slack absorbs rounding in the scroll
    /// position.
    /// </summary>
    private static bool Inside(Component item, RectTransform viewport)
    {
        var a = item.Rect().GetWorldCorners();
        var v = viewport.GetWorldCorners();
        return a[0].X >= v[0].X - 0.5f && a[0].Y >= v[0].Y - 0.5f && a[2].X <= v[2].X + 0.5f && a[2].Y <= v[2].Y + 0.5f;
    }

    [Fact]
    public void Frames_with_the_focus_showing_and_moving_allocate_nothing()
    {
        Grid();
        var window = _scene.Panel("Window", new Vector2(640, 360), new Vector2(500, 260));
        window.SceneObject.AddComponent<ModalPanel>();
        _scene.Button("Ok", new Vector2(250, 60), new Vector2(150, 50), window.SceneObject);
        window.SceneObject.SetActive(false);
        // Made once outside Round, so the array does not count as an allocation of the frames
        // being measured.
        Key[] keys = [Key.Tab, Key.Right, Key.Down, Key.Tab];
        // One round moves the focus through the grid, has a window take it, and closes the window
        // so the focus goes back. It ends with the window hidden, so that each round starts alike.
        void Round()
        {
            foreach (var key in keys) _scene.Key(key);
            window.SceneObject.SetActive(true);
            _scene.Key(Key.Tab);
            window.SceneObject.SetActive(false);
            _scene.Step(10);
        }
        Round();   // warm up: lists grow once
        // Each round measured alone: the runtime now and then allocates on the thread for itself (a method moving to
        // its optimised code), once, in one round; focus code that allocates does so in every round.
        var bytes = new long[6];
        for (int i = 0; i < bytes.Length; i++)
        {
            // The counter covers the current thread only, so work on other test threads does not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Five of the six rounds must be at exactly zero; one is allowed for the runtime itself.
        Assert.True(bytes.Count(b => b == 0) >= bytes.Length - 1, "bytes per round: " + string.Join(", ", bytes));
        // Guards against an empty pass, where the rounds would cost nothing because no focus was
        // showing.
        Assert.True(_scene.Ui.FocusVisible);
    }
}
