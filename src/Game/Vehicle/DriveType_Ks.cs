namespace Game.Vehicle;

/// <summary>Which axle the engine drives; stored in the car record as its integer value.</summary>
public enum DriveType_Ks
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    AllWheelDrive = 2,
}
