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
        ["step"] = ReportBenchmarks.Physics,
        ["overlay"] = RenderBenchmarks.RunOverlay,
        ["quality"] = QualityBenchmarks.Run,
        ["draw"] = ReportBenchmarks.RunWindowed,
        ["shadow"] = ShadowProbeBenchmarks.Run,
        ["alloc"] = AllocationBenchmarks.Run,
        ["ads"] = AdsBenchmarks.Run,
        ["soak"] = SoakBenchmarks.Run,
        ["sounds"] = SoundExport.Run,
        ["replay"] = ReplayCheck.Run,
        ["release"] = ReleaseBenchmarks.Run,
        ["social"] = SocialBenchmarks.Run,
        ["services"] = ServicesBenchmarks.Run,
        ["services-scale"] = ServicesLoadBenchmarks.RunScale,
    };

    /// <summary>What a run without suite names runs: every suite but the report, which repeats their ground, the soak, the replay check and the services' load runs, which take minutes, the sound files, which measure nothing, and the release, which needs one made first.</summary>
    public static readonly string[] Default = ["core", "render", "ui", "physics", "level"];
}
