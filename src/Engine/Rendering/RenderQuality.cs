namespace Engine.Rendering;

/// <summary>
/// How much of each scene's own look the renderer draws: shares of the scene's shadow-map size (0: no shadow map at
/// all), shadow distance and camera far plane, and of its particles. Only the picture changes; the simulation (and so
/// a seeded run) does not.
/// </summary>
public sealed record RenderQuality(float ShadowMapShare, float ShadowDistanceShare, float DrawDistanceShare, float ParticleShare)
{
    /// <summary>Every scene as it is built.</summary>
    public static readonly RenderQuality Full = new(1f, 1f, 1f, 1f);

    public bool DrawsShadows => ShadowMapShare > 0f;

    /// <summary>The shadow map's side for a scene that asks for the given one (at least 512 texels while shadows are drawn).</summary>
    public int ShadowMapSize(int asked) => Math.Max(512, (int)(asked * ShadowMapShare));

    public float ShadowDistance(float asked) => asked * ShadowDistanceShare;

    public float FarClip(float asked) => asked * DrawDistanceShare;

    /// <summary>Of <paramref name="count"/> live particles, how many are drawn.</summary>
    public int ParticlesDrawn(int count) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(count * Math.Clamp(ParticleShare, 0f, 1f)));
}
