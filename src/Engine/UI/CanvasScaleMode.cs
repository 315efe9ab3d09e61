namespace Engine.UI;

/// <summary>How a canvas fits its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scales by a blend of the width and height ratios; a screen of another shape crops the layout's sides or top.</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// Scales by the smaller ratio, so the canvas is at least the reference size both ways: a layout made for the
    /// reference fits whole on any screen, and a screen of another shape adds room instead of cutting some off.
    /// </summary>
    Expand,
}
