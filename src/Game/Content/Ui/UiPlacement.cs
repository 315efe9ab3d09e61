/*
 * Chainable helpers that set a component's rectangle, or a button's caption size, and return that
 * same component, so placement can follow directly on the call that created it. The named corners
 * are fractions of the parent, with Y growing upwards from (0, 0) at the bottom left.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Content.Ui;

/// <summary>Placing level UI elements by corner: anchor, pivot, offset and size in canvas units (1280×720 reference).</summary>
internal static class UiPlacement
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The anchor doubles as the pivot, so with TopRight an inward offset is negative on both axes.
    /// </summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 offset, Vector2 size) where T : Component
    {
        c.Rect().Set(anchor, anchor, anchor, offset, size);
        return c;
    }

    public static T At<T>(this T c, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) where T : Component
    {
        c.Rect().Set(anchor, anchor, pivot, offset, size);
        return c;
    }

    public static T Fill<T>(this T c, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) where T : Component
    {
        c.Rect().Stretch(left, bottom, right, top);
        return c;
    }

    /// <summary>
    /// Without a Text beneath the button, the size is skipped.
    /// </summary>
    public static T Label<T>(this T button, int fontSize) where T : Component
    {
        var text = button.GetComponentInChildren<Text>();
        if (text != null) text.FontSize = fontSize;
        return button;
    }
}
