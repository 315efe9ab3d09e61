using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Sky, fog, ambient light, shadows and the world's curvature: one set per world, reset when a scene unloads.</summary>
public sealed class RenderSettings
{
    public Colour SkyTopColour { get; set; } = new(0.25f, 0.47f, 0.82f);
    public Colour SkyHorizonColour { get; set; } = new(0.72f, 0.83f, 0.93f);
    public Colour SkyGroundColour { get; set; } = new(0.42f, 0.45f, 0.44f);

    /// <summary>Ambient light from above and from below (hemisphere ambient).</summary>
    public Colour AmbientSkyColour { get; set; } = new(0.42f, 0.47f, 0.56f);
    public Colour AmbientGroundColour { get; set; } = new(0.25f, 0.23f, 0.2f);

    public bool Fog { get; set; } = true;
    public Colour FogColour { get; set; } = new(0.72f, 0.83f, 0.93f);

    /// <summary>Linear fog: clear up to the start distance, fully fogged at the end distance.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 300f;

    public bool Shadows { get; set; } = true;

    /// <summary>Side of the square the sun's shadow map covers, in metres, centred ahead of the camera.</summary>
    public float ShadowDistance { get; set; } = 60f;

    /// <summary>Shadow map size in texels (a power of two, 512 to 4096).</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>0 = no shadow, 1 = black shadow.</summary>
    public float ShadowStrength { get; set; } = 0.65f;

    /// <summary>Curvature vector of the horizon bend (see <see cref="CurvedWorld"/>); (0, 0, 0) draws the world unbent.</summary>
    public Vector3 Curvature { get; set; }

    public void Reset()
    {
        var fresh = new RenderSettings();
        SkyTopColour = fresh.SkyTopColour;
        SkyHorizonColour = fresh.SkyHorizonColour;
        SkyGroundColour = fresh.SkyGroundColour;
        AmbientSkyColour = fresh.AmbientSkyColour;
        AmbientGroundColour = fresh.AmbientGroundColour;
        Fog = fresh.Fog;
        FogColour = fresh.FogColour;
        FogStart = fresh.FogStart;
        FogEnd = fresh.FogEnd;
        Shadows = fresh.Shadows;
        ShadowDistance = fresh.ShadowDistance;
        ShadowMapSize = fresh.ShadowMapSize;
        ShadowStrength = fresh.ShadowStrength;
        Curvature = fresh.Curvature;
    }
}
