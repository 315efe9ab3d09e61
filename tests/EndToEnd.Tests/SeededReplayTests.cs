using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// A seed names one run: separate processes stepping the same scripted run must tell the same story, line for line,
/// and end on the same figures. The physics once drifted apart between processes after a few thousand steps (the
/// solver's contact order was not repeatable), so the runs are long enough for several crashes and restarts.
/// </summary>
public class SeededReplayTests
{
    private const int Processes = 3;

    // What the run did; times and memory figures vary by machine and are left out.
    private static readonly string[] OutcomeFields =
    [
        "frames", "objects", "restarts", "max_speed_kmh", "distance_m", "tiles_recycled", "coins_collected",
        "coins_earned", "zombies_hit", "obstacles_spawned", "collectibles_spawned", "crashed", "wallet",
    ];

    [Theory]
    [InlineData("--soak", "3", "10000")]
    [InlineData("--autoplay", "3", "6000")]
    public async Task The_same_seed_replays_the_same_run_in_every_process(string mode, string seed, string frames)
    {
        var results = await Task.WhenAll(Enumerable.Range(0, Processes)
            .Select(_ => Task.Run(() => GameProcess.Run("--headless", "--scene", "Level1", mode, "--seed", seed, "--frames", frames,
                "--stats", "--data-dir", GameProcess.NewDataDirectory(), "--verbose"))));

        var first = Story(results[0]);
        for (int i = 1; i < Processes; i++)
        {
            var other = Story(results[i]);
            Assert.Equal(first.Outcome, other.Outcome);
            Assert.Equal(first.Log, other.Log);
        }
        Assert.Contains("Shifted to: ", first.Log);
    }

    // Long enough for dozens of crashes, restarts and knock-downs; every 1000th frame's fingerprint of the simulation
    // must agree, in processes running side by side and in one started after them.
    private const string LongRun = "200000";

    [Fact]
    public async Task Seeded_soaks_match_at_every_1000th_frame_over_200000_frames_side_by_side_and_one_after_another()
    {
        int[] seeds = [3, 5, 9];
        string[] Args(int seed) => ["--headless", "--scene", "Level1", "--soak", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", LongRun, "--state-hash", "1000", "--data-dir", GameProcess.NewDataDirectory()];
        var timeout = TimeSpan.FromMinutes(3);
        var sideBySide = await Task.WhenAll(seeds.SelectMany(seed => new[] { seed, seed })
            .Select(seed => Task.Run(() => (seed, hashes: Hashes(GameProcess.Run(new Dictionary<string, string?>(), timeout, Args(seed))))))
            .ToArray());
        foreach (int seed in seeds)
        {
            var runs = sideBySide.Where(r => r.seed == seed).Select(r => r.hashes).ToList();
            runs.Add(Hashes(GameProcess.Run(new Dictionary<string, string?>(), timeout, Args(seed))));
            Assert.Equal(200, runs[0].Count);
            for (int i = 1; i < runs.Count; i++)
            {
                int differs = runs[0].FindIndex(h => !runs[i].Contains(h));
                Assert.True(differs < 0, $"seed {seed}: run {i + 1} first differs at {(differs < 0 ? "" : runs[0][differs])}");
            }
        }
    }

    private static List<string> Hashes(GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return result.Output.Split('\n').Where(l => l.StartsWith("state-hash frame ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
    }

    private static (string Outcome, string Log) Story(GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        var statsLine = result.StatsLine ?? throw new InvalidOperationException("no stats line:\n" + result.Output);
        using var stats = JsonDocument.Parse(statsLine);
        var outcome = string.Join(", ", OutcomeFields
            .Where(f => stats.RootElement.TryGetProperty(f, out _))
            .Select(f => $"{f}={stats.RootElement.GetProperty(f).GetRawText()}"));
        // Load times are wall-clock, and so is the frame on which the store's writer says a save is on disk, and
        // the embedded game service's lines (it starts off the frame thread, on a free port); everything else the
        // game logs follows from the seed.
        var log = string.Join('\n', result.Output.Split('\n')
            .Where(l => l != statsLine && !l.Contains(" loaded in ", StringComparison.Ordinal) &&
                        !l.StartsWith("Preferences saved", StringComparison.Ordinal) &&
                        !l.StartsWith("Services: ", StringComparison.Ordinal) && !l.StartsWith("The game services ", StringComparison.Ordinal)));
        return (outcome, log);
    }
}
