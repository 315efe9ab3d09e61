/*
 * Checks where a UI element lands on the screen, given its anchors, pivot, anchored position and
 * size, and how the canvas scale turns units into pixels. The corner tests build a headless scene,
 * place a rectangle with Set and read GetWorldCorners, whose order is bottom-left, top-left,
 * top-right, bottom-right. Tests that change the screen, the scale mode or the transform step the
 * world before reading results. Screen points start at the bottom left, with Y pointing up.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Between split anchors sizeDelta is added to the anchored span, so a negative value insets
    /// the element. In the fourth row the span is 1280×720, which leaves 1240×660; the pivot sits
    /// at (640 - 10, 360 - 10) = (630, 350), so the corners are (10, 20) and (1250, 680).
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[]> CornerCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → bottom-left and top-right screen points (x0, y0, x1, y1)
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0f, 0f], [200f, 100f], [540f, 310f, 740f, 410f] },
        { [1f, 1f], [1f, 1f], [1f, 1f], [-10f, -10f], [100f, 50f], [1170f, 660f, 1270f, 710f] },
        { [0f, 0f], [0f, 0f], [0f, 0f], [20f, 30f], [64f, 64f], [20f, 30f, 84f, 94f] },
        { [0f, 0f], [1f, 1f], [0.5f, 0.5f], [-10f, -10f], [-40f, -60f], [10f, 20f, 1250f, 680f] },
        { [0f, 0.5f], [1f, 0.5f], [0.5f, 0f], [0f, 5f], [-100f, 40f], [50f, 365f, 1230f, 405f] },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Corners_follow_anchors_pivot_position_and_size(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size, float[] expected)
    {
        using var scene = new UiScene();
        var rect = UiFactory.CreateElement("Element", scene.Root);
        rect.Set(V(anchorMin), V(anchorMax), V(pivot), V(position), V(size));
        var corners = rect.GetWorldCorners();
        AssertPoint(new Vector2(expected[0], expected[1]), RectTransform.WorldToScreenPoint(corners[0]));
        AssertPoint(new Vector2(expected[0], expected[3]), RectTransform.WorldToScreenPoint(corners[1]));
        AssertPoint(new Vector2(expected[2], expected[3]), RectTransform.WorldToScreenPoint(corners[2]));
        AssertPoint(new Vector2(expected[2], expected[1]), RectTransform.WorldToScreenPoint(corners[3]));
    }

    /// <summary>
    /// The width and height ratios blend as a geometric mean. For 1920×720 they are 1.5 and 1:
    /// match 0 takes the width, 1 the height, and 0.5 gives sqrt(1.5) ≈ 1.2247, where a plain
    /// average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    public void Canvas_scales_from_its_reference_resolution(int width, int height, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(width, height), new Vector2(1280f, 720f), match), 5);

    [Fact]
    public void A_scaled_canvas_maps_its_units_to_screen_pixels()
    {
        using var scene = new UiScene(2560, 1440);
        var rect = UiFactory.CreateElement("Element", scene.Root);
        rect.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(100f, 50f));
        var corners = rect.GetWorldCorners();
        // The pivot corner is at (1270, 10) units, or (2540, 20) pixels at scale 2, and 100×50
        // units cover 200×100 pixels.
        AssertPoint(new Vector2(2340f, 20f), RectTransform.WorldToScreenPoint(corners[0]));
        AssertPoint(new Vector2(2540f, 120f), RectTransform.WorldToScreenPoint(corners[2]));
        Assert.Equal(new Vector2(1280f, 720f), scene.Canvas.Rect().Size);
    }

    /// <summary>
    /// Expand takes the smaller ratio, so the other axis gains spare units: 800×600 gives
    /// min(0.625, 0.833) = 0.625 and a canvas of 1280×960 units.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0.625f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(720, 1280, 0.5625f)]
    public void An_expanded_canvas_holds_the_whole_reference_layout_on_any_screen(int width, int height, float expected)
    {
        using var scene = new UiScene(width, height);
        scene.Canvas.ScaleMode = CanvasScaleMode.Expand;
        var corner = UiFactory.CreateElement("Corner", scene.Root);
        corner.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10f, 10f));
        var opposite = UiFactory.CreateElement("Opposite", scene.Root);
        opposite.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        scene.Step();
        Assert.Equal(expected, scene.Canvas.ScaleFactor, 5);
        var size = scene.Canvas.RectTransform.Size;
        Assert.True(size.X >= 1280f - 0.01f && size.Y >= 720f - 0.01f, $"the canvas is {size}, smaller than its reference");
        // Its corners are the screen's.
        Assert.Equal(new Vector2(width, height), RectTransform.WorldToScreenPoint(corner.GetWorldCorners()[2]));
        Assert.Equal(Vector2.Zero, RectTransform.WorldToScreenPoint(opposite.GetWorldCorners()[0]));
    }

    [Fact]
    public void Anchored_elements_stay_in_their_corner_when_the_screen_changes_size()
    {
        using var scene = new UiScene();
        var rect = UiFactory.CreateElement("Coins", scene.Root);
        rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 40f));
        // Lays the element out at 1280×720 first, so the next step has a change of size to respond
        // to.
        scene.Step();
        scene.World.Platform.ScreenWidth = 1600;
        scene.World.Platform.ScreenHeight = 720;
        scene.Step();
        // Scale is sqrt(1600/1280) with the default half-and-half match; the corner keeps 20 units of margin.
        float s = MathF.Sqrt(1600f / 1280f);
        var topRight = rect.GetWorldCorners()[2];
        // The margin is 20 units, not pixels: 20 × 1.118 ≈ 22.4 pixels, which puts the corner near
        // (1577.6, 697.6).
        Assert.Equal(1600f - 20f * s, topRight.X, 3);
        Assert.Equal(720f - 20f * s, topRight.Y, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_survives_layout()
    {
        using var scene = new UiScene();
        var rect = UiFactory.CreateElement("Panel", scene.Root);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(10f, 0f), new Vector2(100f, 100f));
        scene.Step();
        var before = rect.GetWorldCorners()[0];
        rect.Transform.Position += new Vector3(50f, -20f, 0f);
        // Several more frames give layout the chance to undo the move. It holds only if the move
        // was carried into AnchoredPosition: at scale 1, (10, 0) becomes (60, -20).
        scene.Step(3);
        Assert.Equal(new Vector2(60f, -20f), rect.AnchoredPosition);
        var after = rect.GetWorldCorners()[0];
        Assert.Equal(before.X + 50f, after.X, 4);
        Assert.Equal(before.Y - 20f, after.Y, 4);
    }

    [Fact]
    public void Rotated_and_scaled_elements_are_hit_where_they_are_drawn()
    {
        using var scene = new UiScene();
        var bar = scene.Panel("Bar", new Vector2(640f, 360f), new Vector2(200f, 20f));
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        scene.Step();
        // Turned by 90 degrees, the bar covers x 630 to 650 and y 260 to 460. This point is hit
        // only when rotated, and the next one, at x 720, would be hit only when unrotated.
        Assert.Same(bar.SceneObject, scene.Ui.Raycast(new Vector2(640f, 440f)));
        Assert.Null(scene.Ui.Raycast(new Vector2(720f, 360f)));

        bar.Transform.LocalEulerAngles = Vector3.Zero;
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);   // an empty bar fill
        scene.Step();
        // With no width the bar has no area, so even its centre must miss.
        Assert.Null(scene.Ui.Raycast(new Vector2(640f, 360f)));
    }

    private static Vector2 V(float[] v) => new(v[0], v[1]);

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
