/*
 * Pins the steering arithmetic of ButtonSteering as plain calls, with no world: each test feeds
 * the returned value into the next step, as a frame loop would.
 */
using Game.Controls;


namespace Game.Tests.Controls;

public class ButtonSteeringTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0.4f)]
    [InlineData(-1f)]
    public void Holding_both_buttons_leaves_the_value_unchanged(float start)
    {
        float v = start;
        for (int i = 0; i < 30; i++) v = ButtonSteering.Step(v, true, true, Frame, 1f);
        Assert.Equal(start, v, 5);
    }

    [Fact]
    public void With_sensitivity_2_holding_right_reaches_full_lock_after_a_third_of_a_second()
    {
        float v = 0f;
        // A third of a second is 20 frames, so the value must still be short of 1 after 19.
        for (int i = 0; i < 19; i++) v = ButtonSteering.Step(v, false, true, Frame, 2f);
        Assert.True(v < 1f);
        v = ButtonSteering.Step(v, false, true, Frame, 2f);
        Assert.Equal(1f, v, 4);
        // Holding on must stop at exactly 1.
        for (int i = 0; i < 30; i++) v = ButtonSteering.Step(v, false, true, Frame, 2f);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Releasing_at_full_lock_returns_by_lerp_and_never_overshoots()
    {
        float v = -1f;
        for (int i = 0; i < 120; i++)
        {
            float next = ButtonSteering.Step(v, false, false, Frame, 1f);
            // Each frame keeps 1 - 5/60 of the value: -1 becomes about -0.917, then -0.840,
            // nearing zero without crossing it.
            Assert.Equal(v * (1f - Frame * 5f), next, 5);
            Assert.True(next <= 0f);
            v = next;
        }
    }

    [Fact]
    public void Tilt_is_set_not_accumulated()
    {
        // 50 × 0.01 gives 0.5, unscaled by the frame time.
        Assert.Equal(50f * 0.01f, ButtonSteering.Tilt(0.01f, 1f / 30f, 1f), 4);
        Assert.Equal(ButtonSteering.Tilt(0.01f, 1f / 30f, 1f), ButtonSteering.Tilt(0.01f, 1f / 30f, 1f));
    }
}
