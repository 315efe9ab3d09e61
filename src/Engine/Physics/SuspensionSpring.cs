namespace Engine.Physics;

/// <summary>
/// A wheel's suspension: spring (N/m), damper (N·s/m) and the target position, a fraction of the travel
/// (0 fully extended, 1 fully compressed) at which the car rests whatever the spring.
/// </summary>
public readonly record struct SuspensionSpring(float Spring, float Damper, float TargetPosition)
{
    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);

    // Target positions outside 0..1 are clamped (small random offsets on top of a target must not throw).
    internal SuspensionSpring Validated()
    {
        PhysicsGuard.NonNegative(Spring, nameof(Spring));
        PhysicsGuard.NonNegative(Damper, nameof(Damper));
        PhysicsGuard.Finite(TargetPosition, nameof(TargetPosition));
        return this with { TargetPosition = Math.Clamp(TargetPosition, 0f, 1f) };
    }
}
