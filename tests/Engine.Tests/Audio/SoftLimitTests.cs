/*
 * Checks the limiter on both sides of 0.8: quieter samples come through exactly, louder ones are
 * squeezed between 0.8 and 1 with their sign kept.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SoftLimitTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    public void QuietSignalsPassUnchanged(float input, float expected) => Assert.Equal(expected, AudioMixer.SoftLimit(input));

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.5f)]
    [InlineData(-4f)]
    [InlineData(100f)]
    public void LoudSignalsStayBelowFullScaleAndKeepTheirOrder(float input)
    {
        float y = AudioMixer.SoftLimit(input);
        Assert.InRange(MathF.Abs(y), 0.8f, 1f);
        Assert.Equal(MathF.Sign(input), MathF.Sign(y));
        // Equality is allowed, because results close to 1 can round to the same float.
        Assert.True(MathF.Abs(AudioMixer.SoftLimit(input * 1.1f)) >= MathF.Abs(y));
    }
}
