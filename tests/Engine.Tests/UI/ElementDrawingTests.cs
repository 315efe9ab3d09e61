using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Where the drawer puts an element's corners, and the depth raylib's 2D vertices keep through it.</summary>
public sealed class ElementDrawingTests
{
    private const float ScreenHeight = 720f;

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.2f, 0f)]    // a pop grows every axis
    [InlineData(1.15f, 20f)]  // and wobbles about z
    [InlineData(0.9f, -35f)]
    public void An_element_is_drawn_at_its_screen_corners_and_keeps_the_vertex_depth(float scale, float turn)
    {
        using var scene = new UiScene();
        var rect = UiFactory.CreateElement("Coin", scene.Root);
        rect.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(-100f, -40f), new Vector2(34f, 34f));
        rect.Transform.LocalScale = new Vector3(scale);
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        var corners = rect.GetWorldCorners();
        var m = UiDrawer.ElementMatrix(rect.Transform.LocalToWorldMatrix, ScreenHeight);
        var r = rect.Rect;

        // raylib's first 2D vertices sit at depth −1 + a little: at −1.1 they fall behind the far plane and vanish.
        foreach (float depth in new[] { -0.999f, -0.5f })
        {
            var topLeft = Vector3.Transform(new Vector3(r.X, -(r.Y + r.Height), depth), m);
            Assert.Equal(depth, topLeft.Z, 1e-5f);
            Assert.Equal(corners[1].X, topLeft.X, 0.01f);
            Assert.Equal(ScreenHeight - corners[1].Y, topLeft.Y, 0.01f);
        }
        var bottomRight = Vector3.Transform(new Vector3(r.X + r.Width, -r.Y, -0.999f), m);
        Assert.Equal(corners[3].X, bottomRight.X, 0.01f);
        Assert.Equal(ScreenHeight - corners[3].Y, bottomRight.Y, 0.01f);
    }
}
