/*
 * Turns each backend call into one HTTP request that ends in a success or an error callback. The
 * public methods build the path and body and give Send a reader for the answer; Send checks the
 * service address and the session ticket, sends, and routes the outcome. Login comes first,
 * because its reader stores the ticket that the other calls need. An answer with status 401 drops
 * the ticket, and calls then fail until the next login. Errors found before sending wait in a
 * queue that OnFrameBegin empties.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Network;

namespace Game.Online;

/// <summary>
/// The game's client of the game backend (the backend side of the game's service): the title id, the login with a
/// social-network token, the player's display name, statistics and the friends' leaderboard. Answers reach their
/// handlers on the frame thread; the session ticket stays with the client across scene loads.
/// </summary>
public sealed class GameBackendClient : WorldSystem
{
    /// <summary>
    /// Error callbacks of calls refused before sending. The list has no lock, so calls belong on
    /// the thread that runs OnFrameBegin.
    /// </summary>
    private readonly List<Action> _deferred = new();
    private string? _sessionTicket;

    /// <summary>The backend's title identifier; the game's own service knows the title "CarGame".</summary>
    public string TitleId { get; set; } = "";

    /// <summary>
    /// Tells that a ticket is held, not that the backend still accepts it; an expired one shows up
    /// as a 401 on the next call.
    /// </summary>
    public bool IsLoggedIn => _sessionTicket != null;

    /// <summary>
    /// Keeps the last player's id after a 401 has dropped the ticket, so test IsLoggedIn to learn
    /// whether someone is logged in.
    /// </summary>
    public string PlayerId { get; private set; } = "";

    /// <summary>The last call got no answer at all: the service is down or cannot be reached.</summary>
    public bool IsOffline { get; private set; }

    public static GameBackendClient? Of(World world) => world.GetSystem<GameBackendClient>();

    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<BackendLoginResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(HttpMethod.Post, "backend/login/social", new { titleId = request.TitleId, accessToken = request.AccessToken, createAccount = request.CreateAccount },
            authorised: false, o =>
            {
                string ticket = ServiceJson.Text(o, "sessionTicket");
                // Without a ticket the login is unusable: false makes Send report an unreadable
                // answer, and an earlier ticket stays as it was.
                if (ticket.Length == 0) return false;
                // Stored before onSuccess runs, so that handler can make authorised calls straight
                // away.
                _sessionTicket = ticket;
                PlayerId = ServiceJson.Text(o, "playerId");
                onSuccess(new BackendLoginResult(PlayerId, o.TryGetProperty("newlyCreated", out var n) && n.ValueKind == JsonValueKind.True));
                return true;
            }, onError);
    }

    public void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) =>
        Send(HttpMethod.Post, "backend/player/displayName", new { displayName }, authorised: true, o =>
        {
            // Hands over the name from the answer, which can differ from the one sent.
            onSuccess(ServiceJson.Text(o, "displayName"));
            return true;
        }, onError);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        // Reshaped into the property names the request body uses, independent of how
        // StatisticUpdate names its own.
        var body = new { statistics = statistics.Select(s => new { statisticName = s.StatisticName, value = s.Value }).ToArray() };
        Send(HttpMethod.Post, "backend/player/statistics", body, authorised: true, _ =>
        {
            onSuccess?.Invoke();
            // Send calls onError without a null check, so a caller that passes none gets an empty
            // handler and the failure passes silently.
            return true;
        }, onError ?? (_ => { }));
    }

    public void GetFriendLeaderboard(FriendLeaderboardRequest request, Action<FriendLeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        // LongestRun with 10 rows and social friends gives
        // statisticName=LongestRun&maxResultsCount=10&includeSocialFriends=true. The flag is
        // spelled out because a C# bool would print as True.
        string query = "backend/leaderboard/friends?statisticName=" + Uri.EscapeDataString(request.StatisticName)
                       + "&maxResultsCount=" + request.MaxResultsCount.ToString(CultureInfo.InvariantCulture)
                       + "&includeSocialFriends=" + (request.IncludeSocialFriends ? "true" : "false");
        Send(HttpMethod.Get, query, null, authorised: true, o =>
        {
            onSuccess(new FriendLeaderboardResult(Entries(o)));
            return true;
        }, onError);
    }

    private static List<LeaderboardEntry>? Entries(JsonElement o)
    {
        // Null means the answer had no leaderboard array, an empty list that it had no rows. Both
        // reach onSuccess, so its handler must cope with null.
        if (!o.TryGetProperty("leaderboard", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var entries = new List<LeaderboardEntry>(list.GetArrayLength());
        foreach (var e in list.EnumerateArray())
        {
            // Skips rows that are not objects, so the result can be shorter than the array.
            if (e.ValueKind != JsonValueKind.Object) continue;
            entries.Add(new LeaderboardEntry(ServiceJson.Int(e, "position"), ServiceJson.Text(e, "playFabId"), ServiceJson.Text(e, "displayName"), ServiceJson.Int(e, "statValue")));
        }
        return entries;
    }

    // Sends the call and hands a usable JSON object answer to the reader, every other outcome to onError.
    private void Send(HttpMethod method, string path, object? body, bool authorised, Func<JsonElement, bool> read, Action<BackendError> onError)
    {
        var services = World.GetSystem<GameServices>();
        var web = World.GetSystem<WebRequests>();
        // Null while the services are starting, offline or absent; these cases all take the same
        // deferred error path below.
        var address = services?.State == ServicesState.Ready ? services.Address(path) : null;
        if (address == null || web == null)
        {
            Defer(() => onError(new BackendError("The game's service is offline.", services?.Problem ?? "no address for the service yet")));
            return;
        }
        if (authorised && _sessionTicket == null)
        {
            Defer(() => onError(new BackendError("Not logged in to the game backend.", "log in with the social network first")));
            return;
        }
        // Login passes no ticket even when an old one is held; a null body sends the request
        // without content.
        var request = WebRequests.Request(method, address, authorised ? _sessionTicket : null, body == null ? null : ServiceJson.Body(body));
        web.Send(request, answer =>
        {
            // Set before the handlers run, so they already read the state of this answer.
            IsOffline = ServiceError.IsUnreachable(answer);
            if (!answer.Succeeded)
            {
                // Dropped before onError, so the handler finds IsLoggedIn false and can start a
                // new login.
                if (answer.Status == 401) _sessionTicket = null;
                onError(new BackendError(ServiceError.Of(answer), Details(answer)));
                return;
            }
            // The reader returns false before calling onSuccess, so one answer never triggers both
            // handlers. The query is cut from the message: a leaderboard call is named as
            // backend/leaderboard/friends.
            if (ServiceJson.Object(answer.Body) is not { } o || !read(o))
                onError(new BackendError("The game backend's answer could not be read.", $"{path.Split('?')[0]} answered {answer.Status} with {answer.Body.Length} bytes"));
        });
    }

    /// <summary>
    /// A 403 with the code X reads "status 403, X", and without a code just "status 403".
    /// </summary>
    private static string Details(HttpAnswer answer) =>
        answer.Problem != null ? "no answer: " + answer.Problem
        : $"status {answer.Status.ToString(CultureInfo.InvariantCulture)}" + (ServiceError.CodeOf(answer) is { Length: > 0 } code ? ", " + code : "");

    // Errors found before sending are handed over on the next frame too, as the handlers expect.
    private void Defer(Action action) => _deferred.Add(action);

    protected override void OnFrameBegin()
    {
        if (_deferred.Count == 0) return;
        // Copied and cleared first, because a handler may call again and be refused again. That
        // adds to the list, which would break a loop over it; this way the new error waits for the
        // next frame.
        var due = _deferred.ToArray();
        _deferred.Clear();
        foreach (var action in due) action();
    }
}
