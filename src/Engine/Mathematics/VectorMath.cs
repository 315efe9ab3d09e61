/*
 * Vector3 helpers that return a defined result for zero-length or nearly zero input instead of
 * dividing by it.
 */
using System.Numerics;

namespace Engine.Mathematics;

public static class VectorMath
{
    /// <summary>Unsigned angle between two vectors in degrees, [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine just past ±1, where Acos would return NaN.
        float cos = GameMath.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(cos) * GameMath.Rad2Deg;
    }

    /// <summary>Signed angle from a to b about axis, in (−180, 180].</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        // From +X to +Y the cross product is +Z, so axis +Z gives 90 and −Z gives −90. A zero dot
        // product keeps the positive angle.
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        // Dividing by the squared length lets the normal have any length: v (1, 3, 0) with normal
        // (0, 2, 0) gives (1, 0, 0).
        float sq = normal.LengthSquared();
        if (sq < 1e-15f) return v;
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, GameMath.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // Returning the target itself prevents overshoot and a division by zero.
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.Zero;
    }
}
