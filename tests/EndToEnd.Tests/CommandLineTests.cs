/*
 * Runs the real game as a child process with chosen arguments and checks what a shell would see:
 * the exit code, the two output streams and the files left in the data folder. Refused input goes
 * through one table-driven test, while help, version and a short headless run have a test each and
 * must exit with 0. Tests that look at files pass a data folder of their own with --data-dir, so
 * no test depends on another's leftovers.
 */
namespace EndToEnd.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Bad input to the program, from the command line or the machine: one line on stderr that says what to do, a
    /// non-zero exit code, no stack trace and no crash report. Usage faults exit with 2, a missing display with 1.
    /// The display columns are the DISPLAY and WAYLAND_DISPLAY the game sees ("" for unset).
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option '--turbo'", "", "", "--turbo")]
    [InlineData(2, "--resolution takes", "", "", "--headless", "--resolution", "big")]
    [InlineData(2, "--resolution takes", "", "", "--headless", "--resolution", "100x100")]
    [InlineData(2, "--resolution takes", "", "", "--headless", "--resolution", "1280x")]
    [InlineData(2, "--frames takes", "", "", "--headless", "--frames", "ten")]
    [InlineData(2, "--frames takes", "", "", "--headless", "--frames", "0")]
    [InlineData(2, "--scene needs", "", "", "--headless", "--scene")]
    [InlineData(2, "--store-link needs a web page", "", "", "--headless", "--store-link", "file:///etc/passwd")]
    [InlineData(2, "--social-link needs a web page", "", "", "--headless", "--social-link")]
    [InlineData(2, "--time-server takes HOST or HOST:PORT", "", "", "--headless", "--time-server", "time server")]
    [InlineData(2, "--time-server takes HOST or HOST:PORT", "", "", "--headless", "--time-server", "127.0.0.1:0")]
    [InlineData(2, "--time-server takes HOST or HOST:PORT", "", "", "--headless", "--time-server")]
    [InlineData(2, "--services-url needs an http:// or https:// address", "", "", "--headless", "--services-url", "ftp://127.0.0.1/")]
    [InlineData(2, "--services-url needs an http:// or https:// address", "", "", "--headless", "--services-url", "localhost:5080")]
    [InlineData(2, "'--frames' is given more than once", "", "", "--headless", "--frames", "5", "--frames", "6")]
    [InlineData(2, "'--data-dir' is given more than once", "", "", "--headless", "--frames", "5", "--data-dir", "/tmp")]
    [InlineData(2, "'--headless' is given more than once", "", "", "--headless", "--headless", "--frames", "5")]
    [InlineData(2, "--windowed and --fullscreen cannot be combined", "", "", "--windowed", "--fullscreen", "--frames", "5")]
    [InlineData(2, "--screenshot cannot write '/proc/shot.png'", "", "", "--scene", "EngineShowcase", "--frames", "5", "--screenshot", "/proc/shot.png")]
    [InlineData(2, "--screenshot cannot write '/no/such/folder/shot.png': its folder does not exist", "", "", "--frames", "5", "--screenshot", "/no/such/folder/shot.png")]
    [InlineData(2, "--record-audio cannot write '/proc/run.wav'", "", "", "--headless", "--frames", "5", "--record-audio", "/proc/run.wav")]
    [InlineData(2, "--record-audio cannot write '/tmp': it is a folder", "", "", "--headless", "--frames", "5", "--record-audio", "/tmp")]
    [InlineData(2, "unknown scene 'Atlantis'", "", "", "--headless", "--scene", "Atlantis", "--frames", "1")]
    [InlineData(2, "unknown scene 'Atlantis'", "", "", "--scene", "Atlantis", "--frames", "1")]
    [InlineData(1, "set DISPLAY to a running X server (Xvfb will do), or run with --headless", "", "", "--scene", "EngineShowcase", "--frames", "3")]
    [InlineData(1, "cannot open the X display ':939'", ":939", "", "--scene", "EngineShowcase", "--frames", "3")]
    [InlineData(1, "no X display to open a window on (DISPLAY is not set; on Wayland, turn on XWayland)", "", "wayland-0", "--scene", "EngineShowcase", "--frames", "3")]
    public void Bad_input_gives_one_line_and_a_non_zero_exit_code(int exitCode, string expected, string display, string wayland, params string[] args)
    {
        // The crash report check at the end lists this folder, so it has to belong to this run
        // alone; Directory.GetFiles would also throw if it did not exist.
        var data = GameProcess.NewDataDirectory();
        // An empty column becomes null, which stands for an unset variable, as set-but-empty is a
        // different state. The ':939' row thus gives DISPLAY=:939 and no WAYLAND_DISPLAY.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Length == 0 ? null : display,
            ["WAYLAND_DISPLAY"] = wayland.Length == 0 ? null : wayland,
        };
        // The data folder goes last, and some rows rely on that. A row ending in '--scene' really
        // runs '--scene --data-dir <folder>', so the game must not take the next option as the
        // missing value. The row with '--data-dir /tmp' holds the option once, and this second one
        // makes it the duplicate.
        var result = GameProcess.Run(environment, GameProcess.DefaultTimeout, [.. args, "--data-dir", data]);
        Assert.Equal(exitCode, result.ExitCode);
        // Fails on no line as well as on two, and hands back the only one for the checks below.
        var line = Assert.Single(result.ErrorLines);
        Assert.StartsWith("CarGame: ", line);
        Assert.Contains(expected, line);
        // .NET starts each stack frame with this indented 'at', so a trace on either stream is
        // caught.
        Assert.DoesNotContain("   at ", result.Error + result.Output);
        Assert.Empty(Directory.GetFiles(data, "crash-*"));
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var result = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--data-dir DIR", result.Output);
    }

    [Fact]
    public void VersionPrintsTheGamesNameAndVersionAndStartsNothing()
    {
        var dir = GameProcess.NewDataDirectory();
        var result = GameProcess.Run(new[] { "--version", "--data-dir", dir });
        Assert.Equal(0, result.ExitCode);
        // The number comes from the game's own constant, so a new version needs no change here;
        // Trim drops the line end.
        Assert.Equal($"Car Game {Game.Menus.GameVersion.Number}", result.Output.Trim());
        // The folder was passed but must stay empty: printing the version may not create
        // preferences or other files.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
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
        // 90 frames at 60 a second make 90 / 60 = 1.5 s of game time, however long the run really
        // took. A change of the time step breaks this figure. Both checks match the start of a
        // number only, so 1.52 would pass too.
        Assert.Contains("\"game_time_s\":1.5", stats);
        // Even a short run without a window leaves its preferences store in the given folder.
        Assert.True(File.Exists(Path.Combine(dir, "preferences.db")));
    }
}
