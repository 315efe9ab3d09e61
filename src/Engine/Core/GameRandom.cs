using System.Numerics;

namespace Engine.Core;

/// <summary>The one shared, seedable random generator of a world.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Integer in [a, b): b excluded; a when b ≤ a.</summary>
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>Float in [a, b]: both ends possible.</summary>
    public float Range(float a, float b)
    {
        return Scale(a, b, _random.Next(0, FloatSteps + 1));
    }

    // 2^24 + 1 evenly spaced values including both ends.
    internal const int FloatSteps = 1 << 24;

    internal static float Scale(float a, float b, int step) =>
        step >= FloatSteps ? b : a + (b - a) * (step / (float)FloatSteps);

    /// <summary>Float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
