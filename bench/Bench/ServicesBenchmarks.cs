using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Services;

namespace Bench;

/// <summary>
/// The game service: the game's cold start to its first frame with the embedded service and without it, the
/// service's own start in a process, and a bounded load run of the friends' leaderboard on loopback with 10 000
/// players of 100 friends each.
/// </summary>
public static class ServicesBenchmarks
{
    private const int Runs = 5;
    private const int Players = 10_000;
    private const int FriendsEach = 100;

    public static void Run(ResultTable table)
    {
        ColdStart(table);
        ServiceStart(table);
        PasswordHash(table);
        LeaderboardLoad(table);
    }

    private static void ColdStart(ResultTable table)
    {
        // Interleaved, so a busy spell on the machine falls on both.
        var embedded = new List<double>();
        var standalone = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            embedded.Add(GameProcess.RunWithStats("--headless", "--frames", "1").GetProperty("first_frame_ms").GetDouble());
            standalone.Add(GameProcess.RunWithStats("--headless", "--frames", "1", "--services-url", "http://127.0.0.1:9/").GetProperty("first_frame_ms").GetDouble());
        }
        double e = Sampler.Median([.. embedded]), s = Sampler.Median([.. standalone]);
        table.Add("services", "start-up to first frame, embedded service", e, "ms", null, $"{e / s:0.00}× none embedded",
            "headless, default options: the service starts only after the first frame");
        table.Add("services", "start-up to first frame, standalone service", s, "ms", null, "baseline", "headless, --services-url given: nothing embedded");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        embedded.Clear();
        standalone.Clear();
        for (int i = 0; i < Runs; i++)
        {
            embedded.Add(GameProcess.RunWithStats("--frames", "1").GetProperty("first_frame_ms").GetDouble());
            standalone.Add(GameProcess.RunWithStats("--frames", "1", "--services-url", "http://127.0.0.1:9/").GetProperty("first_frame_ms").GetDouble());
        }
        double we = Sampler.Median([.. embedded]), ws = Sampler.Median([.. standalone]);
        table.Add("services", "start-up to first frame shown, embedded service", we, "ms", null, $"{we / ws:0.00}× none embedded", "windowed on DISPLAY");
        table.Add("services", "start-up to first frame shown, standalone service", ws, "ms", null, "baseline", "windowed on DISPLAY, --services-url given");
    }

    private static void ServiceStart(ResultTable table)
    {
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var folder = Directory.CreateTempSubdirectory("bench-services-");
            try
            {
                var clock = Stopwatch.StartNew();
                var server = ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder.FullName, LocalLoginKey = "bench", CreateStoreOnFirstUse = true }).GetAwaiter().GetResult();
                times.Add(clock.Elapsed.TotalMilliseconds);
                server.StopAsync().GetAwaiter().GetResult();
            }
            finally
            {
                SqliteConnection.ClearAllPools();
                folder.Delete(recursive: true);
            }
        }
        table.Add("services", "service start, first in a process", times[0], "ms", null, "", "ServicesServer.StartAsync on a free loopback port (JIT included); off the frame thread in the game");
        table.Add("services", "service start, again", Sampler.Median([.. times.Skip(1)]), "ms", null, "", $"median of {Runs - 1} more starts in the same process");
    }

    private static void PasswordHash(ResultTable table)
    {
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            var clock = Stopwatch.StartNew();
            Services.Security.PasswordHasher.Hash("correct horse battery");
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        table.Add("services", "password hash", Sampler.Median(times), "ms", null, "",
            $"PBKDF2-SHA256, {Services.Security.PasswordHasher.DefaultIterations:N0} rounds: the cost of every sign-up and password login");
    }

    private static void LeaderboardLoad(ResultTable table)
    {
        using var community = LeaderboardCommunity.Fill(table, "services", Players, FriendsEach, postgres: false, instances: 1);
        ServicesLoadBenchmarks.Measure(table, "services", community);
        FrameCost(table, community);
    }

    /// <summary>
    /// "Level1" frames, as the embedded service shares the game's process: with the service idle, and while it serves
    /// leaderboard calls from <see cref="BusyClients"/> clients without pause. The frame never waits on it; what is
    /// left is the competition for the machine.
    /// </summary>
    private static void FrameCost(ResultTable table, LeaderboardCommunity community)
    {
        const int Frames = 1800;
        double[] Measure(bool busy)
        {
            using var world = LevelWorld.Create("Level1", 0, autopilot: true);
            using var stop = new CancellationTokenSource();
            var load = busy ? community.Hammer(BusyClients, stop.Token) : Task.CompletedTask;
            var times = Sampler.Microseconds(() => world.Step(LevelWorld.Frame), Frames, warmup: 120);
            stop.Cancel();
            load.GetAwaiter().GetResult();
            return times;
        }
        // A first world warms the level's code; then idle and busy take turns, so neither gets the warm-up or a busy
        // spell of the machine alone.
        Measure(busy: false);
        var quiet = new List<double[]>();
        var busy = new List<double[]>();
        for (int i = 0; i < Runs; i++)
        {
            quiet.Add(Measure(busy: false));
            busy.Add(Measure(busy: true));
        }
        double P(List<double[]> runs, double p) => Sampler.Median([.. runs.Select(r => Sampler.Percentile(r, p))]);
        double q50 = P(quiet, 0.5), q99 = P(quiet, 0.99), b50 = P(busy, 0.5), b99 = P(busy, 0.99);
        table.Add("services", "Level1 frame p50, service idle", q50, "µs", null, "baseline", $"autoplay, 0 traffic, {Frames} frames, the service in the same process, median of {Runs} runs");
        table.Add("services", "Level1 frame p50, service busy", b50, "µs", null, $"{b50 / q50:0.00}× idle", $"{BusyClients} clients calling the leaderboard without pause");
        table.Add("services", "Level1 frame p99, service idle", q99, "µs", null, "baseline", "");
        table.Add("services", "Level1 frame p99, service busy", b99, "µs", null, $"{b99 / q99:0.00}× idle", "");
    }

    private const int BusyClients = 4;
}
