/*
 * Checks the gearbox rules as plain functions of numbers, with no level or car behind them.
 * GearSpeed reads a six-gear table, and its results for a gear and the one above feed the shift
 * and engine speed cases, so those also rest on its clamping.
 */
using Game.Vehicle;


namespace Game.Tests.Vehicle;

public class GearboxArithmeticTests
{
    /// <summary>
    /// Entry gear − 1 belongs to a gear: gear 3 reads 100. Gears outside 1 to 6 take the nearest
    /// end.
    /// </summary>
    private static readonly float[] Table = [40, 70, 100, 130, 160, 190];

    [Theory]
    [InlineData(-1, 40f)]
    [InlineData(0, 40f)]
    [InlineData(1, 40f)]
    [InlineData(3, 100f)]
    [InlineData(6, 190f)]
    [InlineData(7, 190f)]
    [InlineData(99, 190f)]
    public void Gear_speed_reads_the_table_clamped(int gear, float expected) =>
        Assert.Equal(expected, GearboxArithmetic.GearSpeed(Table, gear, 6));

    [Theory]
    [InlineData(0, 30f, 1)]
    [InlineData(1, 60f, 2)]
    [InlineData(2, 90f, 3)]
    [InlineData(3, 120f, 4)]
    [InlineData(4, 150f, 5)]
    [InlineData(5, 180f, 6)]
    public void Upshifts_ten_below_the_next_gear_speed(int gear, float speed, int expected)
    {
        // In gear 1 the next gear's speed is 70, so 60 shifts and 59.5 does not: the limit itself
        // counts.
        Assert.Equal(expected, Shift(1f, speed, gear));
        Assert.NotEqual(expected, Shift(1f, speed - 0.5f, gear));
    }

    /// <summary>
    /// Gear 7 clamps to 190, so 300 is far past the upshift limit of 180 and only the gear count
    /// can refuse the shift.
    /// </summary>
    [Fact]
    public void Never_shifts_past_the_top_gear() => Assert.Null(Shift(1f, 300f, 6));

    /// <summary>
    /// The limit is 20 below the gear's own speed, and reaching it exactly keeps the gear.
    /// </summary>
    [Theory]
    [InlineData(3, 79.9f, 2)]   // gs(3) = 100: down below 80
    [InlineData(3, 80f, null)]
    [InlineData(2, 49f, 1)]
    [InlineData(1, 0f, 0)]      // the last step at standstill goes to neutral
    [InlineData(6, 0f, 5)]      // standstill steps down one gear per shift first
    [InlineData(0, 0f, null)]
    public void Coasting_downshifts(int gear, float speed, int? expected) => Assert.Equal(expected, Shift(0f, speed, gear));

    private static int? Shift(float gas, float speed, int gear) =>
        GearboxArithmetic.AutomaticShift(gas, speed, gear, 6, GearboxArithmetic.GearSpeed(Table, gear, 6), GearboxArithmetic.GearSpeed(Table, gear + 1, 6));

    /// <summary>
    /// Gear 2 reaches the full 7000 at gear 3's speed, 100.
    /// </summary>
    [Theory]
    [InlineData(2, 85f, 4350f)]
    [InlineData(2, 100f, 7000f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(6, 150f, 5600f)]
    [InlineData(0, 50f, 1f)]
    [InlineData(-1, -10f, 1f)]
    public void Engine_speed_targets(int gear, float speed, float expected) =>
        Assert.Equal(expected, GearboxArithmetic.EngineRpmTarget(gear, 6, speed,
            GearboxArithmetic.GearSpeed(Table, gear, 6), GearboxArithmetic.GearSpeed(Table, gear + 1, 6), 7000f), 2);

    /// <summary>
    /// Each level takes 0.05 s off the base: 0.35 − 3 × 0.05 = 0.20.
    /// </summary>
    [Theory]
    [InlineData(0, 0.35f)]
    [InlineData(1, 0.30f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 0.20f)]
    public void Shift_duration_per_engine_level(int level, float seconds) =>
        Assert.Equal(seconds, GearboxArithmetic.ShiftDelay(0.35f, level), 5);

    /// <summary>
    /// Volume is the backward speed over 50, held between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-25, 0.5f)]
    [InlineData(-50, 1f)]
    [InlineData(-80, 1f)]
    [InlineData(10, 0f)]
    public void Reversing_sound_volume(int speed, float volume) =>
        Assert.Equal(volume, GearboxArithmetic.ReversingVolume(speed), 5);
}
