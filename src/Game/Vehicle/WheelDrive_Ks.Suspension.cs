using System.Numerics;
using Engine.Core;

namespace Game.Vehicle;

/// <summary>
/// Suspension state of the car: where the wheels sit and the springs' rest targets. The tuning of ride height,
/// wheel size and stiffness builds on these.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    [NotCloned] public Vector3[] wheelPositions = new Vector3[4];
    [NotCloned] private float suspensionTimer;
    [NotCloned] private float frontRestTarget = 0.5f;
    [NotCloned] private float rearRestTarget = 0.5f;

    /// <summary>Records each wheel collider's local position (the wheels' mounting points).</summary>
    private void setWheelPositions()
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        for (int i = 0; i < wheels.Length && i < wheelPositions.Length; i++) wheelPositions[i] = wheels[i].Transform.LocalPosition;
    }

    private void readRestTargets()
    {
        var wheels = m_Wheels;
        if (wheels == null || wheels.Length < 3) return;
        frontRestTarget = wheels[0].SuspensionSpring.TargetPosition;
        rearRestTarget = wheels[2].SuspensionSpring.TargetPosition;
    }

    /// <summary>Springs back to their rest targets (the throttle was let go).</summary>
    private void resetSuspension()
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            var spring = wheels[i].SuspensionSpring;
            float rest = wheels[i].Transform.LocalPosition.Z >= 0f ? frontRestTarget : rearRestTarget;
            if (spring.TargetPosition == rest) continue;
            wheels[i].SuspensionSpring = spring with { TargetPosition = rest };
        }
    }

    /// <summary>Load-dependent suspension; the springs of the wheel colliders carry the car on their own for now.</summary>
    private void simulateSuspension() => suspensionTimer += Time.DeltaTime;
}
