using Engine.Mathematics;

namespace Game.Controls;

/// <summary>Steering from the left and right buttons: a steady turn rate while held, an eased return when released.</summary>
public static class ButtonSteering
{
    public static float Step(float steering, bool left, bool right, float frameTime, float sensitivity)
    {
        if (left) steering -= 1.5f * frameTime * sensitivity;
        if (right) steering += 1.5f * frameTime * sensitivity;
        if (!left && !right) steering = GameMath.Lerp(steering, 0f, frameTime * 5f);
        return GameMath.Clamp(steering, -1f, 1f);
    }

    /// <summary>Steering from the device's tilt (x of the accelerometer, in g); set each frame, not accumulated.</summary>
    public static float Tilt(float accelerationX, float frameTime, float sensitivity) =>
        sensitivity * (accelerationX * 25f * (frameTime * 30f)) * 2f;
}
