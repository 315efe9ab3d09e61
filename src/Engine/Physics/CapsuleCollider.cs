/*
 * Derives a capsule shape from a radius, a full height and an axis. Each setter rejects bad
 * values, ignores an unchanged one and otherwise reports the change through the base class.
 * ShapeSize packs the scaled radius and straight length into X and Y, which CreateShape reads
 * back, while ShapeRotation turns the shape onto its axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>.
/// A height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            PhysicsGuard.Positive(value, nameof(Radius));
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            PhysicsGuard.Positive(value, nameof(Height));
            if (_height == value) return;
            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(Direction), value, "A capsule lies along X, Y or Z.");
            if (_direction == value) return;
            _direction = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// The sign of the quarter turn does not matter, since a capsule's two ends are alike.
    /// </summary>
    internal override Quaternion ShapeRotation => _direction switch
    {
        // Jitter's capsule lies along its local y.
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 size) => new CapsuleShape(size.X, size.Y);

    internal override Vector3 ShapeSize(Vector3 scale)
    {
        // The cross-section must stay round, so the larger of the two crosswise scales sets the
        // radius.
        var (along, across) = _direction switch
        {
            CapsuleAxis.X => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleAxis.Z => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        float radius = MathF.Max(_radius * across, 1e-4f);
        // The caps take two radii off the height: the defaults at scale 1 leave 2 - 1 = 1, while
        // scale (3, 1, 1) gives radius 1.5 and 2 - 3, clamped to 0.
        float length = MathF.Max(_height * along - 2f * radius, 0f);
        return new Vector3(radius, length, 0f);
    }
}
