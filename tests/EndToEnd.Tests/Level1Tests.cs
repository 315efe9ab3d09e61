namespace EndToEnd.Tests;

public class Level1Tests
{
    [Fact]
    public void The_first_level_drives_headless_and_shifts_through_the_gears()
    {
        var dir = GameProcess.NewDataDirectory();
        // Without traffic, so every shift is the player's car: at the scripted player's cruise (165 km/h) it runs in fifth.
        var result = GameProcess.Run("--headless", "--scene", "Level1", "--autoplay", "--seed", AutoplaySeed.Value, "--frames", "1500", "--data-dir", dir,
            "--verbose", "--traffic", "0");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Starting engine...", result.Output);
        for (int gear = 1; gear <= 5; gear++) Assert.Contains("Shifted to: " + gear, result.Output);
        Assert.DoesNotContain("error:", result.Output);
    }

    // The running commentary (gears, engine start, road tiles) is debug: off the console unless --verbose; the data
    // folder's log file keeps the information lines, such as the run's end.
    [Fact]
    public void Debug_lines_stay_off_the_console_and_the_log_file_keeps_the_information_lines()
    {
        var dir = GameProcess.NewDataDirectory();
        var result = GameProcess.Run("--headless", "--scene", "Level1", "--autoplay-crash", "--seed", AutoplaySeed.Value, "--frames", "3000", "--data-dir", dir);
        Assert.Equal(0, result.ExitCode);
        string[] debug = ["Shifted to: ", "Starting engine...", "Engine is running: True", "tile index: "];
        foreach (var line in debug) Assert.DoesNotContain(line, result.Output);
        Assert.Contains("Scene 'Level1' loaded", result.Output);
        var file = File.ReadAllText(Path.Combine(dir, "CarGame.log"));
        Assert.Contains("Scene 'Level1' loaded", file);
        Assert.Contains("Level end: Crashed, Coins Earned: ", file);
        foreach (var line in debug) Assert.DoesNotContain(line, file);
    }
}
