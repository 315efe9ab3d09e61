/*
 * Runs a service on a temporary folder, fills it over HTTP, then times the game's frames against
 * it. Measure starts a fresh headless game each round, waits for its first leaderboard, samples
 * idle frames, then asks for the board again and times every frame until it arrives. The loaded
 * flag lives in static state that outlives a host, so it is reset before each round and after the
 * last. Figures from all rounds are pooled before the medians are taken.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Game.Hosting;
using Game.Online;
using Microsoft.Data.Sqlite;
using Services;

namespace Bench;

/// <summary>
/// The hub's frame while the friends' leaderboard loads from the game's own service (in this process, every answer
/// held back 150 ms on the way, 25 friends): the frames go on at their own cost, since no frame waits on the network;
/// against the same hub logged in and idle.
/// </summary>
public static class SocialBenchmarks
{
    private const int Friends = 25;
    private const int Rounds = 5;
    /// <summary>
    /// The service's options, the seeding requests and the game's start must all use this same key.
    /// </summary>
    private const string LocalKey = "bench-social-local-key";
    /// <summary>
    /// Used both for seeding and for the game's stored profile name, which ties the measured game
    /// to the player who has the friends.
    /// </summary>
    private const string Me = "Bench Driver";

    public static void Run(ResultTable table)
    {
        var folder = Directory.CreateTempSubdirectory("bench-social-");
        // Port 0 lets the system pick a free port, so the address is read from BaseUrl once the
        // server has started.
        var server = ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder.FullName, Port = 0, LocalLoginKey = LocalKey }).GetAwaiter().GetResult();
        try
        {
            Seed(server.BaseUrl);
            Measure(table, server.BaseUrl);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            // Pooled connections can keep the database file open after the server stops, which
            // would make deleting the folder fail on some systems. Hence the order: stop, clear
            // the pools, delete.
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    private static void Measure(ResultTable table, Uri service)
    {
        var idle = new List<double>();
        var idleBytes = new List<double>();
        var loading = new List<double>();
        double worstLoading = 0;
        int framesPerLoad = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Without this, leaderboardLoaded would still be true from the round before and the
            // wait below would end at once.
            FacebookAndPlayFabInfo.Reset();
            using var host = new HeadlessHost(new HostOptions { WebHandler = new SlowTransport(TimeSpan.FromMilliseconds(150)) });
            OnlineKeys.LocalProfileName.Write(host.World.Prefs, Me);
            host.World.GetSystem<GameServices>()!.Started(service, LocalKey);
            host.Load("GameScreen");
            var watch = Stopwatch.StartNew();
            // Answers arrive in real time, so the game is stepped with a short sleep between
            // frames until the board is in; 30 seconds without one counts as a failure.
            while (!FacebookAndPlayFabInfo.leaderboardLoaded && watch.Elapsed < TimeSpan.FromSeconds(30)) { host.Step(); Thread.Sleep(1); }
            if (!FacebookAndPlayFabInfo.leaderboardLoaded) throw new InvalidOperationException("The bench's leaderboard never loaded.");
            idle.AddRange(Sampler.Microseconds(() => host.Step(), 600, warmup: 120));
            idleBytes.Add(Sampler.BytesPerCall(() => host.Step(), 600));

            // The loop below relies on this call having cleared leaderboardLoaded by the time it
            // returns; otherwise it would record no frames.
            FacebookAndPlayFabFunctions.Instance!.LoadLeaderBoard();
            int frames = 0;
            var one = new Stopwatch();
            while (!FacebookAndPlayFabInfo.leaderboardLoaded)
            {
                // Only the step is timed. The sleep after it lets the network work proceed without
                // counting towards the frame.
                one.Restart();
                host.Step();
                one.Stop();
                loading.Add(one.Elapsed.TotalMicroseconds);
                worstLoading = Math.Max(worstLoading, one.Elapsed.TotalMicroseconds);
                frames++;
                Thread.Sleep(1);
            }
            // Keeps the count of the round that needed the most frames, not a sum.
            framesPerLoad = Math.Max(framesPerLoad, frames);
        }
        FacebookAndPlayFabInfo.Reset();
        double idleMedian = Sampler.Median([.. idle]);
        double loadingMedian = Sampler.Median([.. loading]);
        table.Add("social", "hub frame, logged in and idle (median)", idleMedian, "µs", $"p99 {Sampler.Percentile([.. idle], 0.99):0.#} µs");
        table.Add("social", "bytes allocated per hub frame, logged in and idle", Sampler.Median([.. idleBytes]), "B", "the window's labels built once");
        // The limit of 16,667 µs is one frame at 60 frames a second. The ratio compares medians:
        // 210 µs loading against 200 µs idle reads ×1.05.
        table.Add("social", $"hub frame while {Friends} friends load, answers 150 ms late (median)", loadingMedian, "µs",
            Target.AtMost(16_667, "µs"), $"×{loadingMedian / idleMedian:0.00} of idle", $"p99 {Sampler.Percentile([.. loading], 0.99):0.#} µs, worst {worstLoading:0} µs, up to {framesPerLoad} frames a load");
    }

    /// <summary>The player and their friends on the service, set up through its HTTP interface as their games would.</summary>
    private static void Seed(Uri baseUrl)
    {
        using var http = new HttpClient { BaseAddress = baseUrl };
        // The player's own run is the shortest, so the board's 25 rows are all friends.
        string meToken = Player(http, Me, 100);
        // Runs fall by 100 per friend, from 10,000 for the first to 7,600 for the 25th, so no two
        // tie and all stay above the player's 100.
        for (int i = 0; i < Friends; i++)
        {
            string token = Player(http, $"Friend {i + 1:D2}", 10_000 - i * 100);
            // The friend creates the invite and the player redeems it, so the two calls carry
            // different tokens.
            string code = Post(http, "social/invites", new { }, token).GetProperty("code").GetString()!;
            Post(http, "social/invites/redeem", new { code }, meToken);
        }
    }

    /// <summary>A local profile with a backend account listed under its social id and a longest run; its access token.</summary>
    private static string Player(HttpClient http, string name, int longestRun)
    {
        // Two logins in a row: the local one gives the id and access token, and that token is then
        // exchanged for a session ticket, which authorises the display name and statistic. The
        // access token is returned because the invite calls use it rather than the ticket.
        using var local = new HttpRequestMessage(HttpMethod.Post, "social/login/local") { Content = JsonContent.Create(new { name }) };
        local.Headers.Add("X-Local-Key", LocalKey);
        var session = Read(http.Send(local));
        string id = session.GetProperty("id").GetString()!, token = session.GetProperty("accessToken").GetString()!;
        string ticket = Post(http, "backend/login/social", new { titleId = "CarGame", accessToken = token, createAccount = true }, null).GetProperty("sessionTicket").GetString()!;
        Post(http, "backend/player/displayName", new { displayName = id }, ticket);
        Post(http, "backend/player/statistics", new { statistics = new[] { new { statisticName = "LongestRun", value = longestRun } } }, ticket);
        return token;
    }

    /// <summary>
    /// A null bearer sends no Authorization header, as the login that issues the ticket needs.
    /// </summary>
    private static JsonElement Post(HttpClient http, string path, object body, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return Read(http.Send(request));
    }

    /// <summary>
    /// Takes over the answer and disposes it. A failure status throws with the body's text, so
    /// seeding stops at the first refused request. An empty body becomes an empty object, since
    /// empty text isn't valid JSON, and the clone stays usable independently of its document.
    /// </summary>
    private static JsonElement Read(HttpResponseMessage answer)
    {
        using (answer)
        {
            string text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"The service answered {(int)answer.StatusCode}: {text}");
            return JsonDocument.Parse(text.Length == 0 ? "{}" : text).RootElement.Clone();
        }
    }

    /// <summary>The network between the game and its service, holding every answer back a while as a far server would.</summary>
    private sealed class SlowTransport(TimeSpan delay) : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Waits before passing the request on, which to the caller looks the same as a late
        /// answer. Requests made one after another add up, so three in a row take at least 450 ms,
        /// while parallel ones share the wait. The delay holds no thread.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Task.Delay(delay, cancellationToken);
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
