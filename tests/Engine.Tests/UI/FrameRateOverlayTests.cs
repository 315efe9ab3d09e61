using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class FrameRateOverlayTests : IDisposable
{
    private readonly World _world = new();
    private readonly InputSystem _input;
    private readonly FrameRateOverlay _overlay;

    public FrameRateOverlayTests()
    {
        _input = _world.AddSystem(new InputSystem());
        _overlay = _world.AddSystem(new FrameRateOverlay());
    }

    public void Dispose() => _world.Dispose();

    private void Press(Key key, int heldFrames = 1)
    {
        _input.Device.SetKey(key, true);
        _world.StepFrames(heldFrames);
        _input.Device.SetKey(key, false);
        _world.StepFrames(1);
    }

    [Fact]
    public void F3_shows_and_hides_it_once_per_press_and_other_keys_leave_it_alone()
    {
        _world.StepFrames(5);
        Assert.False(_overlay.Visible);

        Press(FrameRateOverlay.ToggleKey, heldFrames: 40);
        Assert.True(_overlay.Visible);
        foreach (var key in new[] { Key.F12, Key.Escape, Key.F2, Key.F4, Key.Enter })
        {
            Press(key);
            Assert.True(_overlay.Visible, $"{key} changed it");
        }

        Press(FrameRateOverlay.ToggleKey);
        Assert.False(_overlay.Visible);
        Press(FrameRateOverlay.ToggleKey);
        Assert.True(_overlay.Visible);
    }

    public static TheoryData<double[], string> Spans => new()
    {
        // Nothing measured yet.
        { [], "0 fps \u00b7 0.0 ms \u00b7 worst 0.0 ms" },
        // Before the first half second ends, the frames so far.
        { [0.02, 0.04], "33 fps \u00b7 30.0 ms \u00b7 worst 40.0 ms" },
        // A steady 60: 30 frames fill the span.
        { Repeat(1.0 / 60.0, 30), "60 fps \u00b7 16.7 ms \u00b7 worst 16.7 ms" },
        // One hitch in a span: the mean hides it, the worst frame shows it.
        { [.. Repeat(0.01, 40), 0.25], "63 fps \u00b7 15.9 ms \u00b7 worst 250.0 ms" },
        // A finished span stays on show while the next one fills, however slow its frames.
        { [.. Repeat(0.0625, 8), 0.25, 0.125], "16 fps \u00b7 62.5 ms \u00b7 worst 62.5 ms" },
        // The next span replaces it whole: the earlier hitch is gone from the worst frame.
        { [.. Repeat(0.0625, 4), 0.25, .. Repeat(0.0625, 8)], "16 fps \u00b7 62.5 ms \u00b7 worst 62.5 ms" },
        // Glitches of the clock count for nothing.
        { [-1.0, double.NaN, double.PositiveInfinity, .. Repeat(0.05, 10)], "20 fps \u00b7 50.0 ms \u00b7 worst 50.0 ms" },
        // A stall longer than the span is a span of its own, and the figures still fit.
        { [12.5], "0 fps \u00b7 12500.0 ms \u00b7 worst 12500.0 ms" },
        { [1000.0], "0 fps \u00b7 99999.0 ms \u00b7 worst 99999.0 ms" },
        // A frozen clock: frames of no length.
        { Repeat(0.0, 3), "0 fps \u00b7 0.0 ms \u00b7 worst 0.0 ms" },
        { [.. Repeat(0.0, 1000), 0.5], "2002 fps \u00b7 0.5 ms \u00b7 worst 500.0 ms" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void It_shows_the_rate_the_mean_and_the_worst_frame_of_the_last_half_second(double[] frames, string expected)
    {
        var meter = new FrameTimeMeter();
        foreach (var seconds in frames) meter.Add(seconds);
        Assert.Equal(expected, meter.Text);
    }

    [Fact]
    public void Measuring_and_writing_the_figures_allocates_nothing()
    {
        var meter = _overlay.Meter;
        _overlay.Visible = true;
        void Round()
        {
            // Every round finishes spans, so the text is written again each time.
            for (int i = 0; i < 120; i++) meter.Add(i % 7 == 0 ? 0.05 : 1.0 / 60.0 + i * 1e-5);
            Press(FrameRateOverlay.ToggleKey);
            Press(FrameRateOverlay.ToggleKey);
        }
        Round();
        // Each round measured alone: the runtime may allocate once for itself (a method moving to its optimised code).
        var bytes = new long[6];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(bytes.Count(b => b == 0) >= bytes.Length - 1, "bytes per round: " + string.Join(", ", bytes));
        Assert.True(_overlay.Visible);
        Assert.InRange(meter.FramesPerSecond, 30.0, 60.0);
    }

    private static double[] Repeat(double seconds, int count) => Enumerable.Repeat(seconds, count).ToArray();
}
