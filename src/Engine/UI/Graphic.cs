using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Something drawn in an element's rectangle (an image, a text). Graphics that are raycast targets catch the pointer.</summary>
public abstract class Graphic : Component
{
    [NotCloned] private RectTransform? _rectTransform;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether the pointer can hit this graphic (an invisible raycast target still blocks what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a widget applies for its state (normal, highlighted, pressed, disabled); multiplies the colour.</summary>
    public Colour Tint { get; internal set; } = Colour.White;

    public RectTransform RectTransform =>
        _rectTransform ??= GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform on its object.");

    /// <summary>The colour as drawn: colour × tint.</summary>
    public Colour DrawnColour => Colour * Tint;
}
