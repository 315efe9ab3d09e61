using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Services;
using TestServers;

namespace Game.Tests.Online;

/// <summary>
/// The game's own service with its store in a temporary folder: in this process as the game embeds it (with the local
/// login), or as the standalone program on a free loopback port (names and passwords), stopped by its pid. A test
/// client sets up other players through the service's HTTP interface, as their own games would. The embedded one
/// tells the time by a clock the test moves by hand.
/// </summary>
internal sealed class RealService : IAsyncDisposable
{
    public const string LocalKey = "game-tests-local-key-0123456789";
    public const string Password = "long enough password";

    private readonly ServicesServer? _server;
    private readonly StandaloneService? _standalone;
    private readonly string? _folder;

    private RealService(Uri baseUrl, string? folder, ServicesServer? server, StandaloneService? standalone, ManualClock? clock = null)
    {
        Clock = clock ?? Clock;
        BaseUrl = baseUrl;
        _folder = folder;
        _server = server;
        _standalone = standalone;
        Http = new HttpClient { BaseAddress = baseUrl };
    }

    public Uri BaseUrl { get; }
    public HttpClient Http { get; }

    /// <summary>The embedded service's clock; the standalone program keeps the system's.</summary>
    public ManualClock Clock { get; } = new(DateTimeOffset.UtcNow);

    public static async Task<RealService> Embedded()
    {
        string folder = NewFolder();
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var server = await ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, Port = 0, LocalLoginKey = LocalKey, Clock = clock });
        return new RealService(server.BaseUrl, folder, server, null, clock);
    }

    public static Task<RealService> Standalone()
    {
        var standalone = StandaloneService.Start();
        return Task.FromResult(new RealService(standalone.BaseUrl, null, null, standalone));
    }

    /// <summary>Ends the standalone program at once, as a crash would.</summary>
    public void Kill() => _standalone?.Kill();

    /// <summary>A player who has an account, a backend login and, when given, a longest run on the board.</summary>
    public async Task<Player> Player(string name, int? score = null)
    {
        var session = await Post("social/accounts", new { name, password = Password }, null, HttpStatusCode.Created);
        var player = new Player(session.GetProperty("id").GetString()!, name, session.GetProperty("accessToken").GetString()!);
        await Backend(player, score, displayName: true);
        return player;
    }

    /// <summary>
    /// The game's own local profile of that name, made or reopened as the embedded service's login does, with a
    /// backend account and, when given, a longest run; its display name is left for the game to set.
    /// </summary>
    public async Task<Player> LocalPlayer(string name, int? score = null)
    {
        var player = await LocalLogin(name);
        await Backend(player, score, displayName: false);
        return player;
    }

    /// <summary>The social side of the local login alone.</summary>
    public async Task<Player> LocalLogin(string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "social/login/local") { Content = JsonContent.Create(new { name }) };
        request.Headers.Add("X-Local-Key", LocalKey);
        using var answer = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var session = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return new Player(session.GetProperty("id").GetString()!, name, session.GetProperty("accessToken").GetString()!);
    }

    private async Task Backend(Player player, int? score, bool displayName)
    {
        var backend = await Post("backend/login/social", new { titleId = "CarGame", accessToken = player.Token, createAccount = true }, null, HttpStatusCode.OK);
        player.Ticket = backend.GetProperty("sessionTicket").GetString()!;
        player.PlayerId = backend.GetProperty("playerId").GetString()!;
        if (displayName) await Post("backend/player/displayName", new { displayName = player.Id }, player.Ticket, HttpStatusCode.OK);
        if (score is { } value) await Post("backend/player/statistics", new { statistics = new[] { new { statisticName = "LongestRun", value } } }, player.Ticket, HttpStatusCode.OK);
    }

    public async Task Befriend(Player a, Player b) => await Redeem(b, await Invite(a));

    public async Task<string> Invite(Player from) =>
        (await Post("social/invites", new { }, from.Token, HttpStatusCode.OK)).GetProperty("code").GetString()!;

    public Task Redeem(Player by, string code) => Post("social/invites/redeem", new { code }, by.Token, HttpStatusCode.OK);

    /// <summary>The player's own entry on the board (the name it is listed under and the longest run), null when none.</summary>
    public async Task<(string DisplayName, int Score)?> EntryOf(Player player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount=100&includeSocialFriends=false");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Ticket);
        using var answer = await Http.SendAsync(request);
        var board = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("leaderboard");
        return board.GetArrayLength() == 0 ? null : (board[0].GetProperty("displayName").GetString()!, board[0].GetProperty("statValue").GetInt32());
    }

    /// <summary>The longest run the board holds for the player, null when none; for conditions checked between frames.</summary>
    public int? ScoreNow(Player player) => Task.Run(() => EntryOf(player)).GetAwaiter().GetResult()?.Score;

    private async Task<JsonElement> Post(string path, object body, string? bearer, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var answer = await Http.SendAsync(request);
        string text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.StatusCode == expected, $"{path} answered {(int)answer.StatusCode}: {text}");
        return text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_server != null) await _server.StopAsync();
        _standalone?.Dispose();
        if (_folder == null) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "game-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}

internal sealed class Player(string id, string name, string token)
{
    public string Id { get; } = id;
    public string Name { get; } = name;
    public string Token { get; } = token;
    public string Ticket { get; set; } = "";
    public string PlayerId { get; set; } = "";
}

