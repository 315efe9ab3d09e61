using System.Diagnostics;
using System.Net.Http.Headers;
using LocalPostgres;
using Services;
using Services.Storage;

namespace Bench;

/// <summary>
/// The friends' leaderboard under load, on loopback: a community of players with friends each, a fixed number of
/// requests from a fixed number of clients spread over the service's instances; requests per second and latency
/// percentiles. Bounded by count, and by a time limit that ends a run early and says so.
/// </summary>
public static class ServicesLoadBenchmarks
{
    private const int Clients = 16;
    private const int Requests = 20_000;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>One machine's service: 10 000 players, 100 friends each, SQLite, one instance.</summary>
    public static void Run(ResultTable table) => Measure(table, "services", players: 10_000, friendsEach: 100, postgres: false, instances: 1);

    /// <summary>A community: 100 000 players, 100 friends each, on SQLite with one instance and PostgreSQL with one and two.</summary>
    public static void RunScale(ResultTable table)
    {
        var sqlite = Measure(table, "services-scale", 100_000, 100, postgres: false, instances: 1);
        var one = Measure(table, "services-scale", 100_000, 100, postgres: true, instances: 1, baseline: sqlite);
        Measure(table, "services-scale", 100_000, 100, postgres: true, instances: 2, baseline: one, reuse: true);
    }

    private static string? _reusedDatabase;
    private static IReadOnlyList<string>? _reusedTickets;

    private static double Measure(ResultTable table, string suite, int players, int friendsEach, bool postgres, int instances,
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
                var (perSecond, p50, p99, done) = LoadRun(addresses, tickets, Requests);
                string note = done < Requests ? $"stopped at the time limit after {done} requests" : $"{Requests} requests, {Clients} clients";
                table.Add(suite, $"leaderboard req/s: {label}", perSecond, "req/s", null, baseline > 0 ? $"{perSecond / baseline:0.00}×" : "", note);
                table.Add(suite, $"leaderboard p50 / p99: {label}", p99, "ms p99", $"p50 {p50:0.##} ms");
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
                await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"the leaderboard answered {(int)response.StatusCode}");
                latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(Client))).GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;
        int done = Math.Min(requests, next);
        var measured = latencies.Take(done).Order().ToArray();
        return (done / seconds, Percentile(measured, 0.50), Percentile(measured, 0.99), done);
    }

    private static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}
