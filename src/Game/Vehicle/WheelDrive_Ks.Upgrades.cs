namespace Game.Vehicle;

/// <summary>
/// How the car record's upgrade levels raise torque, top speed, acceleration and brakes. Nothing is stored: a level
/// bought in the garage takes effect on the next frame. A car without a record drives on its base values.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    private int engineUpgradeLevel => activeCar?.engineUpgradeLevel ?? 0;
    private int accelerationUpgradeLevel => activeCar?.accelerationUpgradeLevel ?? 0;
    private int brakeUpgradeLevel => activeCar?.brakeUpgradeLevel ?? 0;

    internal float getUpgradedEngineForTorque() => UpgradeArithmetic.Upgraded(maxTorque, engineUpgradeLevel, UpgradeArithmetic.EngineStep);
    public float getTorqueUpgradeAmount() => UpgradeArithmetic.Amount(maxTorque, engineUpgradeLevel, UpgradeArithmetic.EngineStep);
    public float getHPUpgradeAmount() => UpgradeArithmetic.Amount(HP, engineUpgradeLevel, UpgradeArithmetic.EngineStep);
    internal float getUpgradedEngineForTopSpeed() => UpgradeArithmetic.Upgraded(topSpeed, engineUpgradeLevel, UpgradeArithmetic.EngineStep);
    public float getTopSpeedUpgradeAmount() => UpgradeArithmetic.Amount(topSpeed, engineUpgradeLevel, UpgradeArithmetic.EngineStep);
    internal float getUpgradedAcceleration() => UpgradeArithmetic.Upgraded(acceleration, accelerationUpgradeLevel, UpgradeArithmetic.AccelerationStep);
    public float getAccelerationUpgradeAmount() => UpgradeArithmetic.Amount(acceleration, accelerationUpgradeLevel, UpgradeArithmetic.AccelerationStep);
    internal float getUpgradedBrakes() => UpgradeArithmetic.Upgraded(brakeTorque, brakeUpgradeLevel, UpgradeArithmetic.BrakeStep);

    /// <summary>Brake upgrades also bleed off horizontal speed directly; called once per wheel in a braking frame.</summary>
    private void applyUpgradedBrakes()
    {
        int level = brakeUpgradeLevel;
        if (level == 0 || carRigidbody == null) return;
        float k = UpgradeArithmetic.BrakeDamping(level);
        var v = carRigidbody.Velocity;
        carRigidbody.Velocity = new System.Numerics.Vector3(k * v.X, v.Y, k * v.Z);
    }
}
