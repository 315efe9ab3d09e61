using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, laid out in its parent's rectangle: anchors (fractions of the parent
/// where the corners attach), a pivot (the fraction of the own rectangle that sits at the anchored position), the
/// anchored position (pivot relative to the anchors) and the size delta (size beyond the anchors' span).
/// The element's transform follows: its local position is the pivot in the parent's space, so rotations and scales
/// of the transform turn and grow the element about its pivot. Moving the transform directly moves the anchored
/// position with it. Space is the canvas's: units that the canvas scales to screen pixels, origin bottom left, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout results: the own rectangle relative to the pivot, the anchor reference point in the parent's space,
    // the parent's rectangle and the local position last written to the transform.
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Vector2 _anchorReference;
    private Rect _parentRect;
    private Vector2 _writtenPosition;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Refresh(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Refresh(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Refresh(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Refresh(); } }

    public Vector2 AnchoredPosition
    {
        get { AdoptTransformMove(); return _anchoredPosition; }
        set
        {
            _anchoredPosition = value;
            Refresh();
        }
    }

    /// <summary>Sets both anchors at once: (0,0)-(1,1) stretches over the parent, equal anchors pin to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        Refresh();
    }

    /// <summary>Anchors, pivot, position and size in one go (fewer layout passes while building).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        AdoptTransformMove();
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Refresh();
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        Set(Vector2.Zero, Vector2.One, _pivot,
            new Vector2(left * (1f - _pivot.X) - right * _pivot.X, bottom * (1f - _pivot.Y) - top * _pivot.Y),
            new Vector2(-left - right, -bottom - top));

    /// <summary>The own rectangle, relative to the pivot, in the element's local space.</summary>
    public Rect Rect { get { Refresh(); return _rect; } }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        Refresh();
        _sizeDelta += size - _rect.Size;
        Refresh();
    }

    /// <summary>The four corners in world space (the canvas's screen pixels): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Refresh();
        GetWorldCornersFromLayout(corners);
    }

    /// <summary>The corners from the last layout, without refreshing it (the drawing pass just laid everything out).</summary>
    internal void GetWorldCornersFromLayout(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(_rect.X, _rect.Y + _rect.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(_rect.X + _rect.Width, _rect.Y + _rect.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(_rect.X + _rect.Width, _rect.Y, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The screen point of a world point on a screen-overlay canvas (no camera): its x and y, in pixels.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);

    /// <summary>Whether a screen point lies on the element, after its rotation and scale; uses the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var scale = Transform.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return false;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in the element's local space (relative to its pivot).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Brings this element and its ancestors up to date with their parents' rectangles.</summary>
    public void Refresh()
    {
        var parentObject = SceneObject.Parent;
        var parent = parentObject?.GetComponent<RectTransform>();
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            canvas.FitToScreen(this);
            return;
        }
        if (parent != null)
        {
            parent.Refresh();
            parentObject!.GetComponent<LayoutGroup>()?.ArrangeIfEnabled(parent);
            Layout(parent._rect);
        }
        else
        {
            Layout(default);
        }
    }

    /// <summary>Lays this element out in its parent's rectangle (full passes walk down from the canvas with this).</summary>
    internal void Layout(Rect parentRect)
    {
        AdoptTransformMove();
        _parentRect = parentRect;
        var anchorLow = parentRect.Min + parentRect.Size * _anchorMin;
        var anchorHigh = parentRect.Min + parentRect.Size * _anchorMax;
        var size = anchorHigh - anchorLow + _sizeDelta;
        _anchorReference = anchorLow + (anchorHigh - anchorLow) * _pivot;
        _rect = new Rect(-_pivot * size, size);
        WritePosition(_anchorReference + _anchoredPosition);
    }

    /// <summary>The canvas places its own rectangle: centred on the screen, scaled to pixels.</summary>
    internal void PlaceAsCanvas(Vector2 canvasSize, Vector2 screenCenter, float scale)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
        _sizeDelta = canvasSize;
        _anchoredPosition = Vector2.Zero;
        _rect = new Rect(-canvasSize * 0.5f, canvasSize);
        Transform.Position = new Vector3(screenCenter, 0f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        _writtenPosition = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _anchorReference = _writtenPosition;
    }

    internal Rect CachedRect => _rect;

    /// <summary>A layout group places a child: plain assignment, laid out by the pass that follows.</summary>
    internal void SetByLayout(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AdoptTransformMove();
        _anchorMin = _anchorMax = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
    }

    /// <summary>A layout group that fits its content resizes its own element along one axis.</summary>
    internal void ResizeByLayout(int axis, float size)
    {
        float current = axis == 0 ? _rect.Width : _rect.Height;
        if (current == size) return;
        if (axis == 0) _sizeDelta.X += size - current; else _sizeDelta.Y += size - current;
        Layout(_parentRect);
    }
    internal Rect ParentRect => _parentRect;

    // The transform was moved by someone else (an animation): carry the move into the anchored position.
    private void AdoptTransformMove()
    {
        var p = Transform.LocalPosition;
        if (p.X != _writtenPosition.X || p.Y != _writtenPosition.Y)
        {
            _anchoredPosition = new Vector2(p.X, p.Y) - _anchorReference;
            _writtenPosition = new Vector2(p.X, p.Y);
        }
    }

    private void WritePosition(Vector2 position)
    {
        var p = Transform.LocalPosition;
        if (p.X != position.X || p.Y != position.Y) Transform.LocalPosition = new Vector3(position, p.Z);
        _writtenPosition = position;
    }
}
