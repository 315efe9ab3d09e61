using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its object or
/// above it (several colliders under one body make a compound); with no body above it, it is a static collider.
/// The shape follows the object's scale. Triggers report overlaps and never push.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    [NotCloned] internal PhysicsWorld? Physics;
    [NotCloned] internal RigidBody? Attached;
    [NotCloned] internal ColliderShape? Shape;
    [NotCloned] internal Jitter2.Dynamics.RigidBody? StaticBody;
    [NotCloned] internal bool Registered;
    [NotCloned] internal int Id;

    // The pose (relative to the body, or in the world for a static collider) the current shape was built from.
    [NotCloned] internal Vector3 BuiltPosition;
    [NotCloned] internal Quaternion BuiltRotation;
    [NotCloned] internal Vector3 BuiltScale;
    [NotCloned] internal Vector3 BuiltSize;
    // The transform's pose version when a static collider's body was last put where its object is.
    [NotCloned] internal int BuiltPoseVersion;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            PhysicsGuard.Finite(value, nameof(Center));
            if (_center == value) return;
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            Physics?.ApplyPendingChanges();
            return Attached;
        }
    }

    /// <summary>World-space box around the shape (zero size until the physics world has built it).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            Physics?.ApplyPendingChanges();
            if (Shape == null) return (Transform.Position, Transform.Position);
            var box = Shape.WorldBoundingBox;
            return (box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    // A pooled object's shape (and its own body, for a static collider) wait with it in its pool: a spawn then builds
    // no new Jitter objects. The shape is taken again only while it still has the size the collider asks for.
    [NotCloned, KeptByPool] internal ColliderShape? KeptShape;
    [NotCloned, KeptByPool] internal Vector3 KeptSize;
    [NotCloned, KeptByPool] internal Jitter2.Dynamics.RigidBody? KeptStaticBody;

    /// <summary>What the bare shape's size comes to under the object's scale (the numbers <see cref="CreateShape"/> takes).</summary>
    internal abstract Vector3 ShapeSize(Vector3 scale);

    /// <summary>The bare shape of a size from <see cref="ShapeSize"/>, centred on the object's origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 size);

    /// <summary>Extra rotation of the bare shape inside the object's frame (a capsule along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void GeometryChanged() => Physics?.MarkGeometryChanged(this);

    protected internal override void OnEnable()
    {
        Physics = World.GetSystem<PhysicsWorld>();
        if (Physics == null)
        {
            World.Log.Warning($"{GetType().Name} on '{Name}' has no PhysicsWorld to join; it will not collide.");
            return;
        }
        Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        Physics?.Unregister(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
