using System.Numerics;

namespace Engine.Core;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a collision-entered callback receives: the other object, the contact points and the relative velocity.
/// The physics layer reuses one instance (and its contact array) for every callback, so collisions cost no
/// allocation: read what you need inside the callback and keep values, not the object.
/// </summary>
public sealed class Collision
{
    public Collision(SceneObject other, Component? otherCollider, ContactPoint[] contacts, Vector3 relativeVelocity) =>
        Set(other, otherCollider, contacts, relativeVelocity);

    // The physics world's one reused instance, set before every delivery.
    internal Collision() { }

    public SceneObject Other { get; private set; } = null!;
    public Component? OtherCollider { get; private set; }
    public ContactPoint[] Contacts { get; private set; } = Array.Empty<ContactPoint>();
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>A copy that stays valid after the callback.</summary>
    public Collision Copy() => new(Other, OtherCollider, (ContactPoint[])Contacts.Clone(), RelativeVelocity);

    internal void Set(SceneObject other, Component? otherCollider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }
    public Transform Transform => Other.Transform;
}
