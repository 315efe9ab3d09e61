/*
 * Runs two real game processes on one data folder, a headless one and then a windowed one on the X
 * display, and judges the second by its pixels, exit code and output. Each step waits for a log
 * line before the next begins. xUnit builds the class anew for each case, so each gets its own
 * folder, while the display comes from the collection.
 */
namespace EndToEnd.Tests;

/// <summary>
/// A second copy started from the desktop on the folder a running game holds: the player has no console, so its
/// window says so, closes on a click, Esc or Enter, and the running copy's saved state is left alone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SecondCopyWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly XvfbDisplay _display;
    private readonly string _data = GameProcess.NewDataDirectory();

    public SecondCopyWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    [InlineData("Tab Return")]
    public void The_second_copy_shows_a_window_that_says_the_game_is_running_and_closes_it(string how)
    {
        using var first = RunningGame.StartHeadless("--headless", "--scene", "Level1", "--soak", "--data-dir", _data);
        // The first copy must be up before the second starts, or the second could take the folder
        // itself.
        first.WaitFor("Scene 'Level1' loaded", Timeout);

        using var second = RunningGame.Start(_display.Require(), "--resolution", "1280x720", "--frames", "100000", "--data-dir", _data);
        second.WaitFor("Scene 'AlreadyRunning' loaded", Timeout);
        second.WaitFor("Renderer ready", Timeout);
        Thread.Sleep(1000);
        var shot = PngImage.Read(second.Screenshot());
        // The sampled area is centred on (560 + 160 / 2, 437 + 40 / 2) = (640, 457), the point
        // clicked below, so both must move together.
        var button = shot.Mean(560, 437, 160, 40);
        Assert.True(button.R > 200 && button.B < 90, $"no Close button where the window puts it: {button}");
        var panel = shot.Mean(340, 300, 600, 20);
        var backdrop = shot.Mean(0, 0, 1280, 80);
        Assert.True(panel.B > backdrop.B + 8, $"no window over the backdrop: panel {panel}, backdrop {backdrop}");

        if (how == "click") second.Click(640, 457);
        else foreach (var key in how.Split(' ')) { second.Press(key); Thread.Sleep(300); }

        var result = second.WaitForExit(Timeout);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(result.ErrorLines, l => l.StartsWith("CarGame: the game is already running with the data folder", StringComparison.Ordinal));
        Assert.DoesNotContain("Preferences saved", result.Output);
        Assert.False(first.HasExited, "the running copy stopped:\n" + first.Transcript);
    }
}
