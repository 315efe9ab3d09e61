using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The lever rule: masses mᵢ at ground-plane points pᵢ (relative to the centre of mass) with Σ mᵢ = M and
/// Σ mᵢ·pᵢ = 0, the minimum-norm solution. Collinear wheels fall back to the rule along their line; a single point
/// carries everything. Negative shares (centre of mass outside the wheels) are clipped and the rest rescaled to M.
/// </summary>
public static class SprungMass
{
    public static void Solve(ReadOnlySpan<Vector2> points, float totalMass, Span<float> masses)
    {
        int n = points.Length;
        if (masses.Length < n) throw new ArgumentException("Need one mass slot per point.", nameof(masses));
        if (n == 0) return;
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0, scale = 0;
        foreach (var p in points)
        {
            sx += p.X; sz += p.Y; sxx += p.X * p.X; sxz += p.X * p.Y; szz += p.Y * p.Y;
            scale = Math.Max(scale, Math.Abs(p.X) + Math.Abs(p.Y));
        }
        double eps = 1e-9 * Math.Max(1.0, Math.Pow(scale, 4)) * n * n;

        // Normal equations of the minimum-norm problem: (A·Aᵀ)·λ = (M, 0, 0) with rows 1, x, z of A.
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double c11 = a22 * a33 - a23 * a23, c12 = a13 * a23 - a12 * a33, c13 = a12 * a23 - a13 * a22;
        double det = a11 * c11 + a12 * c12 + a13 * c13;
        double l0, l1, l2;
        if (Math.Abs(det) > eps)
        {
            l0 = totalMass * c11 / det;
            l1 = totalMass * c12 / det;
            l2 = totalMass * c13 / det;
        }
        else
        {
            // All points on one line (or one point): solve along the line's main direction.
            double vx = sxx - sx * sx / n, vz = szz - sz * sz / n;
            bool alongX = vx >= vz;
            double s1 = alongX ? sx : sz, s2 = alongX ? sxx : szz;
            double d = n * s2 - s1 * s1;
            if (Math.Abs(d) > eps)
            {
                double lc = totalMass * s2 / d, lk = -totalMass * s1 / d;
                l0 = lc;
                l1 = alongX ? lk : 0;
                l2 = alongX ? 0 : lk;
            }
            else
            {
                l0 = totalMass / n; l1 = 0; l2 = 0;
            }
        }

        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            double m = Math.Max(0.0, l0 + l1 * points[i].X + l2 * points[i].Y);
            masses[i] = (float)m;
            sum += m;
        }
        if (sum <= 0) { for (int i = 0; i < n; i++) masses[i] = totalMass / n; return; }
        float rescale = (float)(totalMass / sum);
        for (int i = 0; i < n; i++) masses[i] *= rescale;
    }
}
