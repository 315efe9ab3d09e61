using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A wheel's ground contact in the last physics step: world point and normal, the tyre's rolling and sideways
/// directions on the ground, the suspension load (N) and the slips (forward: negative while driving, positive while
/// braking; sideways: the slip angle in radians).
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDirection,
    Vector3 SidewaysDirection,
    float Force,
    float ForwardSlip,
    float SidewaysSlip,
    Collider Collider);
