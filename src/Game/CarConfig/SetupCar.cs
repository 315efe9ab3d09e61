using Engine.Core;

namespace Game.CarConfig;

/// <summary>
/// The car record: for now only the three performance upgrade levels (0 to 3) the vehicle controller reads. The full
/// record with its saved paint, tuning and purchase state grows from here.
/// </summary>
public sealed class SetupCar : Component
{
    public int engineUpgradeLevel;
    public int accelerationUpgradeLevel;
    public int brakeUpgradeLevel;
}
