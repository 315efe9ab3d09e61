using Engine.Storage;

namespace Game.Controls;

/// <summary>The driving settings the settings panel saves: control type, steering sensitivity and drive mode.</summary>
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
}
