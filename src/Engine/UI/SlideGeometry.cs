using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Pointer arithmetic shared by the widgets with a handle that slides along an area (slider, scroll bar).</summary>
internal static class SlideGeometry
{
    /// <summary>
    /// When a press lands on the handle, how far from its centre (along the axis), so dragging keeps that grip;
    /// null for a press elsewhere.
    /// </summary>
    public static float? GrabOffset(RectTransform? handle, Vector2 screen, int axis)
    {
        if (handle == null || !handle.ContainsScreenPoint(screen)) return null;
        var local = handle.ScreenToLocalPoint(screen);
        var centre = handle.CachedRect.Center;
        return axis == 0 ? local.X - centre.X : local.Y - centre.Y;
    }

    /// <summary>
    /// Where along the area (0..1) the handle's centre comes to lie under the pointer; the handle covers
    /// <paramref name="handleShare"/> of the area, so its centre travels over the rest. Null for an empty area.
    /// </summary>
    public static float? Fraction(RectTransform area, Vector2 screen, int axis, float grabOffset, float handleShare)
    {
        var local = area.ScreenToLocalPoint(screen);
        var rect = area.CachedRect;
        float p = (axis == 0 ? local.X : local.Y) - grabOffset;
        float start = axis == 0 ? rect.X : rect.Y;
        float length = axis == 0 ? rect.Width : rect.Height;
        float travel = length * (1f - handleShare);
        if (travel <= 0f) return null;
        return GameMath.Clamp01((p - start - length * handleShare * 0.5f) / travel);
    }
}
