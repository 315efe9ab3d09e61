using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A strip that holds the top of the screen: canvases are laid out below it, unless they ignore it.</summary>
public sealed class ReservedTopTests
{
    [Theory]
    // window, reserved pixels, scale mode → the top bar's top edge and the bottom button's bottom edge on the screen
    [InlineData(1280, 720, 0f, CanvasScaleMode.Expand, 720f, 0f)]
    [InlineData(1280, 720, 64f, CanvasScaleMode.Expand, 656f, 0f)]
    [InlineData(2560, 1440, 128f, CanvasScaleMode.Expand, 1312f, 0f)]
    [InlineData(1280, 720, 64f, CanvasScaleMode.MatchWidthOrHeight, 656f, 0f)]
    public void Top_anchored_elements_move_below_the_strip_and_bottom_ones_stay(int width, int height, float reserved, CanvasScaleMode mode, float top, float bottom)
    {
        using var scene = new UiScene(width, height);
        scene.Canvas.ScaleMode = mode;
        var bar = UiFactory.CreateElement("TopBar", scene.Root);
        bar.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 60f));
        var button = UiFactory.CreateElement("Button", scene.Root);
        button.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f));
        scene.Ui.ReservedTop = reserved;
        scene.Ui.LayoutAll();
        Assert.Equal(top, bar.GetWorldCorners()[1].Y, 2);
        Assert.Equal(bottom, button.GetWorldCorners()[0].Y, 2);
        Assert.InRange(bar.GetWorldCorners()[0].X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_canvas_that_ignores_the_strip_keeps_the_whole_screen()
    {
        using var scene = new UiScene();
        scene.Canvas.IgnoresReservedTop = true;
        var bar = UiFactory.CreateElement("TopBar", scene.Root);
        bar.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 60f));
        scene.Ui.ReservedTop = 64f;
        scene.Ui.LayoutAll();
        Assert.Equal(720f, bar.GetWorldCorners()[1].Y, 2);
    }
}
