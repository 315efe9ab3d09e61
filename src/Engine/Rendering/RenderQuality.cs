namespace Engine.Rendering;

/// <summary>
/// How much the renderer spends on a frame: the knobs a graphics preset sets. Unlike <see cref="RenderSettings"/>
/// (a scene's look) they hold across scene changes; the defaults are the full look.
/// </summary>
public sealed class RenderQuality
{
    private float _drawDistance = float.PositiveInfinity;
    private float _detailDistanceScale = 1f;
    private float _shadowDistanceScale = 1f;
    private float _shadowResolutionScale = 1f;
    private float _particleShare = 1f;

    /// <summary>Sun shadows at all (a scene may still turn them off in its settings).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// The farthest anything is drawn, in metres. The far plane is the nearest of this, the camera's own far plane
    /// and, with fog on, the fog's end (nothing beyond it shows through the fog).
    /// </summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = Positive(value, nameof(DrawDistance));
    }

    /// <summary>Stretches the distances at which meshes switch to their coarser stand-ins (2 keeps full detail twice as far).</summary>
    public float DetailDistanceScale
    {
        get => _detailDistanceScale;
        set => _detailDistanceScale = Positive(value, nameof(DetailDistanceScale));
    }

    /// <summary>Scales the scene's shadow distance (the side of the square the sun's shadows cover near the car).</summary>
    public float ShadowDistanceScale
    {
        get => _shadowDistanceScale;
        set => _shadowDistanceScale = Positive(value, nameof(ShadowDistanceScale));
    }

    /// <summary>Scales the scene's shadow map size (the result is a power of two from 512 to 4096 texels).</summary>
    public float ShadowResolutionScale
    {
        get => _shadowResolutionScale;
        set => _shadowResolutionScale = Positive(value, nameof(ShadowResolutionScale));
    }

    /// <summary>The share of a particle system's live particles drawn (1 draws all); the simulation keeps them all, so a seeded run does not change.</summary>
    public float ParticleShare
    {
        get => _particleShare;
        set => _particleShare = value is > 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(ParticleShare), value, "ParticleShare is above 0 and at most 1.");
    }

    /// <summary>Of <paramref name="count"/> live particles, how many are drawn.</summary>
    public int ParticlesDrawn(int count) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(count * _particleShare));

    private static float Positive(float value, string name) =>
        value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be above 0.");
}
