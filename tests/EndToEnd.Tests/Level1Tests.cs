/*
 * Drives the first level without a window for 1500 frames with the scripted player, then searches
 * the printed log for the engine start and the gear shifts.
 */
namespace EndToEnd.Tests;

public class Level1Tests
{
    [Fact]
    public void The_first_level_drives_headless_and_shifts_through_the_gears()
    {
        var dir = GameProcess.NewDataDirectory();
        var result = GameProcess.Run("--headless", "--scene", "Level1", "--autoplay", "--seed", AutoplaySeed.Value, "--frames", "1500", "--data-dir", dir);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Starting engine...", result.Output);
        // Each gear is looked for on its own, so the order of the shifts is not checked.
        for (int gear = 1; gear <= 6; gear++) Assert.Contains("Shifted to: " + gear, result.Output);
        Assert.DoesNotContain("error:", result.Output);
    }
}
