using System.Numerics;

namespace Engine.Physics;

/// <summary>Dimensions and tuning of a <see cref="CarRig"/>; the defaults are a 1200 kg hatchback.</summary>
public sealed record CarRigSettings
{
    public float Mass { get; init; } = 1200f;
    public Vector3 CenterOfMass { get; init; } = Vector3.Zero;
    public Vector3 HullSize { get; init; } = new(1.8f, 0.6f, 4.2f);
    public Vector3 HullCenter { get; init; } = new(0f, 0.5f, 0f);
    /// <summary>Half the distance between the left and right wheels.</summary>
    public float HalfTrack { get; init; } = 0.8f;
    public float FrontAxleZ { get; init; } = 1.3f;
    public float RearAxleZ { get; init; } = -1.3f;
    /// <summary>Local y of the wheel objects; the wheel centre is at this height at full compression.</summary>
    public float WheelMountY { get; init; }
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.3f;
    public SuspensionSpring Suspension { get; init; } = SuspensionSpring.Default;
    public float ForceAppPointDistance { get; init; } = 0.25f;
    public FrictionCurve ForwardFriction { get; init; } = FrictionCurve.DefaultForward;
    public FrictionCurve SidewaysFriction { get; init; } = FrictionCurve.DefaultSideways;
    /// <summary>Layer of the car's objects; a game usually gives its cars a layer of their own.</summary>
    public int Layer { get; init; } = Engine.Core.Layers.Default;

    /// <summary>Height of the car's origin above flat ground when it rests at the target position.</summary>
    public float RestHeight => SuspensionDistance * (1f - Suspension.TargetPosition) + WheelRadius - WheelMountY;
}
