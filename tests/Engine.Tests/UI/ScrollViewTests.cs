/*
 * Drives a scroll view with wheel, drag, flick and scrollbar, and checks its normalized position
 * against distances in canvas units. Most tests start from List, which builds ten stacked rows and
 * steps one frame so that layout has run before anything is measured. Vertical position 1 is the
 * top and 0 the bottom, so a scroll of d units from the top reads 1 - d / Travel. The UiScene is
 * shared by the helpers and the test body, and is disposed after each test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    // A 400×240 view at the centre of the screen; its viewport is inset by 6: 388×228, top edge at y = 474.
    private const float ViewportTop = 474f;
    /// <summary>
    /// Ten rows of 50 with nine gaps of 10 make 590.
    /// </summary>
    private const float ContentHeight = 10 * 50f + 9 * 10f;
    /// <summary>
    /// The distance the content can move is what doesn't fit in the viewport, 590 - 228 = 362.
    /// </summary>
    private const float Travel = ContentHeight - 228f;

    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The view is non-null in Content as the factory builds it. Rows get a width delta of 0
    /// because StretchChildren gives them the viewport's 388; their height of 50 is what the layout
    /// stacks.
    /// </summary>
    private (ScrollView View, Button[] Rows) List()
    {
        var view = UiFactory.CreateScrollView("ScrollView", _scene.Root, horizontal: false, vertical: true);
        view.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(400, 240));
        var layout = view.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.StretchChildren = true;
        layout.FitContent = true;
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFactory.CreateButton("Row" + i, view.Content.SceneObject, "Row " + i);
            rows[i].Rect().SizeDelta = new Vector2(0f, 50f);
        }
        _scene.Step();
        return (view, rows);
    }

    /// <summary>
    /// Rows repeat every 60 units, height plus spacing, and the first centre is 25 below the
    /// viewport top: row 1 lies at 474 - 25 - 60 = 389. Scrolling down the list moves the content
    /// up, so the scrolled distance is added.
    /// </summary>
    private static float RowCentreY(int row, float scrolled = 0f) => ViewportTop - 25f - row * 60f + scrolled;

    [Fact]
    public void Content_fits_its_children_and_starts_at_the_top()
    {
        var (view, rows) = List();
        Assert.Equal(ContentHeight, view.Content!.Size.Y, 3);
        Assert.Equal(388f, rows[3].Rect().Size.X, 3);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
        Assert.Same(rows[1].SceneObject, _scene.Ui.Raycast(new Vector2(640, RowCentreY(1))));
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_the_end()
    {
        var (view, rows) = List();
        _scene.Input.Device.MousePosition = new Vector2(640, 360);
        _scene.Input.Device.MouseWheel = -1f;   // towards the player: further down the list
        _scene.Step();
        // One wheel notch moves the content 40 units.
        Assert.Equal(1f - 40f / Travel, view.VerticalNormalizedPosition, 4);
        // The point is y = 429, which belonged to row 0 (424–474) before the scroll, so hitting
        // row 1 shows that the content really moved.
        Assert.Same(rows[1].SceneObject, _scene.Ui.Raycast(new Vector2(640, RowCentreY(1, 40f))));

        // Fifty notches ask for 2000 units, far beyond the 362 available, so the position has to
        // stop at 0. The three notches back then count from the end itself, 3 × 40 = 120.
        _scene.Input.Device.MouseWheel = -50f;
        _scene.Step();
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        _scene.Input.Device.MouseWheel = 3f;
        _scene.Step();
        Assert.Equal(120f / Travel, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_the_pointer()
    {
        var (_, rows) = List();
        var hidden = new ButtonLog(rows[5]);   // its centre lies below the viewport
        float y = RowCentreY(5);
        // The viewport ends at 474 - 228 = 246 and row 5 is centred at 149, so the tap falls on a
        // row that exists but is clipped.
        Assert.True(y < 246f);
        _scene.Tap(new Vector2(640, y));
        Assert.Equal((0, 0, 0), hidden.Counts);
    }

    [Fact]
    public void Dragging_over_a_button_scrolls_and_lets_the_button_go_without_a_click()
    {
        var (view, rows) = List();
        // Without this the view could coast after the release and spoil the exact distance checked
        // at the end.
        view.Inertia = false;
        var row = new ButtonLog(rows[0]);
        float y = RowCentreY(0);
        _scene.Press(new Vector2(640, y));
        Assert.Equal(1, row.Presses);
        _scene.MoveTo(new Vector2(640, y + 12));   // past the threshold: the drag begins here
        // Starting the drag takes the press away from the button: it reports a release but no
        // click, and the real mouse release later adds nothing.
        Assert.Equal((1, 1, 0), row.Counts);
        _scene.MoveTo(new Vector2(640, y + 72));
        _scene.MoveTo(new Vector2(640, y + 92));
        _scene.Release();
        Assert.Equal((1, 1, 0), row.Counts);
        // Scrolling is measured from the point where the drag began, so the first 12 units are not
        // counted: 92 - 12 = 80.
        Assert.Equal(1f - 80f / Travel, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_flick_coasts_to_a_stop_inside_the_bounds()
    {
        var (view, _) = List();
        float y = RowCentreY(0);
        _scene.Press(new Vector2(640, y));
        // The pointer rises at most 120 units here, well short of the 362 of travel, which leaves
        // room to coast after the release.
        for (int i = 1; i <= 6; i++) _scene.MoveTo(new Vector2(640, y + i * 20));
        _scene.Release();
        float afterRelease = view.VerticalNormalizedPosition;
        _scene.Step(10);
        Assert.True(view.VerticalNormalizedPosition < afterRelease, "keeps moving after release");
        _scene.Step(600);
        // Velocity must reach exactly zero, not just become small, within the 610 frames after
        // release.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(view.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Normalized_position_and_a_linked_scrollbar_move_each_other()
    {
        var (view, _) = List();
        var bar = UiFactory.CreateScrollbar("Bar", view.SceneObject, SliderDirection.BottomToTop);
        view.VerticalScrollbar = bar;
        view.VerticalNormalizedPosition = 0.5f;
        _scene.Step();
        Assert.Equal(0.5f, bar.Value, 4);
        // The handle size is the visible share of the content, 228 / 590, or about 0.386.
        Assert.Equal(228f / ContentHeight, bar.Size, 4);
        var moves = new List<Vector2>();
        // Listening starts after the first synchronisation, so the single event counted below
        // belongs to the scrollbar move. A second one would mean that view and bar echo each
        // other.
        view.ValueChanged.AddListener(moves.Add);
        bar.Value = 0.25f;
        _scene.Step();
        Assert.Equal(0.25f, view.VerticalNormalizedPosition, 4);
        Assert.Single(moves);
    }

    [Fact]
    public void A_horizontal_grid_fills_columns_and_grows_to_the_right()
    {
        var view = UiFactory.CreateScrollView("ScrollView", _scene.Root, horizontal: true, vertical: false);
        view.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(200, 200));
        var grid = view.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 80);
        grid.Spacing = new Vector2(10, 10);
        // With two rows, cells fill downwards first: 0 and 1 make the first column, 2 and 3 the
        // second, 4 the third. Three columns give the width of 3 × 80 + 2 × 10 = 260.
        grid.Rows = 2;
        grid.FitContent = true;
        var cells = new RectTransform[5];
        for (int i = 0; i < cells.Length; i++) cells[i] = UiFactory.CreateImage("Colour" + i, view.Content.SceneObject, Engine.Mathematics.Colour.Red).Rect();
        _scene.Step();
        Assert.Equal(3 * 80f + 2 * 10f, view.Content.Size.X, 3);
        // Viewport top-left is (546, 454); the third cell starts the second column.
        var corner = cells[2].GetWorldCorners()[1];
        Assert.Equal(546f + 90f, corner.X, 3);
        Assert.Equal(454f, corner.Y, 3);
        var below = cells[1].GetWorldCorners()[1];
        Assert.Equal((546f, 454f - 90f), (below.X, below.Y));

        _scene.Input.Device.MousePosition = new Vector2(640, 360);
        _scene.Input.Device.MouseWheel = 1f;   // a horizontal list turns the wheel into sideways movement
        _scene.Step();
        // The 188-wide viewport leaves 260 - 188 = 72 units of travel, so one notch of 40 gives
        // about 0.556 from the left end.
        Assert.Equal(40f / (260f - 188f), view.HorizontalNormalizedPosition, 4);
    }
}
