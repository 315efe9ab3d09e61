using Engine.Mathematics;

namespace Game.Content.Models;

/// <summary>What grows and stands along a theme's road.</summary>
public enum SceneryKind { Coast, Canyon, City }

/// <summary>
/// The look of a world: sky, fog, ambient light, the sun (its angles, colour and strength), the ground beside the
/// road and what stands along it, and how strongly street lamps and windows glow.
/// </summary>
public sealed record WorldTheme
{
    public required string Name { get; init; }
    public required string DisplayName { get; init; }
    public required SceneryKind Scenery { get; init; }
    public required Colour SkyTop { get; init; }
    public required Colour SkyHorizon { get; init; }
    public required Colour SkyGround { get; init; }
    public required Colour Fog { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required Colour AmbientSky { get; init; }
    public required Colour AmbientGround { get; init; }

    /// <summary>The sun's rotation angles (pitch below the horizon line, yaw) in degrees.</summary>
    public required float SunPitch { get; init; }
    public required float SunYaw { get; init; }
    public required Colour SunColor { get; init; }
    public required float SunIntensity { get; init; }
    public float ShadowStrength { get; init; } = 0.65f;

    public required Colour Ground { get; init; }
    public required Colour Asphalt { get; init; }
    public required Colour Marking { get; init; }

    /// <summary>Glow of lamp heads and lit windows (0 by day).</summary>
    public required float LampGlow { get; init; }

    /// <summary>How strongly the player's car lights its own way (0 by day, 1 at night).</summary>
    public float CarLamps { get; init; }
}
