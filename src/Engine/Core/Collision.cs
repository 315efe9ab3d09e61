using System.Numerics;

namespace Engine.Core;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a collision-entered callback receives: the other object, the contact points and the relative velocity.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Component? otherCollider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public SceneObject Other { get; }
    public Component? OtherCollider { get; }
    public ContactPoint[] Contacts { get; }
    public Vector3 RelativeVelocity { get; }
    public Transform Transform => Other.Transform;
}
