using Engine.Storage;

namespace Game.Controls;

/// <summary>
/// The driving settings: control type, steering sensitivity and drive mode (the driving settings panel), whether the
/// on-screen driving buttons show, and the keys of each driving action (a key's name, such as "Left" or "A").
/// </summary>
public static class ControlKeys
{
    /// <summary>Tilt, on-screen buttons or the on-screen wheel (<see cref="MobileInput"/>'s constants).</summary>
    public static readonly PreferenceKey<int> ControlType = PreferenceKey.Int("ControlType", MobileInput.ButtonControls);

    /// <summary>The steering multiplier; the settings slider offers this range.</summary>
    public static readonly PreferenceKey<float> ControlSensitivity = PreferenceKey.Float("ControlSensitivity", 1f, 0.5f, 2f);

    /// <summary>From 0, the drift end, to 10, the race end; the panel's buttons keep it in range.</summary>
    public static readonly PreferenceKey<float> DriveMode = PreferenceKey.Float("DriveMode", 8f, 0f, 10f);

    /// <summary>One press of the race or drift button.</summary>
    public const float DriveModeStep = 2f;

    /// <summary>The on-screen driving buttons: <see cref="DrivingButtonsAuto"/> shows them once a touch was seen.</summary>
    public static readonly PreferenceKey<int> DrivingButtons = PreferenceKey.Setting("DrivingButtons", DrivingButtonsAuto, 0, 2);

    public const int DrivingButtonsAuto = 0;
    public const int DrivingButtonsShown = 1;
    public const int DrivingButtonsHidden = 2;

    /// <summary>1 once the device reported a touch of the screen.</summary>
    public static readonly PreferenceKey<int> TouchSeen = PreferenceKey.Setting("TouchSeen", 0, 0, 1);

    public static readonly PreferenceKey<string> SteerLeftKey = PreferenceKey.Text("KeySteerLeft", "Left");
    public static readonly PreferenceKey<string> SteerLeftKey2 = PreferenceKey.Text("KeySteerLeft2", "A");
    public static readonly PreferenceKey<string> SteerRightKey = PreferenceKey.Text("KeySteerRight", "Right");
    public static readonly PreferenceKey<string> SteerRightKey2 = PreferenceKey.Text("KeySteerRight2", "D");
    public static readonly PreferenceKey<string> ThrottleKey = PreferenceKey.Text("KeyThrottle", "Up");
    public static readonly PreferenceKey<string> ThrottleKey2 = PreferenceKey.Text("KeyThrottle2", "W");
    public static readonly PreferenceKey<string> BrakeKey = PreferenceKey.Text("KeyBrake", "Down");
    public static readonly PreferenceKey<string> BrakeKey2 = PreferenceKey.Text("KeyBrake2", "S");
    public static readonly PreferenceKey<string> CameraKey = PreferenceKey.Text("KeyCamera", "C");
    public static readonly PreferenceKey<string> CameraKey2 = PreferenceKey.Text("KeyCamera2", "None");
    public static readonly PreferenceKey<string> PauseKey = PreferenceKey.Text("KeyPause", "Escape");
    public static readonly PreferenceKey<string> PauseKey2 = PreferenceKey.Text("KeyPause2", "None");
}
