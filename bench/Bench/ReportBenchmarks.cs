/*
 * Measures in two ways and puts both in one table: worlds stepped inside this process, and freshly
 * started game processes whose JSON stats are read through Number. Run goes through the headless
 * sections first, then opens a display for the windowed ones; Physics and RunWindowed are also
 * entry points for a single section. A section repeats its measurement Runs times, reduces the
 * samples with a median and adds rows, often with a Ratio against a baseline taken in the same
 * section. Measurements build and dispose their own worlds, so sections share the constants and
 * the table but no world.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Run;

using Game.Settings;

namespace Bench;

/// <summary>
/// The figures the game is held to, in one table: "Level1" headless frame cost with 0 and 10 traffic cars while the
/// scripted player drives, bytes allocated per frame, the physics step for 1 / 10 / 30 / 50 cars against a bare Jitter2
/// world, scene loads, start-up to the first frame, and windowed frames per second against a bare raylib loop.
/// Every figure is the median over <see cref="Runs"/> runs; a run's own figure is the p50 or p99 of its frames.
/// </summary>
public static class ReportBenchmarks
{
    /// <summary>
    /// Raising this multiplies the whole report: per traffic count it means that many in-process
    /// runs plus as many game processes, and Windowed builds four worlds for each run.
    /// </summary>
    private const int Runs = 5;
    private const float Frame = LevelWorld.Frame;
    // As the executable's --stats: the first second of game time is warm-up, the rest of a 30 s run is measured.
    private const int WarmUpFrames = 60;
    /// <summary>
    /// 1740 frames, 29 s at 60 frames a second. The game process is asked for WarmUpFrames +
    /// LevelFrames = 1800, so both ways of measuring cover the same stretch.
    /// </summary>
    private const int LevelFrames = 1800 - WarmUpFrames;
    // Allocation is judged on frames this far from any spawn, recycle or change in the object count.
    private const int QuietMargin = 5;
    // Phases of a frame under this many microseconds stay out of the table.
    private const double PhaseShown = 2;
    private const int PhysicsWarmUp = 150;
    private const int PhysicsSteps = 1000;
    /// <summary>
    /// Steps taken without drawing before the windowed frames begin: 300 / 60 = 5 s of game time,
    /// the figure the table's note prints.
    /// </summary>
    private const int WindowedLead = 300;
    private const int WindowedWarmUp = 60;
    private const int MeasuredWindowedFrames = 240;
    private const int WindowedTraffic = 10;

    public static void Run(ResultTable table)
    {
        var clock = Stopwatch.StartNew();
        Level(table);
        Physics(table);
        SceneLoads(table);
        OwnDisplay? display = null;
        try
        {
            // A failure to get a display leaves the variable null, which the code below reads as
            // "no windowed figures"; the headless rows are still reported.
            display = OwnDisplay.EnsureDisplay();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Bench: windowed figures skipped: {e.Message}");
        }
        // A null display is allowed here, since using then disposes nothing. The block spans
        // start-up and the windowed loops because both draw to this display; disposing it earlier
        // would end an Xvfb they still need.
        using (display)
        {
            StartUp(table, windowed: display != null);
            GarageShopBenchmarks.Report(table, windowed: display != null);
            // The row is added even when skipped, with NaN for its value, so a reader of the table
            // sees that the figure is missing rather than forgotten.
            if (display != null) Windowed(table);
            else table.Add("report", "windowed Level1, engine", double.NaN, "fps", null, "", "SKIPPED: no X display and no Xvfb");
        }
        Console.Error.WriteLine($"Bench: report took {clock.Elapsed.TotalSeconds:0} s.");
    }

    // ---- "Level1" headless ----

    private sealed record LevelRun(double P50, double P99, double ThreadBytes, double ProcessBytes, double SolverBytes, double QuietBytes,
        double QuietMedianBytes, int QuietFrames, int DrivenFrames, IReadOnlyList<string> PhaseNames, double[] Phases, double[] PhaseBytes);

    private static void Level(ResultTable table)
    {
        // One untimed run first, so the first measured run does not carry the JIT's first compilations.
        MeasureLevel(10, frames: 600);
        // Holds the 0-traffic result for the second pass to be compared with. This depends on 0
        // coming first in the array below.
        LevelRun? none = null;
        foreach (int traffic in new[] { 0, 10 })
        {
            // ToList makes the runs happen once, here. Left lazy, each Median below would
            // enumerate the sequence again and drive the level anew.
            var runs = Enumerable.Range(0, Runs).Select(_ => MeasureLevel(traffic, LevelFrames)).ToList();
            // The median is taken field by field, so the combined record need not match any single
            // run. The two frame counts take the minimum instead, the weakest sample behind the
            // figures. Phases are matched by index, which needs every run to list its phases in
            // the same order as the first.
            var r = new LevelRun(Median(runs, x => x.P50), Median(runs, x => x.P99), Median(runs, x => x.ThreadBytes),
                Median(runs, x => x.ProcessBytes), Median(runs, x => x.SolverBytes), Median(runs, x => x.QuietBytes), Median(runs, x => x.QuietMedianBytes),
                runs.Min(x => x.QuietFrames), runs.Min(x => x.DrivenFrames), runs[0].PhaseNames,
                Enumerable.Range(0, runs[0].Phases.Length).Select(p => Median(runs, x => x.Phases[p])).ToArray(),
                Enumerable.Range(0, runs[0].Phases.Length).Select(p => Median(runs, x => x.PhaseBytes[p])).ToArray());
            string driven = $"{r.DrivenFrames} driving frames per run (fewest of {Runs})";
            // Captures the variable, not its value: none is assigned at the end of the pass, so
            // the first pass prints "baseline" and the second a ratio.
            string VersusNone(double value, double baseline) => none == null ? "baseline" : Ratio(value, baseline, "0 traffic");
            // Level times are kept in milliseconds and multiplied for display: 0.35 becomes 350
            // µs. Ratios are taken on the unscaled values.
            table.Add("report", $"Level1 frame p50, {traffic} traffic", r.P50 * 1000, "µs", Target.AtMost(500, "µs"),
                VersusNone(r.P50, none?.P50 ?? 0), $"headless, scripted player, seed {LevelWorld.Seed}, {driven}");
            table.Add("report", $"Level1 frame p99, {traffic} traffic", r.P99 * 1000, "µs", Target.AtMost(1000, "µs"),
                VersusNone(r.P99, none?.P99 ?? 0), "");
            // The same run as the game itself does it (--autoplay --stats): a fresh process each time, so the JIT is
            // still compiling and optimising during the run, and the log goes to the console.
            var game = Enumerable.Range(0, Runs).Select(_ => GameProcess.RunWithStats("--headless", "--scene", "Level1", "--autoplay",
                "--traffic", traffic.ToString(CultureInfo.InvariantCulture), "--seed", LevelWorld.Seed.ToString(CultureInfo.InvariantCulture),
                "--frames", (WarmUpFrames + LevelFrames).ToString(CultureInfo.InvariantCulture))).ToList();
            // The stats are in milliseconds, as r.P50 and r.P99 are, so the ratios below need no
            // conversion.
            double gameP50 = Median(game, x => Number(x, "frame_ms_p50")), gameP99 = Median(game, x => Number(x, "frame_ms_p99"));
            // The key may be absent, so it is probed here instead of read with Number, which would
            // throw. A crash does not stop the report; it is added to the p50 row's note.
            string crashed = game.Any(x => x.TryGetProperty("crashed", out var c) && c.ValueKind == JsonValueKind.True) ? "; the car CRASHED in a run" : "";
            table.Add("report", $"  same, game process p50, {traffic} traffic", gameP50 * 1000, "µs", Target.AtMost(500, "µs"), Ratio(gameP50, r.P50, "in-process"),
                $"fresh `CarGame --headless --autoplay --stats` per run, JIT warming up during the run{crashed}");
            table.Add("report", $"  same, game process p99, {traffic} traffic", gameP99 * 1000, "µs", Target.AtMost(1000, "µs"), Ratio(gameP99, r.P99, "in-process"),
                $"its own bytes per frame: {Median(game, x => Number(x, "alloc_bytes_per_frame")):0} B");
            table.Add("report", $"bytes per frame, quiet frames, {traffic} traffic", r.QuietBytes, "B", Target.AtMost(0, "B"), "",
                $"main thread, {r.QuietFrames}+ frames ≥ {QuietMargin} from any spawn; median frame {r.QuietMedianBytes:0} B");
            table.Add("report", $"bytes per frame, whole run, {traffic} traffic", r.ThreadBytes, "B", Target.AtMost(0, "B"), "",
                $"main thread; all threads {r.ProcessBytes:0} B; inside Jitter's own step {r.SolverBytes:0.##} B");
            // The sum includes phases the loop leaves out, so the printed shares can add up to
            // less than 100%. Phase times are already in microseconds and are not scaled.
            double sum = r.Phases.Sum();
            for (int p = 0; p < r.Phases.Length; p++)
            {
                // A phase is dropped when it is both quick and nearly free of allocation: 1.5 µs
                // with 0 B goes, 1.5 µs with 40 B stays.
                if (r.Phases[p] < PhaseShown && r.PhaseBytes[p] < 1) continue;
                table.Add("report", $"  {r.PhaseNames[p]}", r.Phases[p], "µs", null, $"{r.Phases[p] / sum * 100:0}% of frame",
                    $"mean per frame, {r.PhaseBytes[p]:0} B allocated per frame");
            }
            // Sets the baseline on the first pass and leaves it alone afterwards.
            none ??= r;
        }
    }

    /// <summary>
    /// Drives one seeded run and returns its figures. It throws rather than returning numbers from
    /// a run that logged an error or ended too early, so callers need no check of their own.
    /// </summary>
    private static LevelRun MeasureLevel(int traffic, int frames)
    {
        var phases = new FramePhases();
        using var world = LevelWorld.Create("Level1", traffic, autopilot: true, phases: phases);
        // Warm-up comes before recording and before the counters are read, so its time and
        // allocations stay out of every figure.
        world.StepFrames(WarmUpFrames, Frame);
        var figures = RunFigures.Of(world)!;
        var times = new double[frames];
        var bytes = new long[frames];
        var changed = new bool[frames];
        var watch = new Stopwatch();
        int driven = 0;
        // The object and spawn counts are taken after the warm-up; otherwise the first measured
        // frame would be marked as changed by what happened before it.
        int objects = world.ObjectCount;
        int spawns = Spawns(figures);
        var physics = world.GetSystem<PhysicsWorld>()!;
        long solverStart = physics.SolverBytesAllocated;
        phases.Recording = true;
        // Read after the sample arrays are allocated, so their memory is not charged to the game.
        // The precise process-wide count is costly, so it is read once on each side of the loop,
        // never per frame.
        long threadStart = GC.GetAllocatedBytesForCurrentThread();
        long processStart = GC.GetTotalAllocatedBytes(precise: true);
        // The run state is checked before each step, so the frame in which the run ends is still
        // counted, and driven holds the number of filled entries. Driving reads a static manager,
        // not this world, so no other level should be alive meanwhile.
        for (; driven < frames && LevelWorld.Driving; driven++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Step(Frame);
            watch.Stop();
            bytes[driven] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[driven] = watch.Elapsed.TotalMilliseconds;
            // Both tests are needed: a frame that removes one object and creates another leaves
            // the object count unchanged, while the spawn total can still show it.
            changed[driven] = world.ObjectCount != objects || Spawns(figures) != spawns;
            objects = world.ObjectCount;
            spawns = Spawns(figures);
        }
        phases.Recording = false;
        long thread = GC.GetAllocatedBytesForCurrentThread() - threadStart;
        long process = GC.GetTotalAllocatedBytes(precise: true) - processStart;
        long solver = physics.SolverBytesAllocated - solverStart;
        // A behaviour that throws every frame makes a fast frame: never report those.
        var error = world.Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error);
        // With no error in the log the default entry comes back, recognised by its null Message.
        if (error.Message != null) throw new InvalidOperationException($"Level1 with {traffic} traffic logged an error: {error.Message}");
        // At least half the frames must be driven: 870 of 1740. This also keeps the divisions by
        // driven below away from zero.
        if (driven < frames / 2) throw new InvalidOperationException($"The scripted run of Level1 with {traffic} traffic ended after {driven} frames: pick another seed.");
        var quiet = new List<double>();
        for (int i = 0; i < driven; i++)
        {
            bool near = false;
            // Looks up to five frames either way, clipped to the driven range. A change at frame
            // 100 therefore rules out frames 95 to 105, eleven in all.
            for (int j = Math.Max(0, i - QuietMargin); j <= Math.Min(driven - 1, i + QuietMargin) && !near; j++) near = changed[j];
            if (!near) quiet.Add(bytes[i]);
        }
        // Cuts off the unused tail after an early end; its zeros would otherwise pull the median
        // down.
        var measured = times.AsSpan(0, driven).ToArray();
        // Byte figures are totals divided by driven frames. With no quiet frame the two quiet
        // figures are NaN, as Average throws on an empty list.
        return new LevelRun(Sampler.Median(measured), Sampler.Percentile(measured, 0.99), thread / (double)driven, process / (double)driven, solver / (double)driven,
            quiet.Count == 0 ? double.NaN : quiet.Average(), quiet.Count == 0 ? double.NaN : Sampler.Median(quiet.ToArray()), quiet.Count, driven,
            phases.Names, Enumerable.Range(0, phases.Names.Count).Select(phases.MeanMicroseconds).ToArray(),
            Enumerable.Range(0, phases.Names.Count).Select(phases.MeanBytes).ToArray());
    }

    /// <summary>
    /// One number to compare from frame to frame. A rise in any of the three counters shows,
    /// provided none of them falls in the same frame.
    /// </summary>
    private static int Spawns(RunFigures f) => f.ObstaclesSpawned + f.CollectiblesSpawned + f.TilesRecycled;

    // ---- the physics step ----

    /// <summary>The report's physics lines alone (`-- step`): the engine's step beside a bare Jitter2 world, and what each added car costs.</summary>
    public static void Physics(ResultTable table)
    {
        // Carry the previous row's figures, from which the cost of an added car is worked out;
        // previousCars is 0 until a first row exists.
        double previousEngine = 0, previousBare = 0;
        int previousCars = 0;
        foreach (int cars in new[] { 1, 10, 30, 50 })
        {
            var engine = new double[Runs];
            var bare = new double[Runs];
            for (int run = 0; run < Runs; run++)
            {
                // The engine's world is disposed before the bare one is built, so neither is timed
                // while the other is alive.
                using (var world = PhysicsBenchmarks.BuildRoad(cars))
                    engine[run] = Sampler.Median(Sampler.Microseconds(() => world.Step(GameTime.DefaultFixedStep), PhysicsSteps, PhysicsWarmUp));
                using var baseline = new BareJitterRoad(cars);
                bare[run] = Sampler.Median(Sampler.Microseconds(() => baseline.Step(GameTime.DefaultFixedStep), PhysicsSteps, PhysicsWarmUp));
            }
            double e = Sampler.Median(engine), b = Sampler.Median(bare);
            string label = cars == 1 ? "1 car" : $"{cars} cars";
            // Slope between neighbouring rows, which leaves out the fixed cost of the road. With
            // 20 µs for 1 car and 110 µs for 10, it is (110 - 20) / (10 - 1) = 10.0 µs per added
            // car.
            string perCar = previousCars == 0 ? "" : $"; {(e - previousEngine) / (cars - previousCars):0.0} µs per added car (bare {(b - previousBare) / (cars - previousCars):0.0} µs)";
            table.Add("report", $"physics step, {label}", e, "µs", null, Ratio(e, b, "bare Jitter2"), "engine step: wheel colliders, Jitter2, contacts, pose copies" + perCar);
            table.Add("report", $"  bare Jitter2 step, {label}", b, "µs", null, "baseline", "same bodies and shapes, deterministic solver, four wheel rays per car");
            (previousEngine, previousBare, previousCars) = (e, b, cars);
        }
    }

    // ---- scene loads ----

    private static void SceneLoads(ResultTable table)
    {
        foreach (var scene in new[] { "Garage", "Level1" })
        {
            // First loads need a new process for each sample, because in this one the code is
            // compiled after the first load.
            var first = Enumerable.Range(0, Runs).Select(_ => Number(GameProcess.RunWithStats("--headless", "--scene", scene, "--frames", "1"), "scene_load_ms")).ToArray();
            // This load is not timed. It fills the caches and gives the first timed reload a scene
            // to unload.
            using var world = LevelWorld.Create(scene, TrafficSettings.DefaultCount, autopilot: false);
            world.StepFrames(10, Frame);
            // Printed beside the count after the last reload; a higher second number would point
            // to objects that outlive a scene change.
            int objects = world.ObjectCount;
            var warm = new double[Runs];
            var bytes = new double[Runs];
            for (int i = 0; i < Runs; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.Scenes.LoadNow(scene);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                // The time is the scene system's own measure of its last load, so it must be read
                // before anything else loads.
                warm[i] = world.Scenes.LastLoadMilliseconds;
                // A load that failed half-way is fast: never report one as a load time.
                var error = world.Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error);
                if (error.Message != null) throw new InvalidOperationException($"Reloading '{scene}' logged an error: {error.Message}");
                world.StepFrames(10, Frame);
            }
            double f = Sampler.Median(first), w = Sampler.Median(warm);
            table.Add("report", $"{scene} first load", f, "ms", Target.AtMost(200, "ms"), Ratio(f, w, "warm"), "fresh process (JIT included), as the game's first scene");
            table.Add("report", $"{scene} warm reload", w, "ms", Target.AtMost(200, "ms"), "baseline",
                $"the same scene loaded again in one process ({objects} objects, then {world.ObjectCount}); JIT and content caches warm");
            table.Add("report", $"  {scene} warm reload, allocated", Sampler.Median(bytes) / 1e6, "MB", null, "",
                "main thread, the whole load: unload, build and wake-up");
        }
    }

    // ---- start-up ----

    private static void StartUp(ResultTable table, bool windowed)
    {
        // No scene is named, so the game opens its own start scene. ToList matters again: the list
        // is read for two figures, and each process should run once.
        var headless = Enumerable.Range(0, Runs).Select(_ => GameProcess.RunWithStats("--headless", "--frames", "1")).ToList();
        double h = Median(headless, s => Number(s, "first_frame_ms"));
        table.Add("report", "start-up to first frame, headless", h, "ms", null, "baseline",
            $"process start to the first frame of the start scene; in Main {Median(headless, s => Number(s, "startup_ms")):0} ms");
        if (!windowed) return;
        var shown = Enumerable.Range(0, Runs).Select(_ => GameProcess.RunWithStats("--frames", "1")).ToList();
        double w = Median(shown, s => Number(s, "first_frame_ms"));
        table.Add("report", "start-up to first frame, windowed", w, "ms", null, Ratio(w, h, "headless"),
            $"process start to the first frame shown; in Main {Median(shown, s => Number(s, "startup_ms")):0} ms");
    }

    // ---- windowed ----

    /// <summary>
    /// On its own (suite "draw"): the windowed "Level1" lines at the graphics preset the renderer picks on this machine
    /// (the default a player gets), then as in the report (High), with a display of its own when none is set.
    /// </summary>
    public static void RunWindowed(ResultTable table)
    {
        using var display = OwnDisplay.EnsureDisplay();
        // The pick is made when the renderer's device opens; the bare loops open none, so every loop is given it.
        GraphicsQuality pick;
        // Quality null writes no preset, so the renderer chooses. One warm-up and one measured
        // frame are drawn just to get its device opened; the timings are discarded.
        using (var world = MidRun(quality: null))
        {
            WindowedFrames.Engine(world, 1, 1);
            pick = PlayerSettings.Of(world)!.Quality;
        }
        // When the pick is High, the call below already gives those rows, and measuring twice
        // would only repeat them.
        if (pick != GraphicsQuality.High) Windowed(table, pick, $", default preset ({GraphicsPresets.Label(pick)})");
        Windowed(table);
    }

    /// <summary>
    /// Compares four loops over the same stretch of the level. The text in at is appended to the
    /// first row's label alone; the indented rows below keep the same names in both calls.
    /// </summary>
    private static void Windowed(ResultTable table, GraphicsQuality quality = GraphicsQuality.High, string at = "")
    {
        var engine = new List<WindowedFrames.EngineFrames>();
        var unshadowed = new double[Runs];
        var bare = new double[Runs];
        var bareLit = new double[Runs];
        int bareDraws = 0, tooLarge = 0, litDraws = 0, litVertices = 0;
        for (int run = 0; run < Runs; run++)
        {
            // Each loop gets its own world with the same seed and lead-in, so all four start from
            // the same point. Taking them in turns within a run spreads a slow spell of the
            // machine over all of them.
            using (var world = MidRun(quality))
                engine.Add(WindowedFrames.Engine(world, WindowedWarmUp, MeasuredWindowedFrames));
            using (var world = MidRun(quality))
            {
                RenderSystem.For(world).Settings.Shadows = false;
                unshadowed[run] = Sampler.Median(WindowedFrames.Engine(world, WindowedWarmUp, MeasuredWindowedFrames).Times);
            }
            // The out values are overwritten on each run, so the table shows the last run's draw
            // and vertex counts, not medians.
            using (var world = MidRun(quality))
                bareLit[run] = Sampler.Median(WindowedFrames.BareLit(world, WindowedWarmUp, MeasuredWindowedFrames, out litDraws, out litVertices));
            using (var world = MidRun(quality))
                bare[run] = Sampler.Median(WindowedFrames.BareRaylib(world, WindowedWarmUp, MeasuredWindowedFrames, out bareDraws, out tooLarge));
        }
        // From here e, b, l and u are frames per second, not times: a median of 12.5 ms gives 1000
        // / 12.5 = 80.
        double e = 1000.0 / Median(engine, x => Sampler.Median(x.Times)), b = 1000.0 / Sampler.Median(bare), l = 1000.0 / Sampler.Median(bareLit);
        var last = engine[^1];
        table.Add("report", $"windowed Level1{at}, engine", e, "fps", Target.AtLeast(60, "fps"), Ratio(e, b, "bare raylib"),
            $"1280×720 Xvfb, uncapped, {WindowedTraffic} traffic, from {WindowedLead / 60} s into the run; {last.DrawCalls} draw calls, {last.Vertices} vertices (shadow pass included), UI {last.UiDrawCalls} draw calls");
        table.Add("report", "  world step", Median(engine, x => x.Step), "ms", null, "", "mean per windowed frame");
        table.Add("report", "  3D view (shadow map, meshes, sky, particles, flares)", Median(engine, x => x.View), "ms", null, "", "mean per windowed frame");
        table.Add("report", "  overlays (UI)", Median(engine, x => x.Overlays), "ms", null, "", "mean per windowed frame");
        table.Add("report", "  present (end of frame, swap)", Median(engine, x => x.Present), "ms", null, "", "mean per windowed frame");
        table.Add("report", "  bytes per windowed frame, drawing", Median(engine, x => x.DrawBytes), "B", Target.AtMost(0, "B"), "",
            "main thread, 3D view, overlays and present (the step apart)");
        double u = 1000.0 / Sampler.Median(unshadowed);
        table.Add("report", "  engine without the shadow map", u, "fps", Target.AtLeast(60, "fps"), Ratio(u, b, "bare raylib"), "the same frames, shadows off in the render settings");
        table.Add("report", "  bare raylib loop, same visible meshes, lit shader", l, "fps", null, "baseline",
            $"the renderer's visible set and detail, the engine's lit shader without shadows, {litDraws} draws, {litVertices} vertices");
        // Frame time is the inverse of fps, so engine time over bare time is l / e, with the
        // engine below the line. At 80 fps against 100 fps that is 12.5 ms / 10 ms = 1.25, exactly
        // at the target.
        table.Add("report", "  draw overhead: engine / bare lit loop, frame time", l / e, "x", Target.AtMost(1.25, "x"), "", "same run; the engine draws shadows, sky, particles and UI besides");
        table.Add("report", "  draw overhead without the shadow map", l / u, "x", Target.AtMost(1.25, "x"), "", "same run");
        table.Add("report", "  bare raylib loop, same meshes", b, "fps", null, "baseline",
            $"same world steps and camera, default shader, {bareDraws} draws" + (tooLarge > 0 ? $", {tooLarge} meshes over 65 535 vertices left out" : ""));
        table.Add("report", "  engine / bare default-shader loop, frame time", b / e, "x", null, "", "same run");
    }

    /// <summary>The windowed frames' world, drawn at a graphics preset (High: every scene as built; null: the renderer's own pick).</summary>
    internal static World MidRun(GraphicsQuality? quality = GraphicsQuality.High)
    {
        // The caller owns the world and must dispose it. It is created as not headless, yet the
        // lead-in below only steps it; drawing starts with the WindowedFrames loop it is handed
        // to.
        var world = LevelWorld.Create("Level1", WindowedTraffic, autopilot: true, headless: false, quality: quality);
        world.StepFrames(WindowedLead, Frame);
        return world;
    }

    // ---- helpers ----

    private static double Median<T>(IEnumerable<T> runs, Func<T, double> figure) => Sampler.Median(runs.Select(figure).ToArray());

    /// <summary>
    /// A missing or non-numeric figure throws with the whole stats line in the message, since a
    /// default of 0 would pass for a very good result.
    /// </summary>
    private static double Number(JsonElement stats, string key) =>
        stats.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble()
            : throw new InvalidOperationException($"The game's --stats line has no number '{key}': {stats}");

    /// <summary>
    /// Gives "1.50× warm" for 3 against 2. A baseline of zero, below zero or NaN fails the
    /// comparison and leaves the cell empty.
    /// </summary>
    private static string Ratio(double value, double baseline, string against) => baseline > 0 ? $"{value / baseline:0.00}× {against}" : "";
}
