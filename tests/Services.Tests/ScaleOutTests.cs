/*
 * Runs two service instances over one PostgreSQL database and checks that what one accepts, the
 * other honours. The first test hosts both in this process and alternates between clients a and b,
 * so each step reads through one instance what was written through the other. The second runs them
 * as standalone services, kills one under load and looks for the acknowledged writes through the
 * survivor. Both go through Json, which sends a request and asserts its status, and Ticket, which
 * trades a social access token for a backend session ticket.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

using TestServers;

namespace Services.Tests;

/// <summary>
/// Several instances of the service over one PostgreSQL database serve the same players interchangeably: nothing
/// they must agree on lives in one process.
/// </summary>
[Trait("Category", "Postgres")]
public sealed class ScaleOutTests
{
    /// <summary>
    /// Four failures allowed per account, so they split evenly as two on each instance.
    /// </summary>
    private static readonly ServiceLimits Limits = new() { PasswordIterations = 1000, FailedLoginsPerAccount = 4 };

    [Fact]
    public async Task Two_instances_share_logins_tokens_invites_limits_and_the_leaderboard()
    {
        // A new database per test keeps fixed names such as Ada and Bob from colliding with those
        // of another run.
        var database = PostgresCluster.Instance.NewDatabase();
        var folder = Directory.CreateTempSubdirectory("services-scale-").FullName;
        await using var one = await ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, Database = database, Limits = Limits });
        await using var two = await ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, Database = database, Limits = Limits });
        using var a = new HttpClient { BaseAddress = one.BaseUrl };
        using var b = new HttpClient { BaseAddress = two.BaseUrl };

        // Signed up through one, logged in through the other; each token works on both.
        var ada = await Json(a, HttpMethod.Post, "social/accounts", new { name = "Ada", password = "correct horse" }, expect: HttpStatusCode.Created);
        var adaAgain = await Json(b, HttpMethod.Post, "social/login", new { name = "Ada", password = "correct horse" });
        // The token came from the first instance and is presented to the second; the next line
        // does the reverse with the token from the second's login.
        Assert.Equal(ada.GetProperty("id").GetString(), (await Json(b, HttpMethod.Get, "social/me", token: Token(ada))).GetProperty("id").GetString());
        Assert.Equal("Ada", (await Json(a, HttpMethod.Get, "social/me", token: Token(adaAgain))).GetProperty("name").GetString());
        var bob = await Json(b, HttpMethod.Post, "social/accounts", new { name = "Bob", password = "battery staple" }, expect: HttpStatusCode.Created);

        // An invite made on one is redeemed on the other, once.
        var invite = await Json(a, HttpMethod.Post, "social/invites", new { appLink = "https://example.org/cargame" }, Token(ada));
        await Json(b, HttpMethod.Post, "social/invites/redeem", new { code = invite.GetProperty("code").GetString() }, Token(bob));
        // The code was spent through the other instance, so a 409 here shows that redemption is
        // recorded in the shared database. Redeeming also made Ada and Bob friends, which the
        // leaderboard step below needs.
        await Json(a, HttpMethod.Post, "social/invites/redeem", new { code = invite.GetProperty("code").GetString() }, Token(bob), HttpStatusCode.Conflict);

        // A score sent through one is on the friend's board read through the other.
        var adaTicket = await Ticket(a, ada);
        var bobTicket = await Ticket(b, bob);
        // The display name is set to Ada's social id so that the row read back can be matched to
        // her account.
        await Json(a, HttpMethod.Post, "backend/player/displayName", new { displayName = ada.GetProperty("id").GetString() }, adaTicket);
        await Json(a, HttpMethod.Post, "backend/player/statistics", new { statistics = new[] { new { statisticName = "LongestRun", value = 4321 } } }, adaTicket);
        var board = await Json(b, HttpMethod.Get, "backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount=25&includeSocialFriends=true", token: bobTicket);
        // Bob has sent no score, so Ada's is the only row, and it reaches his board only through
        // their friendship.
        var row = Assert.Single(board.GetProperty("leaderboard").EnumerateArray());
        Assert.Equal((ada.GetProperty("id").GetString(), 4321L), (row.GetProperty("displayName").GetString(), row.GetProperty("statValue").GetInt64()));

        // Failed logins count on both: two wrong guesses at each, and the fifth try is refused even with the right password.
        foreach (var instance in new[] { a, b, a, b })
            await Json(instance, HttpMethod.Post, "social/login", new { name = "Bob", password = "wrong guess" }, expect: HttpStatusCode.Unauthorized);
        // Were the count kept per instance, each would have seen only two of the four failures and
        // this correct password would be let in.
        await Json(b, HttpMethod.Post, "social/login", new { name = "Bob", password = "battery staple" }, expect: HttpStatusCode.TooManyRequests);

        // Logging out on one ends the token on the other.
        await Json(b, HttpMethod.Post, "social/logout", null, Token(adaAgain), HttpStatusCode.NoContent);
        // The session ended on the second instance, so the first must look it up in shared state
        // rather than accept it from memory.
        await Json(a, HttpMethod.Get, "social/me", token: Token(adaAgain), expect: HttpStatusCode.Unauthorized);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task An_instance_killed_mid_run_loses_nothing_it_acknowledged()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        using var first = StandaloneService.Start(database);
        using var second = StandaloneService.Start(database);
        // The timeout bounds a request left hanging by the kill; it surfaces as
        // TaskCanceledException, which Writer treats as the end of its run.
        using var a = new HttpClient { BaseAddress = first.BaseUrl, Timeout = TimeSpan.FromSeconds(10) };
        using var b = new HttpClient { BaseAddress = second.BaseUrl, Timeout = TimeSpan.FromSeconds(10) };
        var racer = await Json(a, HttpMethod.Post, "social/accounts", new { name = "Racer", password = "correct horse" }, expect: HttpStatusCode.Created);
        var ticket = await Ticket(a, racer);

        // Writes go to the first instance four at a time; it is killed (no chance to finish anything) after 40 acks.
        var acknowledgedScores = new System.Collections.Concurrent.ConcurrentBag<long>();
        var acknowledgedNames = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Shared by the four writers and changed only through Interlocked.Increment, so no two use
        // the same score or the same account name.
        long next = 0;
        // Alternates a sign-up and a score, and records each only once its success status has
        // arrived. A request cut off by the kill is left unrecorded, since it may or may not have
        // been stored. Four writers of 60 rounds make at most 240 of each.
        async Task Writer()
        {
            for (int i = 0; i < 60; i++)
            {
                long value = Interlocked.Increment(ref next);
                try
                {
                    var name = $"Late{value}";
                    using var signUp = await a.PostAsJsonAsync("social/accounts", new { name, password = "long enough" });
                    if (signUp.StatusCode == HttpStatusCode.Created) acknowledgedNames.Add(name);
                    using var request = new HttpRequestMessage(HttpMethod.Post, "backend/player/statistics")
                    {
                        Content = JsonContent.Create(new { statistics = new[] { new { statisticName = "LongestRun", value } } }),
                    };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
                    using var answer = await a.SendAsync(request);
                    if (answer.StatusCode == HttpStatusCode.OK) acknowledgedScores.Add(value);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; }
            }
        }
        var writers = Enumerable.Range(0, 4).Select(_ => Task.Run(Writer)).ToArray();
        // Polls for at most 600 × 20 ms, about 12 seconds, so a stalled service leads to the
        // assertion below instead of an endless wait. The writers keep going meanwhile, so the
        // kill lands among requests in flight.
        for (int wait = 0; wait < 600 && acknowledgedScores.Count < 40; wait++) await Task.Delay(20);
        first.Kill();
        // The bags are read only after the writers have ended, so the checks below see their final
        // contents.
        await Task.WhenAll(writers);

        Assert.True(acknowledgedScores.Count >= 40, $"only {acknowledgedScores.Count} writes were acknowledged before the kill");
        var board = await Json(b, HttpMethod.Get, "backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount=1&includeSocialFriends=false", token: ticket);
        // At least, not equal: a higher score may have been stored just before the kill without
        // its answer getting back. The ticket was issued by the killed instance and still has to
        // work on this one.
        Assert.True(board.GetProperty("leaderboard")[0].GetProperty("statValue").GetInt64() >= acknowledgedScores.Max());
        // Logging in shows that the account and its password were both stored, as Json expects 200
        // unless told otherwise.
        foreach (var name in acknowledgedNames)
            await Json(b, HttpMethod.Post, "social/login", new { name, password = "long enough" });
    }

    private static string Token(JsonElement session) => session.GetProperty("accessToken").GetString()!;

    /// <summary>
    /// Creates the backend player on first use through createAccount, so callers need only a social
    /// session.
    /// </summary>
    private static async Task<string> Ticket(HttpClient instance, JsonElement session) =>
        (await Json(instance, HttpMethod.Post, "backend/login/social", new { titleId = "CarGame", accessToken = Token(session), createAccount = true }))
            .GetProperty("sessionTicket").GetString()!;

    /// <summary>
    /// Sends one request, with a bearer token if given, and fails the test unless the status equals
    /// expect. An empty or non-JSON answer gives a default JsonElement, on which GetProperty
    /// throws, so use the result only where a JSON body is due.
    /// </summary>
    private static async Task<JsonElement> Json(HttpClient instance, HttpMethod method, string path, object? body = null, string? token = null,
        HttpStatusCode expect = HttpStatusCode.OK)
    {
        using var request = new HttpRequestMessage(method, path) { Content = body == null ? null : JsonContent.Create(body) };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await instance.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // The response text goes into the message because a bare status mismatch would not show
        // which error the service reported.
        Assert.True(response.StatusCode == expect, $"{method} {path}: {(int)response.StatusCode} {text}");
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        return text.Length > 0 && response.Content.Headers.ContentType?.MediaType?.Contains("json") == true
            ? JsonDocument.Parse(text).RootElement.Clone() : default;
    }
}
