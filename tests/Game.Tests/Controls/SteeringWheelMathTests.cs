/*
 * Checks the pure arithmetic behind the on-screen steering wheel, without a level or a world. A
 * finger position becomes an unsigned angle, successive angles are added up into a wheel angle, a
 * released wheel springs back to 0, and the wheel angle becomes a steering value. Drag returns the
 * finger angle, which the caller must pass in again with the next sample.
 */
using System.Numerics;
using Game.Controls;

namespace Game.Tests.Controls;

public class SteeringWheelMathTests
{
    private static readonly Vector2 Centre = new(200f, 200f);

    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(100f, 0f, 90f)]
    [InlineData(-100f, 0f, 90f)]
    [InlineData(0f, -100f, 180f)]
    [InlineData(100f, 100f, 45f)]
    public void Finger_angle_is_unsigned_from_screen_up(float dx, float dy, float expected) =>
        Assert.Equal(expected, SteeringWheelMath.FingerAngle(Centre + new Vector2(dx, dy), Centre), 3);

    [Fact]
    public void Dragging_inside_the_dead_zone_does_not_turn_the_wheel_but_tracks_the_finger()
    {
        // The finger moves a quarter turn 15 units from the centre: the wheel stays at 0, but the
        // returned angle is 90, so leaving the dead zone later causes no jump.
        float angle = 0f;
        float prev = SteeringWheelMath.FingerAngle(Centre + new Vector2(0, 15), Centre);
        prev = SteeringWheelMath.Drag(ref angle, prev, Centre + new Vector2(15, 0), Centre, 360f);
        Assert.Equal(0f, angle);
        Assert.Equal(90f, prev, 3);
    }

    [Theory]
    [InlineData(90f, 89.5f)]    // a quarter turn clockwise from the top (last sample half a degree short)
    [InlineData(-90f, -89.5f)]
    [InlineData(720f, 360f)]    // twice round stops at the limit
    [InlineData(-720f, -360f)]
    public void Circling_the_wheel_turns_it_the_same_way_on_both_sides(float degrees, float expected)
    {
        // Samples fall at 0.5, 1.5 and so on up to 89.5 degrees, hence the 89.5. Past the bottom
        // the unsigned angle runs backwards (180.5 reads as 179.5), yet the wheel must keep
        // turning the same way.
        float angle = 0f;
        float prev = 0f;
        int steps = (int)MathF.Abs(degrees);
        for (int step = 1; step <= steps; step++)
        {
            // Clockwise on a y-up screen runs from up towards +x; samples sit half a degree off the centre line.
            float a = MathF.Sign(degrees) * (step - 0.5f) * MathF.PI / 180f;
            prev = SteeringWheelMath.Drag(ref angle, prev, Centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 100f, Centre, 360f);
        }
        Assert.Equal(expected, angle, 2);
    }

    [Fact]
    public void Released_at_90_degrees_is_back_at_0_after_0_3_s()
    {
        float angle = 90f;
        // 300 degrees a second is 5 a frame, and 18 frames of 5 make 90.
        for (int i = 0; i < 18; i++) angle = SteeringWheelMath.SpringBack(angle, 300f, 1f / 60f);
        Assert.Equal(0f, angle, 3);
        Assert.Equal(5f, SteeringWheelMath.SpringBack(10f, 300f, 1f / 60f), 3);
    }

    /// <summary>
    /// Less than one 5 degree step from rest lands on 0 exactly; 6 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(6f, 1f)]
    public void Spring_back_never_overshoots(float start, float expected) =>
        Assert.Equal(expected, SteeringWheelMath.SpringBack(start, 300f, 1f / 60f), 3);

    /// <summary>
    /// Sensitivity multiplies the result: at 2, half the wheel angle gives the same full value of
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(66.6667f, 1f, 1f)]
    [InlineData(-66.6667f, 1f, -1f)]
    [InlineData(33.3333f, 2f, 1f)]
    public void Steering_value_at_thirty_frames_per_second(float wheelAngle, float sensitivity, float expected) =>
        Assert.Equal(expected, SteeringWheelMath.SteeringInput(wheelAngle, sensitivity, 1f / 30f), 3);
}
