using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>What a ray or box cast found: where, the surface normal facing the caster, how far, and which collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }

    /// <summary>The rigid body the hit collider belongs to; null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The object of the hit collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The rigid body's transform when the collider has one, else the collider's own.</summary>
    public Transform Transform => RigidBody?.Transform ?? Collider.Transform;
}
