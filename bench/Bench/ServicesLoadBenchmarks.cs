/*
 * Fills a store with players, starts service instances over it in this process, and has concurrent
 * HTTP clients call the friends' leaderboard to get throughput and latency. A LeaderboardCommunity
 * owns the data folder, the servers and the HTTP client; Fill or Reopen returns it ready for
 * calls, and Dispose tears it down. Measure drives Run on a community and turns the rounds into
 * table rows. RunScale chains three communities: each result is the next one's baseline, and the
 * third reuses the second's PostgreSQL database.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using TestServers;
using Services;
using Services.Storage;

namespace Bench;

/// <summary>
/// The friends' leaderboard under load, on loopback: requests per second and latency percentiles (medians of a few
/// rounds after a warm-up) for a community on SQLite with one instance, and on PostgreSQL with one and two.
/// </summary>
public static class ServicesLoadBenchmarks
{
    private const int Requests = 20_000;
    private const int Rounds = 3;

    /// <summary>100 000 players, 100 friends each, on SQLite with one instance and PostgreSQL with one and two.</summary>
    public static void RunScale(ResultTable table)
    {
        const string Suite = "services-scale";
        double sqlite, one;
        using (var community = LeaderboardCommunity.Fill(table, Suite, 100_000, 100, postgres: false, instances: 1))
            sqlite = Measure(table, Suite, community);
        // Copied out before the using block ends, because the third community needs them. Dispose
        // deletes the folder and stops the servers but leaves the PostgreSQL database, so the
        // costly fill happens once.
        string database;
        IReadOnlyList<string> tickets;
        using (var community = LeaderboardCommunity.Fill(table, Suite, 100_000, 100, postgres: true, instances: 1))
        {
            Console.WriteLine("Plan of the friends' leaderboard query:\n" + community.ExplainLeaderboard());
            one = Measure(table, Suite, community, baseline: sqlite);
            (database, tickets) = (community.Database!, community.Tickets);
        }
        using (var community = LeaderboardCommunity.Reopen(database, tickets, 100_000, 100, instances: 2))
            Measure(table, Suite, community, baseline: one);
    }

    /// <summary>Warm-up, then rounds of calls; adds the rows and gives the calls per second.</summary>
    public static double Measure(ResultTable table, string suite, LeaderboardCommunity community, double baseline = 0)
    {
        // The result is dropped: 2,000 calls warm the code and connections before anything is
        // timed.
        community.Run(Requests / 10);
        var rounds = Enumerable.Range(0, Rounds).Select(_ => community.Run(Requests)).ToArray();
        // Each figure gets its own median over the rounds, so the rate, p50 and p99 in the table
        // may come from different rounds.
        double perSecond = Sampler.Median([.. rounds.Select(r => r.PerSecond)]);
        double p50 = Sampler.Median([.. rounds.Select(r => r.P50)]), p99 = Sampler.Median([.. rounds.Select(r => r.P99)]);
        int fewest = rounds.Min(r => r.Done);
        string note = fewest < Requests
            ? $"a round stopped at the time limit after {fewest} calls"
            : $"{Requests:N0} calls a round from {LeaderboardCommunity.Clients} clients, median of {Rounds} rounds";
        // A baseline of 0 means there is nothing to compare with and leaves the ratio blank;
        // otherwise 3,000 against 2,000 calls per second reads 1.50×.
        table.Add(suite, $"leaderboard calls per second: {community.Label}", perSecond, "req/s", null, baseline > 0 ? $"{perSecond / baseline:0.00}×" : "", note);
        table.Add(suite, $"leaderboard latency p50: {community.Label}", p50, "ms");
        table.Add(suite, $"leaderboard latency p99: {community.Label}", p99, "ms", Target.AtMost(50, "ms"), "");
        return perSecond;
    }
}

/// <summary>
/// A community of players in a fresh store (see <see cref="ServicesPopulation"/>) with the service's instances running
/// over it on loopback, and the clients that call its friends' leaderboard. Bounded by count, and by a time limit
/// that ends a round early.
/// </summary>
public sealed class LeaderboardCommunity : IDisposable
{
    public const int Clients = 16;
    /// <summary>
    /// Checked only between calls, so calls in flight still finish after it. A full round of 20,000
    /// calls fits only above about 333 calls per second.
    /// </summary>
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(60);
    private const string Path = "backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount=25&includeSocialFriends=true";

    private readonly string _folder;
    private readonly List<ServicesServer> _servers = new();
    /// <summary>
    /// One connection per client and server, so no request waits in the handler's queue and adds
    /// that wait to its latency.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
    private Uri[] _addresses = [];

    private LeaderboardCommunity(string folder, string? database, string label)
    {
        _folder = folder;
        Database = database;
        Label = label;
    }

    public string Label { get; }
    /// <summary>The PostgreSQL database of the store; null for SQLite.</summary>
    public string? Database { get; }
    public IReadOnlyList<string> Tickets { get; private set; } = [];

    public static LeaderboardCommunity Fill(ResultTable table, string suite, int players, int friendsEach, bool postgres, int instances)
    {
        var community = new LeaderboardCommunity(Directory.CreateTempSubdirectory("bench-services-").FullName,
            postgres ? PostgresCluster.Instance.NewDatabase() : null, LabelOf(postgres, instances, players, friendsEach));
        try
        {
            var fill = Stopwatch.StartNew();
            // The store is closed again before the servers open the same data, and the fill time
            // leaves out their start.
            using (var store = ServicesDatabase.Open(community.Options))
                community.Tickets = ServicesPopulation.Load(store, community._folder, community.Database, players, friendsEach, tickets: 500);
            table.Add(suite, $"fill: {community.Label}", fill.Elapsed.TotalSeconds, "s");
            community.Start(instances);
            return community;
        }
        catch
        {
            // The caller's using never receives a community that failed here, so the servers
            // already started and the folder must be released before rethrowing.
            community.Dispose();
            throw;
        }
    }

    /// <summary>More instances over a PostgreSQL community filled before.</summary>
    public static LeaderboardCommunity Reopen(string database, IReadOnlyList<string> tickets, int players, int friendsEach, int instances)
    {
        var community = new LeaderboardCommunity(Directory.CreateTempSubdirectory("bench-services-").FullName, database,
            LabelOf(true, instances, players, friendsEach)) { Tickets = tickets };
        community.Start(instances);
        return community;
    }

    /// <summary>
    /// Needs a PostgreSQL community, as Database is null for SQLite. The limit of 25 matches
    /// maxResultsCount in the request path.
    /// </summary>
    public string ExplainLeaderboard()
    {
        using var store = new PostgresServicesStore(ServicesDatabase.ToConnectionString(Database!));
        return store.ExplainLeaderboard(ServicesPopulation.PlayerId(0), ServicesPopulation.Statistic, 25);
    }

    /// <summary>Exactly <paramref name="requests"/> calls from <see cref="Clients"/> clients spread over the instances.</summary>
    public (double PerSecond, double P50, double P99, int Done) Run(int requests)
    {
        var latencies = new double[requests];
        // Shared ticket counter: each increment hands out one index, so no two clients write the
        // same latency slot and no lock is needed.
        int next = -1;
        var clock = Stopwatch.StartNew();
        async Task Client()
        {
            while (clock.Elapsed < RoundLimit)
            {
                int n = Interlocked.Increment(ref next);
                if (n >= requests) return;
                long start = Stopwatch.GetTimestamp();
                await Call(n, CancellationToken.None);
                latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(Client))).GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;
        // Each client that runs out of work has taken one index too many: after 20,000 calls from
        // 16 clients the counter stands at 20,015, and Min brings it back to 20,000.
        int done = Math.Min(requests, next);
        var measured = latencies.Take(done).ToArray();
        return (done / seconds, Sampler.Percentile(measured, 0.50), Sampler.Percentile(measured, 0.99), done);
    }

    /// <summary>Calls from the clients, one after another each, until cancelled.</summary>
    public Task Hammer(int clients, CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // Clients step through separate numbers: of 4 clients, client 1 calls 1, 5, 9. The
            // token is read only between calls and not passed on, so stopping lets the last call
            // finish and the task ends normally instead of as cancelled.
            for (int n = c; !stop.IsCancellationRequested; n += clients) await Call(n, CancellationToken.None);
        })));

    public void Dispose()
    {
        _http.Dispose();
        foreach (var server in _servers) server.StopAsync().GetAwaiter().GetResult();
        // Pooled connections can keep the database file open after the servers stop, so they are
        // cleared before the folder is deleted. This empties the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private ServicesOptions Options => new() { DataDirectory = _folder, Database = Database };

    private void Start(int instances)
    {
        for (int n = 0; n < instances; n++) _servers.Add(ServicesServer.StartAsync(Options).GetAwaiter().GetResult());
        // Call divides by the number of addresses, so this must run before any call.
        _addresses = _servers.Select(s => new Uri(s.BaseUrl, Path)).ToArray();
    }

    private async Task Call(int n, CancellationToken cancel)
    {
        // Calls rotate over instances and players: with 2 instances and 500 tickets, call 501 goes
        // to the second instance with ticket 1.
        using var request = new HttpRequestMessage(HttpMethod.Get, _addresses[n % _addresses.Length]);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Tickets[n % Tickets.Count]);
        using var response = await _http.SendAsync(request, cancel);
        // Reading the whole body here keeps its transfer inside the latency that Run measures.
        var body = await response.Content.ReadAsByteArrayAsync(cancel);
        // A failed call would make a fast figure of nothing.
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"the leaderboard answered {(int)response.StatusCode} under load");
        if (body.Length < 100) throw new InvalidOperationException("the leaderboard answered with no rows under load");
    }

    private static string LabelOf(bool postgres, int instances, int players, int friendsEach) =>
        $"{(postgres ? "PostgreSQL" : "SQLite")}, {instances} instance{(instances > 1 ? "s" : "")}, {players:N0} players × {friendsEach} friends";
}
