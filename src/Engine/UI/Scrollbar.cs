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

    // A bar follows what it scrolls: the keys reach the list's items instead.
    public Scrollbar() => Navigable = false;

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
        var grab = SlideGeometry.GrabOffset(HandleRect, e.Position, Direction.Axis());
        _grabOffset = grab ?? 0f;
        if (grab == null) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable && IsPressed) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = HandleRect?.SceneObject.Parent?.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (area == null) return;
        var n = SlideGeometry.Fraction(area, screen, Direction.Axis(), _grabOffset, _size);
        if (n != null) Value = Direction.Reversed() ? 1f - n.Value : n.Value;
    }
}
