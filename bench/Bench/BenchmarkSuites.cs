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
    };

    /// <summary>Suites too long for the default run; they run when named.</summary>
    public static readonly Dictionary<string, Action<ResultTable>> OnRequest = new()
    {
        ["soak"] = SoakBenchmarks.Run,
    };
}
