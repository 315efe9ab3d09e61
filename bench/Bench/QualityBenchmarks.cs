using Game.Settings;

namespace Bench;

/// <summary>
/// Windowed "Level1" frames per second at each graphics preset, on the report's windowed frames (1280×720, uncapped,
/// 10 traffic cars, from 5 s into the run), the presets in turns, each figure the median of 5 runs; and the renderer's
/// own pick for this machine. On software GL the pick is the best preset that holds 60 fps here.
/// </summary>
public static class QualityBenchmarks
{
    private const int Runs = 5;
    private const int WarmUp = 60;
    private const int Measured = 240;

    public static void Run(ResultTable table)
    {
        using var display = OwnDisplay.EnsureDisplay();
        var presets = Enum.GetValues<GraphicsQuality>();
        var medians = presets.ToDictionary(p => p, _ => new double[Runs]);
        for (int run = 0; run < Runs; run++)
        {
            // A different preset goes first in each run: the first world of a round pays for the one before it going.
            for (int k = 0; k < presets.Length; k++)
            {
                var preset = presets[(k + run) % presets.Length];
                using var world = ReportBenchmarks.MidRun(preset);
                var frames = WindowedFrames.Engine(world, WarmUp, Measured);
                medians[preset][run] = Sampler.Median(frames.Times);
            }
        }
        foreach (var preset in presets)
        {
            double fps = 1000.0 / Sampler.Median(medians[preset]);
            var quality = GraphicsPresets.Of(preset);
            table.Add("quality", $"windowed Level1, {GraphicsPresets.Label(preset)}", fps, "fps", Target.AtLeast(60, "fps"), "",
                $"shadow map ×{quality.ShadowMapShare:0.##}, shadow distance ×{quality.ShadowDistanceShare:0.##}, draw distance ×{quality.DrawDistanceShare:0.##}, particles ×{quality.ParticleShare:0.##}");
        }
        // Nothing saved: the settings take the renderer's pick once its device is open.
        using (var world = ReportBenchmarks.MidRun(quality: null))
        {
            WindowedFrames.Engine(world, 1, 1);
            var pick = PlayerSettings.Of(world)!.Quality;
            table.Add("quality", "the renderer's pick", (int)pick, "preset", GraphicsPresets.Label(pick) + (world.Log.Entries.LastOrDefault(e => e.Message.StartsWith("Graphics quality:", StringComparison.Ordinal)) is { Message: { } line } ? $" ({line})" : ""));
        }
    }
}
