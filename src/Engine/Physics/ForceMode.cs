namespace Engine.Physics;

/// <summary>How a force or torque given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres), acting over one fixed step; uses the mass.</summary>
    Force,
    /// <summary>Newton-seconds, acting at once; uses the mass.</summary>
    Impulse,
    /// <summary>Metres per second squared over one fixed step; ignores the mass.</summary>
    Acceleration,
    /// <summary>Metres per second, at once; ignores the mass.</summary>
    VelocityChange,
}
