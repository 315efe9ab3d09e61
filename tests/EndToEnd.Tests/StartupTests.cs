namespace EndToEnd.Tests;

/// <summary>How the executable behaves without a window (the refusals without a display are among the bad inputs of <see cref="CommandLineTests"/>).</summary>
public sealed class StartupTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Headless_runs_need_no_display()
    {
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, Timeout,
            "--headless", "--scene", "EngineShowcase", "--frames", "30", "--stats", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("\"frames\":30", result.Output);
    }
}
