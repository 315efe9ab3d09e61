using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Services;
using Services.Storage;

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
    private const int LoggedInPlayers = 400;
    private const int Concurrency = 16;
    private const int RequestsPerRound = 20_000;
    private const int Rounds = 3;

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

    private static void LeaderboardLoad(ResultTable table)
    {
        var folder = Directory.CreateTempSubdirectory("bench-leaderboard-");
        try
        {
            var seed = Stopwatch.StartNew();
            var names = Seed(folder.FullName);
            double seedSeconds = seed.Elapsed.TotalSeconds;
            using var server = new LoadServer(folder.FullName);
            var tickets = server.LogIn(names.Take(LoggedInPlayers));
            var rps = new List<double>();
            var p50 = new List<double>();
            var p99 = new List<double>();
            int rows = 0;
            server.Run(tickets, 2_000, out _, out _);  // warm-up: JIT and the page cache
            for (int round = 0; round < Rounds; round++)
            {
                var (perSecond, latencies) = server.Run(tickets, RequestsPerRound, out rows, out int failures);
                if (failures > 0) throw new InvalidOperationException($"{failures} leaderboard calls failed under load.");
                rps.Add(perSecond);
                p50.Add(Sampler.Percentile(latencies, 0.5));
                p99.Add(Sampler.Percentile(latencies, 0.99));
            }
            string setting = $"{Players:N0} players, {FriendsEach} friends each, {Concurrency} clients, {RequestsPerRound:N0} calls a round, median of {Rounds} rounds";
            table.Add("services", "leaderboard calls per second", Sampler.Median([.. rps]), "req/s", null, "", setting);
            table.Add("services", "leaderboard latency p50", Sampler.Median([.. p50]), "ms", null, "", $"{rows} rows an answer (at most 25)");
            table.Add("services", "leaderboard latency p99", Sampler.Median([.. p99]), "ms", Target.AtMost(50, "ms"), "", $"seeded in {seedSeconds:0.0} s; SQLite, one process, loopback");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Players as local profiles (they log in with the local key), each with a longest run, and friends in a ring:
    /// player i befriends the 50 on either side, so everyone has 100. Written straight into the service's tables
    /// in one transaction; the service itself made the tables.
    /// </summary>
    private static List<string> Seed(string folder)
    {
        new SqliteServicesStore(folder).Dispose();
        var random = new Random(11);
        var names = new List<string>(Players);
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteServicesStore.FileName)}");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var account = Command(connection, "INSERT INTO accounts (id, name, name_key, password_hash, is_local, avatar, created_at) VALUES ($id, $name, $key, NULL, 1, 0, 0);", "$id", "$name", "$key");
        using var player = Command(connection, "INSERT INTO players (player_id, social_id, display_name) VALUES ($pid, $id, $id);", "$pid", "$id");
        using var statistic = Command(connection, "INSERT INTO statistics (player_id, name, value, reached_at) VALUES ($pid, 'LongestRun', $value, $at);", "$pid", "$value", "$at");
        using var friend = Command(connection, "INSERT INTO friends (account_id, friend_id, since) VALUES ($a, $b, 0);", "$a", "$b");
        string Id(int i) => (0x1000_0000_0000_0000L + i).ToString("x16", CultureInfo.InvariantCulture);
        string PlayerId(int i) => (0x2000_0000_0000_0000L + i).ToString("x16", CultureInfo.InvariantCulture);
        for (int i = 0; i < Players; i++)
        {
            var name = "Player " + i.ToString(CultureInfo.InvariantCulture);
            names.Add(name);
            Execute(account, Id(i), name, SqliteServicesStore.NameKey(name));
            Execute(player, PlayerId(i), Id(i));
            Execute(statistic, PlayerId(i), random.Next(100, 50_000), i);
            for (int d = 1; d <= FriendsEach / 2; d++)
            {
                int other = (i + d) % Players;
                Execute(friend, Id(i), Id(other));
                Execute(friend, Id(other), Id(i));
            }
        }
        transaction.Commit();
        return names;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(p, SqliteType.Text);
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        command.ExecuteNonQuery();
    }

    /// <summary>A service on loopback and the clients of a load run.</summary>
    private sealed class LoadServer : IDisposable
    {
        private const string Key = "bench-local-key";
        private readonly ServicesServer _server;
        private readonly HttpClient _http;

        public LoadServer(string folder)
        {
            _server = ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, LocalLoginKey = Key }).GetAwaiter().GetResult();
            _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Concurrency }) { BaseAddress = _server.BaseUrl };
        }

        public List<string> LogIn(IEnumerable<string> names)
        {
            var tickets = new List<string>();
            foreach (var name in names)
            {
                using var local = new HttpRequestMessage(HttpMethod.Post, "social/login/local") { Content = JsonContent.Create(new { name }) };
                local.Headers.Add("X-Local-Key", Key);
                using var social = _http.Send(local);
                var token = Read(social).GetProperty("accessToken").GetString();
                using var backend = _http.PostAsJsonAsync("backend/login/social", new { titleId = "CarGame", accessToken = token, createAccount = false }).GetAwaiter().GetResult();
                tickets.Add(Read(backend).GetProperty("sessionTicket").GetString()!);
            }
            return tickets;
        }

        /// <summary>Exactly <paramref name="requests"/> calls from <see cref="Concurrency"/> clients; calls per second and each call's milliseconds.</summary>
        public (double PerSecond, double[] Latencies) Run(List<string> tickets, int requests, out int rows, out int failures)
        {
            var latencies = new double[requests];
            int next = -1, failed = 0, lastRows = 0;
            var clock = Stopwatch.StartNew();
            var clients = Enumerable.Range(0, Concurrency).Select(_ => Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < requests)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, "backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount=25&includeSocialFriends=true");
                    request.Headers.Authorization = new("Bearer", tickets[i % tickets.Count]);
                    long start = Stopwatch.GetTimestamp();
                    using var answer = await _http.SendAsync(request);
                    var body = await answer.Content.ReadAsByteArrayAsync();
                    latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (answer.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref failed);
                    else if (i == requests - 1) lastRows = JsonDocument.Parse(body).RootElement.GetProperty("leaderboard").GetArrayLength();
                }
            })).ToArray();
            Task.WaitAll(clients);
            double seconds = clock.Elapsed.TotalSeconds;
            rows = lastRows;
            failures = failed;
            return (requests / seconds, latencies);
        }

        private static JsonElement Read(HttpResponseMessage answer)
        {
            var text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"The service answered {(int)answer.StatusCode}: {text}");
            return JsonDocument.Parse(text).RootElement.Clone();
        }

        public void Dispose()
        {
            _http.Dispose();
            _server.StopAsync().GetAwaiter().GetResult();
        }
    }
}
