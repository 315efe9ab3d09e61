using System.Diagnostics;
using System.Net.Http.Headers;
using LocalPostgres;
using Services;
using Services.Storage;

namespace Bench;

/// <summary>
/// The friends' leaderboard under load, on loopback: a community of players with friends each, a fixed number of
/// requests from a fixed number of clients spread over the service's instances; requests per second and latency
/// percentiles (medians of a few rounds after a warm-up). Bounded by count, and by a time limit that ends a round
/// early and says so.
/// </summary>
public static class ServicesLoadBenchmarks
{
    private const int Clients = 16;
    private const int Requests = 20_000;
    private const int Rounds = 3;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>A community: 100 000 players, 100 friends each, on SQLite with one instance and PostgreSQL with one and two.</summary>
    public static void RunScale(ResultTable table)
    {
        var sqlite = Measure(table, "services-scale", 100_000, 100, postgres: false, instances: 1);
        var one = Measure(table, "services-scale", 100_000, 100, postgres: true, instances: 1, baseline: sqlite);
        Measure(table, "services-scale", 100_000, 100, postgres: true, instances: 2, baseline: one, reuse: true);
    }

    private static string? _reusedDatabase;
    private static IReadOnlyList<string>? _reusedTickets;

    /// <summary>Fills a store with the community, starts the instances over it and runs the load; the calls per second.</summary>
    public static double Measure(ResultTable table, string suite, int players, int friendsEach, bool postgres, int instances,
        double baseline = 0, bool reuse = false)
    {
        var folder = Directory.CreateTempSubdirectory("bench-services-").FullName;
        string label = $"{(postgres ? "PostgreSQL" : "SQLite")}, {instances} instance{(instances > 1 ? "s" : "")}, {players:N0} players × {friendsEach} friends";
        try
        {
            string? database = postgres ? (reuse && _reusedDatabase != null ? _reusedDatabase : PostgresCluster.Instance.NewDatabase()) : null;
            var servers = new List<ServicesServer>();
            var options = new ServicesOptions { DataDirectory = folder, Database = database };
            for (int n = 0; n < instances; n++) servers.Add(ServicesServer.StartAsync(options).GetAwaiter().GetResult());
            try
            {
                IReadOnlyList<string> tickets;
                if (reuse && _reusedTickets != null && postgres) tickets = _reusedTickets;
                else
                {
                    var load = Stopwatch.StartNew();
                    using var store = ServicesDatabase.Open(options);
                    tickets = ServicesPopulation.Load(store, folder, database, players, friendsEach, tickets: 500);
                    table.Add(suite, $"fill: {label}", load.Elapsed.TotalSeconds, "s");
                }
                if (postgres) { _reusedDatabase = database; _reusedTickets = tickets; }
                if (postgres && !reuse)
                {
                    using var store = new PostgresServicesStore(ServicesDatabase.ToConnectionString(database!));
                    Console.WriteLine("Plan of the friends' leaderboard query:\n" + store.ExplainLeaderboard(ServicesPopulation.PlayerId(0), ServicesPopulation.Statistic, 25));
                }
                var addresses = servers.Select(s => s.BaseUrl).ToArray();
                // A warm-up of its own first, so the figures are of a running service (code compiled, caches filled).
                LoadRun(addresses, tickets, Requests / 10);
                var rounds = Enumerable.Range(0, Rounds).Select(_ => LoadRun(addresses, tickets, Requests)).ToArray();
                double perSecond = Sampler.Median([.. rounds.Select(r => r.PerSecond)]);
                double p50 = Sampler.Median([.. rounds.Select(r => r.P50)]), p99 = Sampler.Median([.. rounds.Select(r => r.P99)]);
                int fewest = rounds.Min(r => r.Done);
                string note = fewest < Requests ? $"a round stopped at the time limit after {fewest} calls" : $"{Requests:N0} calls a round from {Clients} clients, median of {Rounds} rounds";
                table.Add(suite, $"leaderboard calls per second: {label}", perSecond, "req/s", null, baseline > 0 ? $"{perSecond / baseline:0.00}×" : "", note);
                table.Add(suite, $"leaderboard latency p50: {label}", p50, "ms");
                table.Add(suite, $"leaderboard latency p99: {label}", p99, "ms", Target.AtMost(50, "ms"), "");
                return perSecond;
            }
            finally
            {
                foreach (var server in servers) server.StopAsync().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static (double PerSecond, double P50, double P99, int Done) LoadRun(Uri[] instances, IReadOnlyList<string> tickets, int requests)
    {
        var latencies = new double[requests];
        int next = -1;
        var clock = Stopwatch.StartNew();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
        async Task Client()
        {
            while (clock.Elapsed < RunLimit)
            {
                int n = Interlocked.Increment(ref next);
                if (n >= requests) return;
                var address = new Uri(instances[n % instances.Length],
                    "backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount=25&includeSocialFriends=true");
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tickets[n % tickets.Count]);
                long start = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                var body = await response.Content.ReadAsByteArrayAsync();
                // A failed call would make a fast figure of nothing.
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"the leaderboard answered {(int)response.StatusCode} under load");
                if (body.Length < 100) throw new InvalidOperationException("the leaderboard answered with no rows under load");
                latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(Client))).GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;
        int done = Math.Min(requests, next);
        var measured = latencies.Take(done).ToArray();
        return (done / seconds, Sampler.Percentile(measured, 0.50), Sampler.Percentile(measured, 0.99), done);
    }
}
