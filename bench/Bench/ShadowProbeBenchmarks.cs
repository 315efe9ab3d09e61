using System.Diagnostics;
using Engine.Rendering;
using Game.Settings;

namespace Bench;

/// <summary>
/// Suite "shadow": where the shadow map's cost goes in the windowed "Level1" frame. One run draws the same drive with
/// parts of the shadow pass left out, switching in short blocks picked at random (a fixed cycle can fall in step with
/// something periodic in the run), so every variant sees the same stretch of road and the same load on the machine.
/// </summary>
public static class ShadowProbeBenchmarks
{
    private const int BlockFrames = 7;
    private const int MeasuredFrames = 3000;
    private const int WarmUpFrames = 60;

    // Null: shadows off in the render settings.
    private static readonly (ShadowProbe? Probe, string Label)[] Variants =
    [
        (ShadowProbe.Whole, "whole shadow pass"),
        (ShadowProbe.NoCasters, "map cleared, no casters drawn"),
        (ShadowProbe.LookupOff, "map drawn and bound, lookup skipped"),
        (ShadowProbe.MapNotRead, "map drawn, never bound or read"),
        (null, "shadows off"),
    ];

    public static void Run(ResultTable table)
    {
        using var display = OwnDisplay.EnsureDisplay();
        foreach (var quality in new GraphicsQuality?[] { null, GraphicsQuality.High })
        {
            var times = Probe(quality);
            string at = quality == null ? "default preset" : GraphicsPresets.Label(quality.Value);
            double whole = Sampler.Median(times[0].ToArray());
            for (int v = 0; v < Variants.Length; v++)
            {
                double median = Sampler.Median(times[v].ToArray());
                table.Add("shadow", $"Level1 {at}: {Variants[v].Label} (median)", median, "ms",
                    $"{times[v].Count} frames; {median - whole:+0.00;-0.00} ms against the whole pass");
            }
        }
    }

    private static List<double>[] Probe(GraphicsQuality? quality)
    {
        using var world = ReportBenchmarks.MidRun(quality);
        var render = RenderSystem.For(world);
        var window = GameWindow.TryOpen(new WindowOptions { Width = LevelWorld.Width, Height = LevelWorld.Height, TargetFps = 0, VSync = false }, world.Log, out var error)
                     ?? throw new InvalidOperationException(error);
        var times = Variants.Select(_ => new List<double>()).ToArray();
        try
        {
            render.OpenDevice();
            var random = new Random(7);
            var watch = new Stopwatch();
            int variant = 0;
            for (int i = -WarmUpFrames; i < MeasuredFrames; i++)
            {
                bool blockStart = (i + WarmUpFrames) % BlockFrames == 0;
                if (blockStart)
                {
                    variant = random.Next(Variants.Length);
                    render.ShadowProbe = Variants[variant].Probe ?? ShadowProbe.Whole;
                    render.Settings.Shadows = Variants[variant].Probe != null;
                }
                watch.Restart();
                world.PollDevices();
                world.Step(1f / 60f);
                window.BeginFrame();
                render.DrawFrame(window.Width, window.Height);
                world.DrawOverlays();
                window.EndFrame();
                // A block's first frame still carries the last variant's work in the driver.
                if (i >= 0 && !blockStart) times[variant].Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            render.ShadowProbe = ShadowProbe.Whole;
            render.CloseDevice();
            window.Dispose();
        }
        return times;
    }
}
