using System.Numerics;

namespace Game.Tests.Garage;

/// <summary>
/// How far a tyre stands from a body's triangles: the tyre is taken as a prism round its axle (a polygon drawn round
/// the tyre's circle, so it holds the whole tyre), and each triangle near it is tested by separating axes. A negative
/// clearance means the two overlap.
/// </summary>
internal static class TyreClearance
{
    private const int Sides = 24;

    /// <summary>The least gap between the tyre (centre, axle direction, radius, half width) and any of the triangles.</summary>
    public static float Of(Vector3 centre, Vector3 axle, Vector3 up, float radius, float halfWidth, IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        axle = Vector3.Normalize(axle);
        up = Vector3.Normalize(up - axle * Vector3.Dot(up, axle));
        var across = Vector3.Cross(axle, up);
        float outer = radius / MathF.Cos(MathF.PI / Sides);
        var points = new Vector3[2 * Sides];
        var axes = new List<Vector3> { axle };
        var edges = new List<Vector3> { axle };
        for (int i = 0; i < Sides; i++)
        {
            float a = i * MathF.Tau / Sides;
            var spoke = up * MathF.Cos(a) + across * MathF.Sin(a);
            points[i] = centre + spoke * outer - axle * halfWidth;
            points[Sides + i] = centre + spoke * outer + axle * halfWidth;
        }
        for (int i = 0; i < Sides; i++)
        {
            var edge = points[(i + 1) % Sides] - points[i];
            edges.Add(Vector3.Normalize(edge));
            axes.Add(Vector3.Normalize(Vector3.Cross(edge, axle)));
        }
        float reach = MathF.Max(outer, halfWidth) * 1.5f + 0.1f;
        float least = float.PositiveInfinity;
        var tri = new Vector3[3];
        foreach (var (a, b, c) in triangles)
        {
            // Far triangles cannot come near: test only those whose bounds reach the tyre's.
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            if (min.X > centre.X + reach || max.X < centre.X - reach || min.Y > centre.Y + reach || max.Y < centre.Y - reach
                || min.Z > centre.Z + reach || max.Z < centre.Z - reach) continue;
            tri[0] = a;
            tri[1] = b;
            tri[2] = c;
            least = MathF.Min(least, Gap(points, tri, axes, edges));
        }
        return least;
    }

    // The widest gap along any separating axis (negative when every axis overlaps).
    private static float Gap(Vector3[] prism, Vector3[] tri, List<Vector3> prismAxes, List<Vector3> prismEdges)
    {
        float best = float.NegativeInfinity;
        var normal = Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]);
        if (normal.LengthSquared() > 1e-14f) best = MathF.Max(best, Along(Vector3.Normalize(normal), prism, tri));
        foreach (var axis in prismAxes) best = MathF.Max(best, Along(axis, prism, tri));
        for (int i = 0; i < 3; i++)
        {
            var edge = tri[(i + 1) % 3] - tri[i];
            foreach (var e in prismEdges)
            {
                var axis = Vector3.Cross(edge, e);
                if (axis.LengthSquared() < 1e-12f) continue;
                best = MathF.Max(best, Along(Vector3.Normalize(axis), prism, tri));
            }
        }
        return best;
    }

    private static float Along(Vector3 axis, Vector3[] a, Vector3[] b)
    {
        float aMin = float.PositiveInfinity, aMax = float.NegativeInfinity, min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var p in a)
        {
            float d = Vector3.Dot(p, axis);
            aMin = MathF.Min(aMin, d);
            aMax = MathF.Max(aMax, d);
        }
        foreach (var p in b)
        {
            float d = Vector3.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return MathF.Max(min - aMax, aMin - max);
    }
}
