using System.Numerics;
using Engine.Mathematics;

namespace Game.Controls;

/// <summary>The on-screen steering wheel's angle rules: finger angle, drag step, spring-back and steering value.</summary>
public static class SteeringWheelMath
{
    /// <summary>A finger this close to the centre (pixels) does not turn the wheel.</summary>
    public const float DeadZonePixels = 20f;

    /// <summary>Unsigned angle in degrees (0 to 180) between screen up and the finger seen from the centre.</summary>
    public static float FingerAngle(Vector2 point, Vector2 centre)
    {
        var d = point - centre;
        float length = d.Length();
        if (length < 1e-6f) return 0f;
        float cos = GameMath.Clamp(d.Y / length, -1f, 1f);
        return MathF.Acos(cos) * GameMath.Rad2Deg;
    }

    /// <summary>
    /// One drag event: the change of the finger angle turns the wheel, with the sign taken from the side of the centre
    /// the finger is on, so circling clockwise turns it clockwise on both sides. Returns the new previous angle.
    /// </summary>
    public static float Drag(ref float wheelAngle, float wheelPrevAngle, Vector2 point, Vector2 centre, float maximumSteeringAngle)
    {
        float a = FingerAngle(point, centre);
        if (Vector2.Distance(point, centre) > DeadZonePixels)
        {
            float d = a - wheelPrevAngle;
            if (point.X > centre.X) wheelAngle += d;
            else wheelAngle -= d;
        }
        wheelAngle = GameMath.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        return a;
    }

    /// <summary>A released wheel turns back towards 0 at the given speed, never past it.</summary>
    public static float SpringBack(float wheelAngle, float wheelReleasedSpeed, float frameTime)
    {
        if (GameMath.Approximately(wheelAngle, 0f)) return wheelAngle;
        float step = wheelReleasedSpeed * frameTime;
        if (MathF.Abs(step) > MathF.Abs(wheelAngle)) return 0f;
        return GameMath.MoveTowards(wheelAngle, 0f, step);
    }

    /// <summary>Steering value of the wheel's angle; frame-rate scaled like the rest of the touch controls.</summary>
    public static float SteeringInput(float wheelAngle, float controlSensitivity, float frameTime) =>
        wheelAngle == 0f ? 0f : wheelAngle * 3f / 200f * controlSensitivity * (frameTime * 30f);
}
