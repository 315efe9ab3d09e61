/*
 * Times the garage frame twice, first headless and then drawn in a window, each time before and
 * after a video is started over it. Run takes the headless figures and adds their rows first, so
 * they stand even when no display can be had; the windowed part is then skipped with a line on
 * stderr. DrawShots needs that display: it opens the window and render device, samples whole drawn
 * frames, and last calls AdTrailer.Shots directly to time the drawing by itself. The figures are
 * medians, taken after warm-up frames.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Game.Ads;

namespace Bench;

/// <summary>
/// What a house video costs: a headless garage frame with and without a video over it (median µs and bytes per
/// frame), and in a window the time to draw a trailer's shots, which the video does in its first frame.
/// </summary>
public static class AdsBenchmarks
{
    private const float Frame = LevelWorld.Frame;
    private const int Runs = 5;
    private const int Frames = 600;
    private const int WarmUp = 120;

    // Long enough not to end while it is measured.
    private static readonly VideoAd WorldAd = new("canyon-dusk", "rewardedVideo", "Try the canyon at dusk", "Red rock, long shadows: try the canyon at dusk.", "Level11", "", 600f, 5f);
    /// <summary>
    /// The copy keeps the title and the two lengths of WorldAd, so both ads differ only in the id,
    /// scene, car and caption set here.
    /// </summary>
    private static readonly VideoAd CarAd = WorldAd with { AdId = "vireo-coupe", Scene = "Garage", Car = "Coupe", Caption = "Meet the Vireo GT Coupe" };

    public static void Run(ResultTable table)
    {
        double[] plain = new double[Runs], playing = new double[Runs], bytes = new double[Runs];
        for (int run = 0; run < Runs; run++)
        {
            // A new world for each run, because the video started below is still playing when the
            // run ends and would otherwise weigh on the next run's plain figure.
            using var world = LevelWorld.Create("Garage", 0, autopilot: false);
            world.StepFrames(WarmUp, Frame);
            plain[run] = Sampler.Median(Sampler.Microseconds(() => world.Step(Frame), Frames));
            // Must come after the plain sample: from here on each step of this world carries the
            // video. The warm-up that follows keeps the video's opening frames out of the sample.
            VideoAdPlayer.Play(world, WorldAd, _ => { });
            world.StepFrames(WarmUp, Frame);
            playing[run] = Sampler.Median(Sampler.Microseconds(() => world.Step(Frame), Frames));
            bytes[run] = Sampler.BytesPerCall(() => world.Step(Frame), Frames);
        }
        // A median of medians: each run gives one value from its 600 frames, and the middle of the
        // five is reported, so one or two disturbed runs do not move it.
        double without = Sampler.Median(plain), with = Sampler.Median(playing);
        table.Add("ads", "Garage frame, no video", without, "µs", null, "", $"headless; median of {Runs} runs");
        table.Add("ads", "Garage frame, a video playing over it", with, "µs", null, $"{with / without:0.00}× the garage alone", $"headless; median of {Runs} runs");
        table.Add("ads", "  bytes per frame, a video playing", Sampler.Median(bytes), "B", Target.AtMost(0, "B"), "", "main thread");

        OwnDisplay? display = null;
        try
        {
            display = OwnDisplay.EnsureDisplay();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Bench: the trailer's drawing skipped: {e.Message}");
            return;
        }
        // The display is held until DrawShots has returned, so the window is closed before the
        // display goes. A null display is allowed by using and simply not disposed.
        using (display) DrawShots(table);
    }

    private static void DrawShots(ResultTable table)
    {
        using var world = LevelWorld.Create("Garage", 0, autopilot: false, headless: false);
        var render = RenderSystem.For(world);
        // No frame cap and no vertical sync, since waiting for either would be counted as drawing
        // time.
        var window = GameWindow.TryOpen(new WindowOptions { Width = LevelWorld.Width, Height = LevelWorld.Height, TargetFps = 0, VSync = false }, world.Log, out var error)
                     ?? throw new InvalidOperationException(error);
        try
        {
            render.OpenDevice();
            var watch = new Stopwatch();
            // Times one whole frame, simulation step included, up to the end of EndFrame; the
            // shared watch is restarted on each call, so frames never add up.
            double DrawnFrame()
            {
                watch.Restart();
                world.Step(Frame);
                window.BeginFrame();
                render.DrawFrame(window.Width, window.Height);
                world.DrawOverlays();
                window.EndFrame();
                return watch.Elapsed.TotalMilliseconds;
            }
            for (int i = 0; i < WarmUp; i++) DrawnFrame();
            var garage = new double[Frames / 2];
            for (int i = 0; i < garage.Length; i++) garage[i] = DrawnFrame();
            var player = VideoAdPlayer.Play(world, WorldAd, _ => { });
            // These untimed frames take in the video's first frame, in which the trailer's shots
            // are drawn; that cost is measured separately below and stays out of the 300 samples.
            for (int i = 0; i < WarmUp; i++) DrawnFrame();
            var video = new double[Frames / 2];
            for (int i = 0; i < video.Length; i++) video[i] = DrawnFrame();
            player.Skip();
            double alone = Sampler.Median(garage), over = Sampler.Median(video);
            table.Add("ads", "Garage frame drawn in a window, no video", alone, "ms", null, "", $"median of {garage.Length} frames");
            table.Add("ads", "Garage frame drawn in a window, a video over it", over, "ms", null, $"{over / alone:0.00}× the garage alone",
                $"median of {video.Length} frames; the world under the video is not drawn");
            foreach (var (label, ad) in new[] { ("a world's trailer, 4 shots", WorldAd), ("a car's trailer, 5 shots", CarAd) })
            {
                // An untimed call first, so that one-off costs of drawing this ad's scene do not
                // fall on the first of the five timed runs.
                AdTrailer.Shots(world, ad);
                var times = new double[Runs];
                for (int run = 0; run < Runs; run++)
                {
                    var drawing = Stopwatch.StartNew();
                    // A null or empty result stops the suite, so a drawing that did not happen is
                    // not reported as a fast one.
                    var shots = AdTrailer.Shots(world, ad) ?? throw new InvalidOperationException("The shots were not drawn.");
                    times[run] = drawing.Elapsed.TotalMilliseconds;
                    if (shots.Length == 0) throw new InvalidOperationException("No shots.");
                }
                table.Add("ads", $"drawing {label} ({AdTrailer.ShotWidth}×{AdTrailer.ShotHeight})", Sampler.Median(times), "ms", null, "",
                    $"in a window, median of {Runs}; the video's first frame, behind its opening");
            }
        }
        finally
        {
            // The device is closed while its window still exists, also when a measurement throws.
            render.CloseDevice();
            window.Dispose();
        }
    }
}
