using Engine.Rendering;

namespace Game.Settings;

/// <summary>The graphics presets of the Display page, in its order.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}

/// <summary>
/// What each preset draws of a scene's own look (High is the scene as built), and the preset a renderer starts on when
/// the player has not picked one: a graphics card takes High; software GL takes Medium, which keeps the shadows near
/// the car and holds 60 frames per second in "Level1" with room to spare for a busy machine (`-- quality` under Mesa's
/// llvmpipe on a quiet machine: Low 91, Medium 85, High 74 fps; High fell to about 50 under heavy load).
/// </summary>
public static class GraphicsPresets
{
    public const GraphicsQuality SoftwareDefault = GraphicsQuality.Medium;

    /// <summary>Sets the renderer's knobs to the preset's.</summary>
    public static void Apply(GraphicsQuality quality, RenderQuality knobs)
    {
        var (shadows, shadowResolution, shadowDistance, drawDistance, detailDistance, particles) = quality switch
        {
            // Low draws no shadow map: under software GL it is the largest single cost of a frame.
            GraphicsQuality.Low => (false, 0.5f, 0.5f, 300f, 0.6f, 0.3f),
            GraphicsQuality.Medium => (true, 0.5f, 0.7f, 380f, 0.8f, 0.6f),
            _ => (true, 1f, 1f, float.PositiveInfinity, 1f, 1f),
        };
        knobs.Shadows = shadows;
        knobs.ShadowResolutionScale = shadowResolution;
        knobs.ShadowDistanceScale = shadowDistance;
        knobs.DrawDistance = drawDistance;
        knobs.DetailDistanceScale = detailDistance;
        knobs.ParticleShare = particles;
    }

    public static GraphicsQuality DefaultFor(bool softwareDevice) => softwareDevice ? SoftwareDefault : GraphicsQuality.High;

    public static string Label(GraphicsQuality quality) => quality.ToString();
}
