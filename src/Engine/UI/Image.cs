using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A filled rectangle in the element's rect: a flat colour, optionally with rounded corners and an outline, or a sprite tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Engine.Rendering.Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units; half the shorter side makes a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    public float OutlineWidth { get; set; }
    public Colour OutlineColour { get; set; } = Colour.Black;
}
