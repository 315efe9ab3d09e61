using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A viewport that shows part of a larger content element and moves it by dragging (with inertia) and by the mouse
/// wheel, horizontally, vertically or both, never past the content's edges. The content is a direct child of the
/// viewport; give the viewport a <see cref="RectMask"/> to clip it. Normalized positions run 0..1: 0 at the left and
/// at the bottom. Linked scroll bars show the position and move it.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NotCloned] private bool _dragging;
    [NotCloned] private Vector2 _pointerStart;
    [NotCloned] private Vector2 _contentStart;
    [NotCloned] private Vector2 _previousPosition;
    [NotCloned] private Vector2 _lastNormalized = new(float.NaN);
    [NotCloned] private Vector2 _lastBarValues = new(float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }

    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    public UiEvent<Vector2> ValueChanged { get; private set; } = new();

    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Scroll view '{Name}' needs a RectTransform or a viewport.");

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>The content's extent in the viewport's space (after the last layout).</summary>
    public Rect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            var p = Content.Transform.LocalPosition;
            var s = Content.Transform.LocalScale;
            var r = Content.CachedRect;
            var min = new Vector2(p.X + r.X * s.X, p.Y + r.Y * s.Y);
            return new Rect(min, new Vector2(r.Width * s.X, r.Height * s.Y));
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var view = ViewRect.CachedRect;
        var content = ContentBounds;
        float viewMin = axis == 0 ? view.X : view.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.X : content.Y;
        float contentSize = axis == 0 ? content.Width : content.Height;
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || float.IsNaN(value)) return;
        var view = ViewRect.CachedRect;
        var content = ContentBounds;
        float viewMin = axis == 0 ? view.X : view.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.X : content.Y;
        float contentSize = axis == 0 ? content.Width : content.Height;
        if (contentSize <= viewSize) return;
        float target = viewMin - Math.Clamp(value, 0f, 1f) * (contentSize - viewSize);
        var delta = axis == 0 ? new Vector2(target - contentMin, 0f) : new Vector2(0f, target - contentMin);
        if (delta != Vector2.Zero) Content.AnchoredPosition += delta;
    }

    /// <summary>Moves the content the least distance that shows the element whole (its top or left part when it is larger than the view).</summary>
    public void ScrollIntoView(RectTransform element)
    {
        if (Content == null || !element.Transform.IsChildOf(Content.Transform)) return;
        var view = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCornersFromLayout(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var local = view.ScreenToLocalPoint(new Vector2(c.X, c.Y));
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        var r = view.CachedRect;
        float dx = 0f, dy = 0f;
        if (Horizontal)
        {
            if (max.X > r.X + r.Width) dx = r.X + r.Width - max.X;
            if (min.X + dx < r.X) dx = r.X - min.X;
        }
        if (Vertical)
        {
            if (min.Y < r.Y) dy = r.Y - min.Y;
            if (max.Y + dy > r.Y + r.Height) dy = r.Y + r.Height - max.Y;
        }
        if (dx == 0f && dy == 0f) return;
        Velocity = Vector2.Zero;
        MoveContentTo(Content.AnchoredPosition + new Vector2(dx, dy));
    }

    public void OnInitializePotentialDrag(PointerEvent e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        _dragging = true;
        _pointerStart = ViewRect.ScreenToLocalPoint(e.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        var delta = ViewRect.ScreenToLocalPoint(e.Position) - _pointerStart;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        MoveContentTo(_contentStart + delta);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // Turning the wheel away from the player shows what lies above, or to the right in a horizontal list.
        var delta = Vertical ? new Vector2(0f, -e.ScrollDelta) : new Vector2(-e.ScrollDelta, 0f);
        if (Horizontal && Vertical) delta = new Vector2(0f, -e.ScrollDelta);
        Velocity = Vector2.Zero;
        MoveContentTo(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    /// <summary>Moves the content, kept inside the view; returns how far the edges pushed it back.</summary>
    private Vector2 MoveContentTo(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal) position.X = content.AnchoredPosition.X;
        if (!Vertical) position.Y = content.AnchoredPosition.Y;
        if (position != content.AnchoredPosition) content.AnchoredPosition = position;
        var offset = ClampOffset();
        if (offset != Vector2.Zero) content.AnchoredPosition += offset;
        return offset;
    }

    // How far the content must move to stay inside the view; content smaller than the view stays at its pivot's side.
    private Vector2 ClampOffset()
    {
        var view = ViewRect.CachedRect;
        var bounds = ContentBounds;
        var pivot = Content!.Pivot;
        return new Vector2(
            Horizontal ? AxisOffset(view.X, view.X + view.Width, bounds.X, bounds.X + bounds.Width, pivot.X) : 0f,
            Vertical ? AxisOffset(view.Y, view.Y + view.Height, bounds.Y, bounds.Y + bounds.Height, pivot.Y) : 0f);
    }

    private static float AxisOffset(float viewMin, float viewMax, float min, float max, float pivot)
    {
        float size = max - min;
        float view = viewMax - viewMin;
        if (size < view)
        {
            float spare = view - size;
            min -= spare * pivot;
            max += spare * (1f - pivot);
        }
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    protected internal override void OnFrameStep()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            if (dt > 0f) Velocity = Vector2.Lerp(Velocity, (position - _previousPosition) / dt, MathF.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
            var pushedBack = MoveContentTo(position + Velocity * dt);
            Velocity = new Vector2(pushedBack.X != 0f ? 0f : Velocity.X, pushedBack.Y != 0f ? 0f : Velocity.Y);
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
        if (!_dragging && ClampOffset() != Vector2.Zero) MoveContentTo(Content.AnchoredPosition);
        _previousPosition = Content.AnchoredPosition;

        SyncScrollbars();
        var normalized = NormalizedPosition;
        if (normalized != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            _lastNormalized = normalized;
            if (!first) ValueChanged.Invoke(normalized);
        }
    }

    // A bar the player moved moves the content; otherwise the bars follow the content.
    private void SyncScrollbars()
    {
        var view = ViewRect.CachedRect;
        var content = ContentBounds;
        if (HorizontalScrollbar != null)
        {
            if (!float.IsNaN(_lastBarValues.X) && HorizontalScrollbar.Value != _lastBarValues.X) SetNormalized(0, HorizontalScrollbar.Value);
            HorizontalScrollbar.Size = content.Width > 0f ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            HorizontalScrollbar.SetValueWithoutNotify(GetNormalized(0));
            _lastBarValues.X = HorizontalScrollbar.Value;
        }
        if (VerticalScrollbar != null)
        {
            if (!float.IsNaN(_lastBarValues.Y) && VerticalScrollbar.Value != _lastBarValues.Y) SetNormalized(1, VerticalScrollbar.Value);
            VerticalScrollbar.Size = content.Height > 0f ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            VerticalScrollbar.SetValueWithoutNotify(GetNormalized(1));
            _lastBarValues.Y = VerticalScrollbar.Value;
        }
    }
}
