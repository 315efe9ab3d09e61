namespace EndToEnd.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("unknown option '--turbo'", "--turbo")]
    [InlineData("--resolution takes", "--headless", "--resolution", "big")]
    [InlineData("--resolution takes", "--headless", "--resolution", "100x100")]
    [InlineData("--frames takes", "--headless", "--frames", "ten")]
    [InlineData("--frames takes", "--headless", "--frames", "0")]
    [InlineData("--scene needs", "--headless", "--scene")]
    [InlineData("unknown scene 'Atlantis'", "--headless", "--scene", "Atlantis", "--frames", "1")]
    public void BadInputGivesOneLineAndExitCodeTwo(string expected, params string[] args)
    {
        var result = GameProcess.Run(args.Append("--data-dir").Append(GameProcess.NewDataDirectory()));
        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("   at ", result.Error);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var result = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--data-dir DIR", result.Output);
    }

    [Fact]
    public void AHeadlessRunStepsTheFramesAndReportsItsFigures()
    {
        var dir = GameProcess.NewDataDirectory();
        var result = GameProcess.Run(new[] { "--headless", "--frames", "90", "--stats", "--data-dir", dir });
        Assert.Equal(0, result.ExitCode);
        var stats = result.StatsLine;
        Assert.NotNull(stats);
        Assert.Contains("\"frames\":90", stats);
        Assert.Contains("\"game_time_s\":1.5", stats);
        Assert.True(File.Exists(Path.Combine(dir, "preferences.db")));
    }
}
