namespace Bench;

/// <summary>The suites the harness knows; each adds its rows to the table.</summary>
public static class BenchmarkSuites
{
    public static readonly Dictionary<string, Action<ResultTable>> All = new()
    {
        ["core"] = CoreBenchmarks.Run,
        ["render"] = RenderBenchmarks.Run,
        ["ui"] = UiBenchmarks.Run,
        ["physics"] = PhysicsBenchmarks.Run,
        ["level"] = LevelBenchmarks.Run,
        ["report"] = ReportBenchmarks.Run,
        ["shop"] = GarageShopBenchmarks.Run,
        ["overlay"] = RenderBenchmarks.RunOverlay,
        ["alloc"] = AllocationBenchmarks.Run,
        ["ads"] = AdsBenchmarks.Run,
        ["soak"] = SoakBenchmarks.Run,
        ["sounds"] = SoundExport.Run,
        ["replay"] = ReplayCheck.Run,
        ["services"] = ServicesBenchmarks.Run,
    };

    /// <summary>What a run without suite names runs: every suite but the report, which repeats their ground, the soak, the replay check and the services' load run, which take minutes, and the sound files, which measure nothing.</summary>
    public static readonly string[] Default = ["core", "render", "ui", "physics", "level"];
}
