using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A bar whose handle shows a value from 0 to 1 (a scroll position, a level); <see cref="Size"/> is the handle's
/// share of the bar. Dragging the handle or pressing on the track sets the value, in steps if asked.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private float _grabOffset;

    public UiEvent<float> ValueChanged { get; private set; } = new();

    /// <summary>The handle, anchored over its share of its parent (the sliding area).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set { _size = GameMath.Clamp01(value); UpdateVisuals(); }
    }

    /// <summary>0 or 1 for a continuous value; otherwise the number of positions the value snaps to.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set { _numberOfSteps = Math.Max(0, value); Set(_value, notify: true); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float input, bool notify)
    {
        float v = float.IsNaN(input) ? 0f : GameMath.Clamp01(input);
        if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float start = _value * (1f - _size);
        if (Direction.Reversed()) start = 1f - start - _size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Direction.Axis() == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.SetAnchors(min, max);
    }

    public void OnInitializePotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    protected override void OnPressStarted(PointerEvent e)
    {
        _grabOffset = 0f;
        if (HandleRect != null && HandleRect.ContainsScreenPoint(e.Position))
        {
            var local = HandleRect.ScreenToLocalPoint(e.Position);
            var centre = HandleRect.CachedRect.Center;
            _grabOffset = Direction.Axis() == 0 ? local.X - centre.X : local.Y - centre.Y;
        }
        else
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable && IsPressed) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = HandleRect?.SceneObject.Parent?.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (area == null) return;
        var local = area.ScreenToLocalPoint(screen);
        var rect = area.CachedRect;
        int axis = Direction.Axis();
        float p = (axis == 0 ? local.X : local.Y) - _grabOffset;
        float lo = axis == 0 ? rect.X : rect.Y;
        float travel = (axis == 0 ? rect.Width : rect.Height) * (1f - _size);
        if (travel <= 0f) return;
        // The handle's centre follows the pointer; the value is where its start lies along the travel.
        float n = GameMath.Clamp01((p - lo - (axis == 0 ? rect.Width : rect.Height) * _size * 0.5f) / travel);
        Value = Direction.Reversed() ? 1f - n : n;
    }
}
