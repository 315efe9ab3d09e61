using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward. The first enabled one lights the world.</summary>
public sealed class Light : Component
{
    public Colour Colour { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Casts the shadow map (when the world's render settings allow shadows).</summary>
    public bool Shadows { get; set; } = true;

    protected internal override void OnEnable() => RenderSystem.For(World).Lights.Add(this);
    protected internal override void OnDisable() => RenderSystem.For(World).Lights.Remove(this);
}
