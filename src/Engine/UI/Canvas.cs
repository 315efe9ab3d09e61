using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A screen-overlay canvas: the root of a user-interface tree, laid out at a reference resolution and scaled to fit
/// the screen (the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/>, geometrically).
/// Its world space is the screen's pixels, origin bottom left, y up. Canvases with a higher sort order draw on top
/// and take the pointer first. A canvas inside another canvas is laid out as an ordinary element of it.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>How the reference resolution is fitted to the screen.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    public int SortOrder { get; set; }

    /// <summary>
    /// The arrow keys and the D-pad move the focus only inside an open window (a trapping <see cref="ModalPanel"/>);
    /// elsewhere they belong to the game (steering in a run), and Tab, Enter and the pad's A still reach the widgets.
    /// </summary>
    public bool ArrowKeysOnlyInModals { get; set; }

    /// <summary>
    /// The canvas fills the whole screen even while a strip holds the top of it (<see cref="UiSystem.ReservedTop"/>):
    /// the strip's own canvas, and what is meant to cover everything.
    /// </summary>
    public bool IgnoresReservedTop { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public bool IsRoot => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The screen the canvas fills: the window's size, or the platform's screen size headless.</summary>
    public Vector2 ScreenSize =>
        World.GetSystem<UiSystem>()?.ScreenSize ?? new Vector2(World.Platform.ScreenWidth, World.Platform.ScreenHeight);

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    /// <summary>The scale of a whole reference layout kept on screen: the smaller of the width and height ratios.</summary>
    public static float ComputeExpandedScaleFactor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    internal void FitToScreen(RectTransform rect)
    {
        var screen = ScreenSize;
        // Below a strip at the top the canvas is laid out in the screen that is left, so nothing goes under the strip.
        float reserved = IgnoresReservedTop ? 0f : Math.Clamp(World.GetSystem<UiSystem>()?.ReservedTop ?? 0f, 0f, screen.Y * 0.5f);
        var area = new Vector2(screen.X, screen.Y - reserved);
        ScaleFactor = ScaleMode == CanvasScaleMode.Expand
            ? ComputeExpandedScaleFactor(area, ReferenceResolution)
            : ComputeScaleFactor(area, ReferenceResolution, MatchWidthOrHeight);
        rect.PlaceAsCanvas(area / ScaleFactor, area * 0.5f, ScaleFactor);
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>()?.Register(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);
}
