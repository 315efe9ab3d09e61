namespace Engine.Input;

/// <summary>Buttons of the first game pad, by position (A is the lower face button, B the right one).</summary>
public enum GamepadButton
{
    None,
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftBumper, RightBumper,
    Select, Start,
}
