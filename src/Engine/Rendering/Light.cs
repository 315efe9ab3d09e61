using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>What a light is: the sun, or a lamp that lights what is near it.</summary>
public enum LightKind
{
    /// <summary>Shines along its object's forward everywhere; the first enabled one is the sun.</summary>
    Directional,

    /// <summary>A cone along its object's forward, out to its range (a headlamp).</summary>
    Spot,

    /// <summary>All round, out to its range.</summary>
    Point,
}

/// <summary>
/// A light. The first enabled directional light is the sun (it lights the world and casts the shadow map); spot and
/// point lights light what lies within their range, the few nearest the camera each frame.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Colour Colour { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Casts the shadow map (when the world's render settings allow shadows); the sun only.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Distance in metres at which a spot or point light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full angle of a spot light's cone in degrees; its edge softens over the outer quarter.</summary>
    public float SpotAngle { get; set; } = 40f;

    public bool IsLocal => Kind != LightKind.Directional;

    protected internal override void OnEnable() => RenderSystem.For(World).Lights.Add(this);
    protected internal override void OnDisable() => RenderSystem.For(World).Lights.Remove(this);
}
