namespace EndToEnd.Tests;

/// <summary>How the executable behaves without a window.</summary>
public sealed class StartupTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("")]
    [InlineData(":939")]
    public void Without_a_display_the_window_refuses_in_one_line_and_exit_code_1(string display)
    {
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, Timeout,
            "--scene", "EngineShowcase", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));
        Assert.Equal(1, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("CarGame: ", lines[0]);
        Assert.Contains("display", lines[0]);
        Assert.DoesNotContain("   at ", result.Error + result.Output);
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
