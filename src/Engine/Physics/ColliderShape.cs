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
}
