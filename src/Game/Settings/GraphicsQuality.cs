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
/// the player has not picked one: a graphics card takes High; software GL takes the one that held 60 frames per second
/// in "Level1" under the bench's windowed lines (`-- quality`: Low 74, Medium 58, High 47 fps under Mesa's llvmpipe).
/// </summary>
public static class GraphicsPresets
{
    public const GraphicsQuality SoftwareDefault = GraphicsQuality.Low;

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
