namespace Game.Vehicle;

/// <summary>Driving assists that may move the car and correct its steering before the wheels are driven.</summary>
public sealed partial class WheelDrive_Ks
{
    /// <summary>Pushes a fast car away from walls; the plain car needs no help yet.</summary>
    private void drivingAssist() { }

    /// <summary>Steers along the car's path while a wheel slips; wheel slip is not measured yet.</summary>
    private void tractionControl() { }
}
