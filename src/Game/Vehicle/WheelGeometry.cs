using Engine.Mathematics;
using Engine.Physics;

namespace Game.Vehicle;

/// <summary>The arithmetic of tyre width and wheel size: grip curves and wheel masses.</summary>
public static class WheelGeometry
{
    /// <summary>Wheel colliders all get this radius; wheel size scales it.</summary>
    public const float WheelRadius = 0.34f;

    /// <summary>Rest target position of the springs once a car record's tuning is applied.</summary>
    public const float RestTarget = 0.4f;

    /// <summary>Wider tyres peak at a smaller slip: they bite harder and let go sooner.</summary>
    public static FrictionCurve ForwardCurve(float tireWidth, float stiffness)
    {
        float extremum = GameMath.Clamp(0.1f + (1f - 0.5f * tireWidth), 0.025f, 0.4f);
        return new FrictionCurve(extremum, 1f, 0.8f, 0.75f, stiffness);
    }

    public static FrictionCurve SidewaysCurve(float tireWidth, float stiffness)
    {
        float extremum = ForwardCurve(tireWidth, 1f).ExtremumSlip + 0.05f;
        return new FrictionCurve(extremum, 1f, extremum + 0.05f, 0.75f, stiffness);
    }

    /// <summary>A wheel weighs a twentieth of the car.</summary>
    public static float DefaultWheelMass(float carMass) => carMass / 20f;

    /// <summary>What a tyre's width and size add to the default mass (0 for the standard tyre).</summary>
    public static float ExtraWheelMass(float defaultMass, float tireWidth, float wheelSize) =>
        defaultMass * tireWidth * wheelSize - defaultMass;
}
