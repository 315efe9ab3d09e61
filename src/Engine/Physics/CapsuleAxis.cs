namespace Engine.Physics;

/// <summary>The local axis a capsule collider's length lies along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
