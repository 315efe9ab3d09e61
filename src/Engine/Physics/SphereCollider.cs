using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override Vector3 ShapeSize(Vector3 scale) => new(MathF.Max(_radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)), 1e-4f), 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 size) => new SphereShape(size.X);
}
