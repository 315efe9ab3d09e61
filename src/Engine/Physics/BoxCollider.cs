/*
 * Turns a box's full size and its object's scale into a physics shape; a new Size is reported
 * through the base class, and ShapeSize yields the extents CreateShape takes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full extent along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // The negated test also rejects NaN, which fails every comparison; the sum exposes an
            // infinite axis.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "A box needs a finite size above zero on every axis.");
            if (_size == value) return;
            _size = value;
            GeometryChanged();
        }
    }

    internal override Vector3 ShapeSize(Vector3 scale) => new(Extent(_size.X, scale.X), Extent(_size.Y, scale.Y), Extent(_size.Z, scale.Z));

    internal override RigidBodyShape CreateShape(Vector3 size) => new BoxShape(size.X, size.Y, size.Z);

    /// <summary>
    /// A mirrored scale still gives a positive extent, and zero scale gives 0.0001, not a flat box.
    /// </summary>
    private static float Extent(float size, float scale) => MathF.Max(size * MathF.Abs(scale), 1e-4f);
}
