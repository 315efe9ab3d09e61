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

    public static RenderQuality Of(GraphicsQuality quality) => quality switch
    {
        // Low draws no shadow map: under software GL it is the largest single cost of a frame.
        GraphicsQuality.Low => new RenderQuality(ShadowMapShare: 0f, ShadowDistanceShare: 0f, DrawDistanceShare: 0.35f, ParticleShare: 0.3f),
        GraphicsQuality.Medium => new RenderQuality(ShadowMapShare: 0.5f, ShadowDistanceShare: 0.7f, DrawDistanceShare: 0.55f, ParticleShare: 0.6f),
        _ => RenderQuality.Full,
    };

    public static GraphicsQuality DefaultFor(bool softwareDevice) => softwareDevice ? SoftwareDefault : GraphicsQuality.High;

    public static string Label(GraphicsQuality quality) => quality.ToString();
}
