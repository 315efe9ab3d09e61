/*
 * Pins the upgrade formulas on plain numbers: Upgraded gives base × (1 + level × step), and Amount
 * only the part added to the base.
 */
using Game.Vehicle;


namespace Game.Tests.Vehicle;

public class UpgradeArithmeticTests
{
    [Theory]
    [InlineData(0, 300f, 200f, 1.0f, 30000f, 1f)]
    [InlineData(1, 330f, 220f, 1.2f, 39000f, 0.9987f)]
    [InlineData(2, 360f, 240f, 1.4f, 48000f, 0.9984f)]
    [InlineData(3, 390f, 260f, 1.6f, 57000f, 0.9981f)]
    public void Multipliers_per_level(int level, float torque, float topSpeed, float acceleration, float brake, float damping)
    {
        Assert.Equal(torque, UpgradeArithmetic.Upgraded(300f, level, UpgradeArithmetic.EngineStep), 3);
        Assert.Equal(topSpeed, UpgradeArithmetic.Upgraded(200f, level, UpgradeArithmetic.EngineStep), 3);
        Assert.Equal(acceleration, UpgradeArithmetic.Upgraded(1f, level, UpgradeArithmetic.AccelerationStep), 5);
        Assert.Equal(brake, UpgradeArithmetic.Upgraded(30000f, level, UpgradeArithmetic.BrakeStep), 1);
        // Damping follows no such product: it drops to 0.9987 at level 1, then by 0.0003 a level.
        Assert.Equal(damping, UpgradeArithmetic.BrakeDamping(level), 6);
    }

    /// <summary>
    /// 200 × 3 × 0.1 = 60, where Upgraded would give 260.
    /// </summary>
    [Fact]
    public void Amounts_are_what_the_level_adds() =>
        Assert.Equal(60f, UpgradeArithmetic.Amount(200f, 3, UpgradeArithmetic.EngineStep), 3);
}
