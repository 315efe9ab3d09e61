/*
 * Covers the pure calculations behind a car's drive: automatic throttle, torque factors and split,
 * speed limits, signed speed and brake build-up. The functions take plain numbers and vectors, so
 * no scene or singleton is involved. The cases sit on both sides of each limit, since an
 * off-by-one there would change how a car behaves at its top speed or in a gear.
 */
using System.Numerics;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

public class DriveArithmeticTests
{
    /// <summary>
    /// The samples fit 1.5 - 0.015 * speed, held between 0.2 and 0.7: 60 gives 0.6 and 80 gives
    /// 0.3, while 53 and 87 land just past the bounds.
    /// </summary>
    [Theory]
    [InlineData(0, 0.7f)]
    [InlineData(53, 0.7f)]
    [InlineData(60, 0.6f)]
    [InlineData(80, 0.3f)]
    [InlineData(87, 0.2f)]
    [InlineData(99, 0.2f)]
    public void Automatic_throttle_fades_with_speed(int speed, float expected) =>
        Assert.Equal(expected, DriveArithmetic.AutomaticThrottle(speed), 5);

    [Theory]
    [InlineData(99, 1, false, true)]
    [InlineData(100, 1, false, false)]
    [InlineData(30, 0, false, false)]
    [InlineData(30, -1, false, false)]
    [InlineData(30, 3, true, false)]
    public void Automatic_throttle_only_below_100_in_a_forward_gear_outside_the_garage(int speed, int gear, bool garage, bool applies) =>
        Assert.Equal(applies, DriveArithmetic.AutomaticThrottleApplies(speed, gear, garage));

    /// <summary>
    /// Each unit of mode adds 0.05 to 0.7 until the factor reaches 1 at mode 6; higher modes add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(2f, 0.8f)]
    [InlineData(4f, 0.9f)]
    [InlineData(6f, 1.0f)]
    [InlineData(8f, 1.0f)]
    [InlineData(10f, 1.0f)]
    public void Drive_mode_scales_torque(float mode, float factor) =>
        Assert.Equal(factor, DriveArithmetic.DriveModeFactor(mode), 5);

    /// <summary>
    /// The driven axle gets the full 400. The other still receives a share, a tenth at the rear or
    /// a quarter at the front, and all-wheel drive halves the torque.
    /// </summary>
    [Theory]
    [InlineData(DriveType_Ks.FrontWheelDrive, 400f, 40f)]
    [InlineData(DriveType_Ks.RearWheelDrive, 100f, 400f)]
    [InlineData(DriveType_Ks.AllWheelDrive, 200f, 200f)]
    public void Torque_split_per_drive_layout(DriveType_Ks type, float front, float rear)
    {
        Assert.Equal(front, DriveArithmetic.AxleTorque(type, 400f, front: true), 4);
        Assert.Equal(rear, DriveArithmetic.AxleTorque(type, 400f, front: false), 4);
    }

    [Theory]
    [InlineData(200f, 200f, -20, 100f)]   // at the top speed: passes
    [InlineData(201f, 200f, -20, 0f)]     // one past it: cut
    [InlineData(260f, 260f, -20, 100f)]   // engine level 3 on a 200 km/h car
    [InlineData(260.9f, 260f, -20, 100f)] // truncated to 260
    [InlineData(-20f, 200f, -20, 100f)]   // at the reverse limit: passes
    [InlineData(-20.9f, 200f, -20, 100f)] // truncated toward zero: still -20
    [InlineData(-21f, 200f, -20, 0f)]     // past it: cut
    public void Speed_limiter_at_top_and_reverse_limits(float speed, float topSpeed, int topReverse, float expected) =>
        Assert.Equal(expected, DriveArithmetic.LimitTorque(100f, speed, currentGear: 6, totalGears: 6, nextGearSpeed: 190f, topSpeed, topReverse));

    [Theory]
    [InlineData(0, 50f, 100f)]  // gear 0 caps at gs(1) + 10 = 50
    [InlineData(0, 50.5f, 0f)]
    [InlineData(1, 80f, 100f)]  // gear 1 caps at gs(2) + 10 = 80
    [InlineData(1, 81f, 0f)]
    [InlineData(6, 250f, 100f)] // the top gear has no cap
    public void Gear_cap_ten_km_h_past_the_next_gear(int gear, float speed, float expected)
    {
        float[] table = [40, 70, 100, 130, 160, 190];
        // Gears count from 1 in the lookup: gear 0 asks for entry 1, which is 40, and the cap is
        // 40 + 10 = 50.
        float next = GearboxArithmetic.GearSpeed(table, gear + 1, 6);
        Assert.Equal(expected, DriveArithmetic.LimitTorque(100f, speed, gear, 6, next, 300f, -20));
    }

    [Fact]
    public void Signed_speed_is_negative_backwards_and_zero_at_rest()
    {
        // 10 m/s times 3.6 is 36 km/h; the sign comes from comparing the velocity with the forward
        // direction.
        Assert.Equal(36f, DriveArithmetic.SignedSpeedKmh(new Vector3(0, 0, 10), Vector3.UnitZ), 4);
        Assert.Equal(-36f, DriveArithmetic.SignedSpeedKmh(new Vector3(0, 0, -10), Vector3.UnitZ), 4);
        Assert.Equal(0f, DriveArithmetic.SignedSpeedKmh(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Brake_eases_towards_its_target_and_drops_at_once_without_one()
    {
        // One step covers dt * 0.5 of the way, here 1 %, so the brake goes from 0 to 300. A target
        // of 0 skips the easing and releases it in one step.
        Assert.Equal(30000f * (0.02f * 0.5f), DriveArithmetic.BrakeStep(0f, 30000f, 0.02f), 2);
        Assert.Equal(0f, DriveArithmetic.BrakeStep(5000f, 0f, 0.02f));
    }
}
