using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (whole numbers if asked), set by pressing on the track or dragging the
/// handle. <see cref="ValueChanged"/> fires on every change of the value. The fill grows from the minimum end up to
/// the handle. The value label (a child "ValueText", say) is the owner's business.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private float _grabOffset;

    public UiEvent<float> ValueChanged { get; private set; } = new();

    /// <summary>Stretched along the slide axis from the minimum end to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along the slide axis; its parent is the area it slides in.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => GameMath.InverseLerp(_minValue, _maxValue, _value);
        set => Value = GameMath.LerpUnclamped(_minValue, _maxValue, GameMath.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float input, bool notify)
    {
        float value = Clamp(input);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(value);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _minValue;
        v = Math.Clamp(v, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Direction.Axis();
        bool reversed = Direction.Reversed();
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) SetAxis(ref min, axis, 1f - n);
            else SetAxis(ref max, axis, n);
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>How far one key press moves the value: a tenth of the range, or 1 for whole numbers.</summary>
    public float KeyStep => _wholeNumbers ? 1f : MathF.Abs(_maxValue - _minValue) / 10f;

    // Right moves the handle to the right on screen (down a reversed slider); on a vertical one Right raises it.
    internal override bool Adjust(int direction)
    {
        if (!IsInteractable) return false;
        int sign = Direction.Axis() == 0 && Direction.Reversed() ? -direction : direction;
        if (_maxValue < _minValue) sign = -sign;
        Value = _value + sign * KeyStep;
        return true;
    }

    public void OnInitializePotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    protected override void OnPressStarted(PointerEvent e)
    {
        // Grabbing the handle keeps it under the finger where it was taken; a press on the track jumps there.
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
        var n = SlideGeometry.Fraction(SlideArea, screen, Direction.Axis(), _grabOffset, handleShare: 0f);
        if (n != null) NormalizedValue = Direction.Reversed() ? 1f - n.Value : n.Value;
    }

    private RectTransform SlideArea =>
        HandleRect?.SceneObject.Parent?.GetComponent<RectTransform>()
        ?? FillRect?.SceneObject.Parent?.GetComponent<RectTransform>()
        ?? GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Slider '{Name}' needs a RectTransform.");
}
