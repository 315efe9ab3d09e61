using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

using TestServers;

namespace Services.Tests;

/// <summary>
/// A real service on a free loopback port with its store in a temporary folder, and a client that speaks to it.
/// Passwords hash with fewer rounds than a real service, so sign-ups stay quick. With SERVICES_TEST_STORE=postgres
/// every fixture keeps its store in a fresh database of the tests' own PostgreSQL cluster instead of SQLite, so the
/// same tests hold both stores to the same behaviour (scripts/test.sh runs them both ways).
/// </summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    public const string LocalKey = "test-local-key-0123456789abcdef";
    private static int _names;

    private ServiceFixture(ServicesServer server, string folder, string? database, ManualClock clock, List<string> logLines)
    {
        Database = database;
        LogLines = logLines;
        Server = server;
        Folder = folder;
        Clock = clock;
        Http = new HttpClient { BaseAddress = server.BaseUrl };
    }

    public ServicesServer Server { get; }
    public string Folder { get; }
    /// <summary>The PostgreSQL database of the store; null when it is SQLite in <see cref="Folder"/>.</summary>
    public string? Database { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    /// <summary>What the service logged (lock it to read while the service runs).</summary>
    public List<string> LogLines { get; }

    /// <summary>The store the tests of this process run on: "sqlite" (the default) or "postgres".</summary>
    public static string Store => Environment.GetEnvironmentVariable("SERVICES_TEST_STORE") is { Length: > 0 } s ? s : "sqlite";

    /// <summary>A fresh database for one fixture on the store under test; null for SQLite in the fixture's folder.</summary>
    public static string? NewDatabase() => Store switch
    {
        "sqlite" => null,
        "postgres" => PostgresCluster.Instance.NewDatabase(),
        var other => throw new InvalidOperationException($"SERVICES_TEST_STORE is '{other}'; it takes sqlite or postgres"),
    };

    public static async Task<ServiceFixture> Start(ServiceLimits? limits = null, bool localLogin = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "services-tests-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var lines = new List<string>();
        var database = NewDatabase();
        var server = await ServicesServer.StartAsync(new ServicesOptions
        {
            DataDirectory = folder,
            Database = database,
            Clock = clock,
            LocalLoginKey = localLogin ? LocalKey : null,
            Limits = limits ?? new ServiceLimits { PasswordIterations = 1000, SignUpsPerAddress = 1000 },
            Log = line => { lock (lines) lines.Add(line); },
        });
        return new ServiceFixture(server, folder, database, clock, lines);
    }

    /// <summary>A name no other test uses.</summary>
    public static string NewName(string stem = "Driver") => $"{stem}{Interlocked.Increment(ref _names)}";

    public async Task<Session> SignUp(string? name = null, string password = "correct horse")
    {
        var answer = await Send(HttpMethod.Post, "social/accounts", new { name = name ?? NewName(), password });
        Assert.Equal(HttpStatusCode.Created, answer.Status);
        return Session.From(answer.Json);
    }

    /// <summary>A signed-up player who is also logged in to the backend.</summary>
    public async Task<Player> NewPlayer(string? name = null)
    {
        var social = await SignUp(name);
        var answer = await Send(HttpMethod.Post, "backend/login/social", new { titleId = "CarGame", accessToken = social.AccessToken, createAccount = true });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return new Player(social, answer.Json.GetProperty("playerId").GetString()!, answer.Json.GetProperty("sessionTicket").GetString()!);
    }

    public async Task BecomeFriends(Session a, Session b)
    {
        var invite = await Send(HttpMethod.Post, "social/invites", new { appLink = "https://example.org/cargame" }, a.AccessToken);
        Assert.Equal(HttpStatusCode.OK, invite.Status);
        var redeem = await Send(HttpMethod.Post, "social/invites/redeem", new { code = invite.Json.GetProperty("code").GetString() }, b.AccessToken);
        Assert.Equal(HttpStatusCode.OK, redeem.Status);
    }

    public Task<Answer> Send(HttpMethod method, string path, object? body = null, string? token = null) =>
        SendRaw(method, path, body == null ? null : JsonContent.Create(body), token);

    public async Task<Answer> SendRaw(HttpMethod method, string path, HttpContent? content, string? token = null, Action<HttpRequestMessage>? adjust = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        adjust?.Invoke(request);
        using var response = await Http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        JsonElement json = default;
        if (response.Content.Headers.ContentType?.MediaType?.Contains("json") == true && bytes.Length > 0)
            json = JsonDocument.Parse(bytes).RootElement.Clone();
        return new Answer(response.StatusCode, json, bytes, response.Content.Headers.ContentType?.MediaType);
    }

    public static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

public sealed record Answer(HttpStatusCode Status, JsonElement Json, byte[] Bytes, string? MediaType)
{
    public string? Error => Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("error", out var e) ? e.GetString() : null;
}

public sealed record Session(string Id, string Name, string AccessToken, string RefreshToken)
{
    public static Session From(JsonElement json) => new(json.GetProperty("id").GetString()!, json.GetProperty("name").GetString()!,
        json.GetProperty("accessToken").GetString()!, json.GetProperty("refreshToken").GetString()!);
}

public sealed record Player(Session Social, string PlayerId, string Ticket);
