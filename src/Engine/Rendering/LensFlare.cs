using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A glow with streaks and ghosts drawn over the view where its object appears on screen; <see cref="Brightness"/>
/// scales its size and strength (brake lights double and halve it).
/// </summary>
public sealed class LensFlare : Component
{
    public float Brightness { get; set; } = 1f;
    public Colour Colour { get; set; } = new(1f, 0.9f, 0.7f);

    /// <summary>Glow radius at brightness 1, as a fraction of the screen height.</summary>
    public float Size { get; set; } = 0.12f;

    /// <summary>Draw the ghost rings along the line through the screen centre (for the sun).</summary>
    public bool Ghosts { get; set; } = true;

    /// <summary>Follows the world's bend; off for the sun and other things at infinity.</summary>
    public bool Bends { get; set; } = true;

    protected internal override void OnEnable() => RenderSystem.For(World).Flares.Add(this);
    protected internal override void OnDisable() => RenderSystem.For(World).Flares.Remove(this);
}
