namespace Engine.Mathematics;

/// <summary>Scalar helpers with the game's conventions: lerps clamp their factor, angles are degrees.</summary>
public static class GameMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Standard gravity at the earth's surface, m/s²: the physics world's default pull and the particles' fall.</summary>
    public const float StandardGravity = 9.81f;

    public static float Clamp(float x, float lo, float hi) => x < lo ? lo : (x > hi ? hi : x);
    public static int Clamp(int x, int lo, int hi) => x < lo ? lo : (x > hi ? hi : x);
    public static float Clamp01(float x) => Clamp(x, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>(v − a) / (b − a) clamped to [0, 1]; 0 when a = b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>x wrapped into [0, length).</summary>
    public static float Repeat(float x, float length)
    {
        float r = x - MathF.Floor(x / length) * length;
        return r >= length ? 0f : r;
    }

    /// <summary>Shortest signed difference from a to b in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Angle lerp the shortest way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Angle in [0, 360).</summary>
    public static float NormalizeAngle(float degrees) => Repeat(degrees, 360f);

    /// <summary>Angle in (−180, 180].</summary>
    public static float SignedAngle(float degrees)
    {
        float a = Repeat(degrees, 360f);
        return a > 180f ? a - 360f : a;
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>
    /// Critically damped follow: closes on the target in about smoothTime without overshooting it, carrying its speed in
    /// velocity from call to call (a cheap polynomial stands in for the exponential).
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }
        return output;
    }
}
