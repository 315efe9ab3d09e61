/*
 * Links a social account to a game player and serves that player's name, statistics and friends'
 * leaderboard. A client first trades its social access token for a session ticket at the login
 * route; the other routes accept just that ticket, whose Subject is the player's id. Input is
 * checked before anything is stored, and a refusal is thrown as an ApiError. State lives in the
 * service's store, while this class keeps none between calls.
 */
using System.Text.Json;
using Services.Security;
using Services.Storage;

namespace Services.Endpoints;

/// <summary>The game backend's side: a player per social account, their display name, statistics and the friends' leaderboard.</summary>
public static class BackendEndpoints
{
    public const string TitleId = "CarGame";
    public const int MaxStatisticsPerCall = 25;

    public static void Map(WebApplication app, ServiceContext service)
    {
        app.MapPost("backend/login/social", async (HttpContext http) =>
        {
            var body = await RequestBody.ReadJson<SocialLogin>(http.Request);
            if (body.TitleId != TitleId) throw new ApiError(400, "unknown_title", "this service serves the title \"CarGame\"");
            // An absent, overlong, unknown or expired token, or one whose account is gone, gets
            // the same answer. The length is checked before the token is hashed.
            if (string.IsNullOrEmpty(body.AccessToken) || body.AccessToken.Length > 256) throw BadSocialToken();
            var token = service.Store.FindToken(Tokens.HashOf(body.AccessToken), TokenKind.Access, service.Now) ?? throw BadSocialToken();
            var account = service.Store.FindAccount(token.Subject) ?? throw BadSocialToken();
            var player = service.Store.FindPlayerBySocialId(account.Id);
            bool created = false;
            if (player == null)
            {
                // CreateAccount is nullable, so leaving it out counts as false: a first login
                // without an explicit true ends in 404 and creates nothing.
                if (body.CreateAccount != true) throw new ApiError(404, "no_account", "this social account has no player yet");
                // Two first logins can run at once. CreatePlayer's result tells whether this call
                // made the player, and the player is read again so that the ticket carries the id
                // the store really holds.
                created = service.Store.CreatePlayer(new Player(Tokens.NewId(), account.Id, null));
                player = service.Store.FindPlayerBySocialId(account.Id) ?? throw new InvalidOperationException("a player just created is missing");
            }
            // The client gets the ticket itself while the store gets its hash, so the ticket can't
            // be read back later. It has a session id of its own, not that of the social token.
            var ticket = Tokens.NewSecret();
            service.Store.AddToken(new TokenRecord(Tokens.HashOf(ticket), TokenKind.Ticket, player.PlayerId, Tokens.NewId(), service.Now + service.Limits.SessionTicketLife));
            return Results.Json(new { playerId = player.PlayerId, sessionTicket = ticket, newlyCreated = created, expiresIn = (long)service.Limits.SessionTicketLife.TotalSeconds });
        });

        app.MapPost("backend/player/displayName", async (HttpContext http) =>
        {
            var player = service.Authenticate(http, TokenKind.Ticket).Subject;
            var body = await RequestBody.ReadJson<DisplayNameRequest>(http.Request);
            var name = Validation.DisplayName(body.DisplayName);
            service.Store.SetDisplayName(player, name);
            return Results.Json(new { displayName = name });
        });

        app.MapPost("backend/player/statistics", async (HttpContext http) =>
        {
            var player = service.Authenticate(http, TokenKind.Ticket).Subject;
            var body = await RequestBody.ReadJson<StatisticsUpdate>(http.Request);
            // The pattern also refuses a null array, so the loop below can rely on one to 25
            // entries, though a single entry may still be null.
            if (body.Statistics is not { Length: >= 1 and <= MaxStatisticsPerCall })
                throw BadStatistic($"send 1 to {MaxStatisticsPerCall} statistics");
            var checkedValues = new List<(string Name, long Value)>();
            foreach (var statistic in body.Statistics)
            {
                if (statistic == null || !Validation.IsStatisticName(statistic.StatisticName))
                    throw BadStatistic("a statistic's name has 1 to 32 letters, digits or _");
                // The kind is tested first because TryGetInt64 throws on anything but a number. An
                // entry without a value has the kind Undefined and is refused here too; 1.5 is a
                // number but fails TryGetInt64.
                if (statistic.Value.ValueKind != JsonValueKind.Number || !statistic.Value.TryGetInt64(out long value) || value < 0 || value > Validation.MaxStatisticValue)
                    throw BadStatistic($"a statistic's value is a whole number from 0 to {Validation.MaxStatisticValue}");
                checkedValues.Add((statistic.StatisticName!, value));
            }
            // All or nothing: nothing is stored before every entry passed.
            foreach (var (name, value) in checkedValues) service.Store.RaiseStatistic(player, name, value, service.Now);
            return Results.Json(new { });
        });

        app.MapGet("backend/leaderboard/friends", (HttpContext http) =>
        {
            var player = service.Authenticate(http, TokenKind.Ticket).Subject;
            var request = http.Request;
            var statistic = request.Query["statisticName"].ToString();
            if (!Validation.IsStatisticName(statistic)) throw BadStatistic("statisticName has 1 to 32 letters, digits or _");
            int max = Validation.QueryNumber(request, "maxResultsCount", 1, 100, 25);
            var friendsText = request.Query["includeSocialFriends"].ToString();
            // Leaving the parameter out includes friends. Given, it must parse as a boolean in any
            // letter case: "False" turns friends off, and "0" is refused with 400.
            bool includeFriends = friendsText.Length == 0 || (bool.TryParse(friendsText, out bool b) ? b : throw ApiError.BadRequest("includeSocialFriends is true or false"));
            var rows = service.Store.FriendsLeaderboard(player, statistic, includeFriends, max);
            // Positions follow the order of the store's rows and start at 0, so the leader has
            // position 0. A player without a display name appears under the social account's name.
            return Results.Json(new
            {
                leaderboard = rows.Select((row, i) => new { position = i, playFabId = row.PlayerId, displayName = row.DisplayName ?? row.SocialName, statValue = row.Value }),
            });
        });
    }

    private static ApiError BadSocialToken() => new(401, "bad_social_token", "the social access token is not valid: log in again");
    private static ApiError BadStatistic(string message) => new(400, "bad_statistic", message);

    /// <summary>
    /// The fields of these request records are nullable because a JSON body may omit them; the
    /// handlers check them after reading.
    /// </summary>
    private sealed record SocialLogin(string? TitleId, string? AccessToken, bool? CreateAccount);
    private sealed record DisplayNameRequest(string? DisplayName);
    private sealed record StatisticEntry(string? StatisticName, JsonElement Value);
    /// <summary>
    /// Both the array and its entries can be null, since JSON allows null in either place.
    /// </summary>
    private sealed record StatisticsUpdate(StatisticEntry?[]? Statistics);
}
