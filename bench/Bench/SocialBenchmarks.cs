using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Core;
using Game.Hosting;
using Game.Online;

namespace Bench;

/// <summary>
/// The hub's frame while the friends' leaderboard loads against a slow service (every answer 150 ms late, 25 friends):
/// the frames go on at their own cost, since no frame waits on the network; against the same hub logged in and idle.
/// </summary>
public static class SocialBenchmarks
{
    private const int Friends = 25;
    private const int Rounds = 5;

    public static void Run(ResultTable table)
    {
        var idle = new List<double>();
        var idleBytes = new List<double>();
        var loading = new List<double>();
        double worstLoading = 0;
        int framesPerLoad = 0;
        for (int round = 0; round < Rounds; round++)
        {
            FacebookAndPlayFabInfo.Reset();
            using var host = new HeadlessHost(new HostOptions { WebHandler = new CannedService(TimeSpan.FromMilliseconds(150)) });
            host.World.GetSystem<GameServices>()!.Started(new Uri("http://127.0.0.1:9/"), "bench");
            host.Load("GameScreen");
            var watch = Stopwatch.StartNew();
            while (!FacebookAndPlayFabInfo.leaderboardLoaded && watch.Elapsed < TimeSpan.FromSeconds(30)) { host.Step(); Thread.Sleep(1); }
            if (!FacebookAndPlayFabInfo.leaderboardLoaded) throw new InvalidOperationException("The bench's leaderboard never loaded.");
            idle.AddRange(Sampler.Microseconds(() => host.Step(), 600, warmup: 120));
            idleBytes.Add(Sampler.BytesPerCall(() => host.Step(), 600));

            FacebookAndPlayFabFunctions.Instance!.LoadLeaderBoard();
            int frames = 0;
            var one = new Stopwatch();
            while (!FacebookAndPlayFabInfo.leaderboardLoaded)
            {
                one.Restart();
                host.Step();
                one.Stop();
                loading.Add(one.Elapsed.TotalMicroseconds);
                worstLoading = Math.Max(worstLoading, one.Elapsed.TotalMicroseconds);
                frames++;
                Thread.Sleep(1);
            }
            framesPerLoad = Math.Max(framesPerLoad, frames);
        }
        FacebookAndPlayFabInfo.Reset();
        double idleMedian = Sampler.Median([.. idle]);
        double loadingMedian = Sampler.Median([.. loading]);
        table.Add("social", "hub frame, logged in and idle (median)", idleMedian, "µs", $"p99 {Sampler.Percentile([.. idle], 0.99):0.#} µs");
        table.Add("social", "bytes allocated per hub frame, logged in and idle", Sampler.Median([.. idleBytes]), "B", "the window's labels built once");
        table.Add("social", $"hub frame while {Friends} friends load, answers 150 ms late (median)", loadingMedian, "µs",
            Target.AtMost(16_667, "µs"), $"×{loadingMedian / idleMedian:0.00} of idle", $"p99 {Sampler.Percentile([.. loading], 0.99):0.#} µs, worst {worstLoading:0} µs, up to {framesPerLoad} frames a load");
    }

    /// <summary>The service's answers for a logged-in player with 25 friends, each held back a while as a far server would.</summary>
    private sealed class CannedService(TimeSpan delay) : HttpMessageHandler
    {
        private static readonly byte[] Picture = Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAIAAACQd1PeAAAADElEQVR4nGNgYGAAAAAEAAH2FzhVAAAAAElFTkSuQmCC");

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Task.Delay(delay, cancellationToken);
            string path = request.RequestUri!.AbsolutePath.TrimStart('/');
            string? json = path switch
            {
                "social/login/local" => """{"id":"00000000000000aa","name":"Bench","accessToken":"a","refreshToken":"r","expiresIn":3600}""",
                "backend/login/social" => """{"playerId":"p","sessionTicket":"t","newlyCreated":false,"expiresIn":3600}""",
                "social/me" => request.RequestUri.Query.Contains("first_name") ? """{"id":"00000000000000aa","first_name":"Bench"}""" : """{"id":"00000000000000aa","name":"Bench"}""",
                "backend/player/displayName" => """{"displayName":"00000000000000aa"}""",
                "backend/player/statistics" => "{}",
                "backend/leaderboard/friends" => "{\"leaderboard\":[" + string.Join(",", Enumerable.Range(0, Friends).Select(i =>
                    $"{{\"position\":{i},\"playFabId\":\"p{i}\",\"displayName\":\"{i + 1:x16}\",\"statValue\":{10_000 - i * 100}}}")) + "]}",
                _ when path.EndsWith("/picture", StringComparison.Ordinal) => null,
                _ => $"{{\"id\":\"{path[7..]}\",\"name\":\"Friend {path[7..].TrimStart('0')}\"}}",
            };
            if (json == null) return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Picture) { Headers = { ContentType = new("image/png") } } };
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        }
    }
}
