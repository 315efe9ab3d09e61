namespace Game.Controls;

/// <summary>What a key does while driving; the settings screen's Controls page rebinds each.</summary>
public enum DrivingAction
{
    SteerLeft,
    SteerRight,
    Throttle,
    Brake,
    Camera,
    Pause,
}
