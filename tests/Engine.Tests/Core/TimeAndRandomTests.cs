/*
 * Tests the world's clock and the seeded random source. The clock tests step a world by a chosen
 * real time and read DeltaTime, from outside or through a probe behaviour. The random tests use
 * fixed seeds, so their sampled results repeat from run to run, and check range ends, distribution
 * and repeatability.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class TimeAndRandomTests
{
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(2f, 1f, 1f / 3f)]      // a long hitch is clamped
    [InlineData(0.02f, 0.5f, 0.01f)]   // scaled
    [InlineData(-1f, 1f, 0f)]
    public void FrameTimeIsScaledAndClamped(float real, float scale, float expected)
    {
        var world = new World();
        world.Time.TimeScale = scale;
        world.Step(real);
        Assert.Equal(expected, world.Time.DeltaTime, 6);
    }

    [Fact]
    public void FrameTimeReadsTheFixedStepInsidePhysicsSteps()
    {
        var world = new World();
        var probe = world.CreateObject("P").AddComponent<DeltaProbe>();
        world.Step(0.05f);
        // A 0.05 s frame holds two fixed steps of 0.02 s; the 0.01 s left over is too short for a
        // third.
        Assert.Equal(new[] { 0.02f, 0.02f }, probe.PhysicsDeltas);
        Assert.Equal(0.05f, probe.FrameDelta, 6);
    }

    /// <summary>
    /// Reads the same Time.DeltaTime from both callbacks, so differing values show that the clock
    /// switches its answer during physics steps.
    /// </summary>
    private sealed class DeltaProbe : Behaviour
    {
        public List<float> PhysicsDeltas = new();
        public float FrameDelta;
        protected internal override void OnPhysicsStep() => PhysicsDeltas.Add(Time.DeltaTime);
        protected internal override void OnFrameStep() => FrameDelta = Time.DeltaTime;
    }

    [Fact]
    public void IntegerRangeExcludesItsUpperEnd()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(3, 6));
        Assert.Equal(new[] { 3, 4, 5 }, seen.OrderBy(x => x));
        // An empty range returns its lower end instead of throwing.
        Assert.Equal(9, random.Range(9, 9));
    }

    [Fact]
    public void FloatRangeStaysWithinBothEnds()
    {
        var random = new GameRandom(11);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(-2f, 5f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // With 20000 draws over a width of 7, about 28 should land in each 0.01 band at the ends,
        // so missing one would point to a skewed range.
        Assert.InRange(min, -2f, -1.99f);
        Assert.InRange(max, 4.99f, 5f);
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    /// <summary>
    /// Random draws would hardly ever hit an exact end, so the mapping is tested directly: step 0
    /// gives the minimum and step 2^24 the maximum, both included.
    /// </summary>
    [Theory]
    [InlineData(0, -2f)]
    [InlineData(1 << 24, 5f)]
    public void FloatRangeReachesBothEnds(int step, float expected) =>
        Assert.Equal(expected, GameRandom.Scale(-2f, 5f, step));

    [Fact]
    public void PointsFallInsideTheUnitSphereAndFillIt()
    {
        var random = new GameRandom(3);
        int outerShell = 0;
        for (int i = 0; i < 5000; i++)
        {
            float r = random.InsideUnitSphere().Length();
            Assert.True(r <= 1f);
            // Picking the radius evenly would put about half of the points out here, well below
            // the accepted band.
            if (r > 0.5f) outerShell++;
        }
        // Uniform in volume: 7/8 of points lie beyond half the radius.
        Assert.InRange(outerShell / 5000f, 0.85f, 0.90f);
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }
}
