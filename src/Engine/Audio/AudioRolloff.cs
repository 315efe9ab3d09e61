using Engine.Mathematics;

namespace Engine.Audio;

/// <summary>How a 3D source's level and side follow from where it is heard.</summary>
public static class AudioRolloff
{
    /// <summary>Logarithmic roll-off: 1 up to the minimum distance, minimum ÷ distance up to the maximum, held beyond.</summary>
    public static float Logarithmic(float distance, float minDistance, float maxDistance)
    {
        float max = MathF.Max(minDistance, maxDistance);
        float d = Math.Clamp(distance, minDistance, max);
        return minDistance / d;
    }

    /// <summary>
    /// Left and right gains for a source: the level blends from 1 (flat) to the roll-off (3D) by the spatial blend,
    /// and a 3D source leans to the side it lies on (pan −1 left … 1 right) without changing the centre level.
    /// </summary>
    public static (float Left, float Right) StereoGains(float rolloff, float pan, float spatialBlend)
    {
        float level = GameMath.LerpUnclamped(1f, rolloff, spatialBlend);
        float p = Math.Clamp(pan, -1f, 1f) * spatialBlend;
        return (level * (1f - MathF.Max(0f, p)), level * (1f + MathF.Min(0f, p)));
    }
}
