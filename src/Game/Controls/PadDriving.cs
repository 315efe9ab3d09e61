using Engine.Input;

namespace Game.Controls;

/// <summary>
/// What a game pad adds to driving, beside the keys and the on-screen buttons: the right trigger is the throttle and
/// the left one the brake, each as far as it is pulled; the left stick or the D-pad steer through the "Horizontal"
/// axis; Y changes the camera. Start pauses (the pause menu's own button) and B goes back, as everywhere.
/// </summary>
public static class PadDriving
{
    public const GamepadButton CameraButton = GamepadButton.Y;

    /// <summary>
    /// The driving axis "Vertical" with the triggers: whichever of the keys or stick and the triggers (right minus
    /// left) is pushed further, so a half-pulled trigger is half the throttle and a pad lying idle takes nothing from
    /// the keys.
    /// </summary>
    public static float Vertical(InputSystem? input)
    {
        if (input == null) return 0f;
        float axis = input.GetAxis(InputAxis.Vertical);
        float triggers = input.RightTrigger - input.LeftTrigger;
        return MathF.Abs(triggers) > MathF.Abs(axis) ? triggers : axis;
    }

    /// <summary>The camera key or the pad's camera button went down this frame.</summary>
    public static bool CameraPressed(InputSystem? input) =>
        input != null && (input.CameraKeyPressed || input.GetGamepadButtonDown(CameraButton));
}
