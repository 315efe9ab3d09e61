using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// Half an hour of game time on many seeds at once, one process each: the scripted player drives, crashes and
/// restarts. A car once left the road for good (a walking zombie stepped into its body and the solver threw the car
/// down through the road); from then on it fell faster and faster and the run never ended.
/// </summary>
public class PhysicsSoakTests
{
    private const string Frames = "108000";
    // The cars top out near 170 km/h; a shove from traffic may add some, a fall through the world adds without end.
    private const double TopSpeedKmh = 250;
    // A restart every few game minutes at the least: a run that stops ending shows up as a handful in half an hour.
    private const int MinimumRestarts = 5;

    public static TheoryData<int[]> SeedGroups => new() { Enumerable.Range(1, 12).ToArray() };

    [Theory]
    [MemberData(nameof(SeedGroups))]
    public async Task Long_runs_stay_below_the_cars_top_speed_and_keep_ending(int[] seeds)
    {
        var runs = await Task.WhenAll(seeds.Select(seed => Task.Run(() => (seed, result: GameProcess.Run(
            new Dictionary<string, string?>(), TimeSpan.FromMinutes(4),
            "--headless", "--scene", "Level1", "--soak", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", Frames, "--stats", "--data-dir", GameProcess.NewDataDirectory())))));

        var failures = new List<string>();
        foreach (var (seed, result) in runs)
        {
            Assert.True(result.ExitCode == 0, $"seed {seed}: exit {result.ExitCode}: {result.Error}");
            using var stats = JsonDocument.Parse(result.StatsLine ?? throw new InvalidOperationException($"seed {seed}: no stats line"));
            double top = stats.RootElement.GetProperty("max_speed_kmh").GetDouble();
            int restarts = stats.RootElement.GetProperty("restarts").GetInt32();
            if (top > TopSpeedKmh) failures.Add($"seed {seed}: top speed {top} km/h");
            if (restarts < MinimumRestarts) failures.Add($"seed {seed}: only {restarts} restarts in 30 game minutes");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
