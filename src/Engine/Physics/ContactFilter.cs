using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Narrow-phase hook: an overlap that involves a trigger is recorded and discarded (no arbiter, no push); every other
/// contact goes on to Jitter's own filter, which this one replaces.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _physics;
    private readonly INarrowPhaseFilter? _next;

    public ContactFilter(PhysicsWorld physics, INarrowPhaseFilter? next)
    {
        _physics = physics;
        _next = next;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0f) _physics.RecordTriggerOverlap(a.Owner, b.Owner);
            return false;
        }
        return _next == null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
