using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class SprungMassTests
{
    public static TheoryData<string, Vector2[], float[]> Cases => new()
    {
        // name, wheel points relative to the centre of mass (x, z), expected shares of 1200 kg
        { "symmetric car", [new(0.8f, 1.3f), new(-0.8f, 1.3f), new(0.8f, -1.3f), new(-0.8f, -1.3f)], [300f, 300f, 300f, 300f] },
        // Centre of mass 0.1 m ahead of the middle: front pair carries 1200·1.4/2.6.
        { "nose heavy", [new(0.8f, 1.2f), new(-0.8f, 1.2f), new(0.8f, -1.4f), new(-0.8f, -1.4f)], [323.0769f, 323.0769f, 276.9231f, 276.9231f] },
        { "two wheels in line", [new(0f, 1f), new(0f, -3f)], [900f, 300f] },
        { "one wheel", [new(2f, 5f)], [1200f] },
        { "tricycle", [new(0f, 2f), new(1f, -1f), new(-1f, -1f)], [400f, 400f, 400f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LeverRuleBalancesMassAndMoments(string name, Vector2[] points, float[] expected)
    {
        var masses = new float[points.Length];
        SprungMass.Solve(points, 1200f, masses);
        for (int i = 0; i < points.Length; i++) Assert.True(MathF.Abs(expected[i] - masses[i]) < 0.01f, $"{name}: wheel {i} got {masses[i]}");
        Assert.Equal(1200f, masses.Sum(), 2);
    }
}
