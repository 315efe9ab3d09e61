using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Services;
using Services.Storage;

namespace Bench;

/// <summary>
/// The game service: the game's cold start to its first frame with the embedded service and without it, the
/// service's own start in a process, and a bounded load run of the friends' leaderboard on loopback (ServicesLoadBenchmarks) with 10 000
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

    private static void LeaderboardLoad(ResultTable table) =>
        ServicesLoadBenchmarks.Measure(table, "services", Players, FriendsEach, postgres: false, instances: 1);
}
