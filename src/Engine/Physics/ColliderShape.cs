using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter shape that knows its collider, so filters, casts and contacts map back without a look-up.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, in translation, in transform)
    {
        Owner = owner;
        Layer = owner.SceneObject.Layer & 31;
        IsTrigger = owner.IsTrigger;
    }

    public Collider Owner { get; }

    /// <summary>Layer and trigger flag as they were when the shape was built; a change rebuilds the shape.</summary>
    public int Layer { get; }

    public bool IsTrigger { get; }

    /// <summary>
    /// Casts against the inner shape in its own frame, so a box answers with its exact slab test instead of the
    /// iterative support-map cast a transformed shape falls back to (three times the cost of a wheel's whole ray).
    /// The transform is always a rotation here, so the ray's parameter is the same in both frames.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var transform = Transformation;
        var from = JVector.TransposedTransform(origin - Translation, transform);
        var along = JVector.TransposedTransform(direction, transform);
        if (!OriginalShape.LocalRayCast(in from, in along, out var innerNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(innerNormal, transform);
        return true;
    }
}
