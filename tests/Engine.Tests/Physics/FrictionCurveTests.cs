/*
 * Checks the friction curve's values, stiffness and slope, and that a wheel refuses invalid
 * curves. The curve rises to an extremum, eases down to an asymptote and stays flat beyond it. The
 * value and slope tests share one curve, Forward, and the slope overload is checked against the
 * plain Evaluate.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class FrictionCurveTests
{
    private static readonly FrictionCurve Forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]     // t = 0.5: 2t − t²
    [InlineData(-0.2f, 0.75f)]    // the sign of the slip does not matter
    [InlineData(0.4f, 1f)]        // extremum
    [InlineData(0.6f, 0.75f)]     // u = 0.5: 1 + (0.5 − 1)·(3u² − 2u³)
    [InlineData(0.8f, 0.5f)]      // asymptote
    [InlineData(3f, 0.5f)]        // flat beyond
    public void ValuesFollowTheTwoPieces(float slip, float expected)
    {
        Assert.Equal(expected, Forward.Evaluate(slip), 5);
    }

    /// <summary>
    /// Two slips lie on each piece, well away from the knots, so the central difference does not
    /// straddle one. At 0.1, t = 0.25 and the slope is (2 - 2t) / 0.4 = 3.75.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    public void StiffnessScalesAndSlopeMatchesTheValues(float slip)
    {
        var stiff = Forward with { Stiffness = 2f };
        Assert.Equal(2f * Forward.Evaluate(slip), stiff.Evaluate(slip), 5);
        const float D = 1e-3f;
        float numeric = (Forward.Evaluate(slip + D) - Forward.Evaluate(slip - D)) / (2f * D);
        Forward.Evaluate(slip, out float slope);
        Assert.Equal(numeric, slope, 2);
    }

    [Fact]
    public void SlopeIsZeroAtBothKnots()
    {
        Forward.Evaluate(0.4f, out float atExtremum);
        Forward.Evaluate(0.8f, out float atAsymptote);
        Assert.Equal(0f, atExtremum, 5);
        Assert.Equal(0f, atAsymptote, 5);
    }

    /// <summary>
    /// In order: negative extremum slip, asymptote slip below the extremum slip, NaN value,
    /// negative stiffness. Constructing them must not throw; the rejection belongs to the wheel's
    /// setters.
    /// </summary>
    public static TheoryData<FrictionCurve> BadCurves => new()
    {
        new FrictionCurve(-0.1f, 1f, 0.8f, 0.5f),
        new FrictionCurve(0.5f, 1f, 0.4f, 0.5f),
        new FrictionCurve(0.4f, float.NaN, 0.8f, 0.5f),
        new FrictionCurve(0.4f, 1f, 0.8f, 0.5f, -1f),
    };

    [Theory]
    [MemberData(nameof(BadCurves))]
    public void WheelsRejectBadCurves(FrictionCurve curve)
    {
        var wheel = new WheelCollider();
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.ForwardFriction = curve);
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.SidewaysFriction = curve);
    }
}
