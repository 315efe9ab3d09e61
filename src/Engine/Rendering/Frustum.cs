/*
 * Turns a view-projection into six inward-facing planes once, then rejects a sphere as soon as one
 * plane has it wholly outside.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection (row-vector, OpenGL depth) for sphere culling.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 m)
    {
        // Row vectors make each clip coordinate a dot product with a matrix column, so -w <= x
        // becomes c3 + c0 >= 0.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c3 + c0);
        _right = Normalise(c3 - c0);
        _bottom = Normalise(c3 + c1);
        _top = Normalise(c3 - c1);
        _near = Normalise(c3 + c2);
        _far = Normalise(c3 - c2);
    }

    private static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        // W is divided too, so plane distances are in world units, comparable with a radius; a
        // near-zero normal skips the division.
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>
    /// Conservative: a sphere just outside a corner can pass all six tests. At radius 2, distance
    /// -2 still passes.
    /// </summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius && Distance(_bottom, centre) >= -radius
        && Distance(_top, centre) >= -radius && Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
