using System.Net;

namespace Services.Tests;

public sealed class LeaderboardTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.Start();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    private Task<Answer> Post(Player player, long value, string name = "LongestRun") =>
        _service.Send(HttpMethod.Post, "backend/player/statistics", new { statistics = new[] { new { statisticName = name, value } } }, player.Ticket);

    private async Task<List<(int Position, string Id, string Name, long Value)>> Board(Player player, int max = 25, bool friends = true)
    {
        var answer = await _service.Send(HttpMethod.Get, $"backend/leaderboard/friends?statisticName=LongestRun&maxResultsCount={max}&includeSocialFriends={(friends ? "true" : "false")}", token: player.Ticket);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Json.GetProperty("leaderboard").EnumerateArray().Select(e => (e.GetProperty("position").GetInt32(), e.GetProperty("playFabId").GetString()!,
            e.GetProperty("displayName").GetString()!, e.GetProperty("statValue").GetInt64())).ToList();
    }

    [Fact]
    public async Task The_board_holds_the_player_and_friends_highest_first_ties_by_who_got_there_first()
    {
        var me = await _service.NewPlayer();
        var friends = new List<Player>();
        for (int i = 0; i < 4; i++) { var f = await _service.NewPlayer(); await _service.BecomeFriends(me.Social, f.Social); friends.Add(f); }
        var stranger = await _service.NewPlayer();
        await _service.Send(HttpMethod.Post, "backend/player/displayName", new { displayName = "Robert'); DROP TABLE players;--" }, friends[2].Ticket);

        await Post(me, 500);
        _service.Clock.Advance(TimeSpan.FromSeconds(1));
        await Post(friends[0], 900);
        await Post(friends[1], 700);
        _service.Clock.Advance(TimeSpan.FromSeconds(1));
        await Post(friends[2], 500);   // ties with me, later
        await Post(stranger, 10_000);  // not a friend: never shown
        // friends[3] has no score: not on the board

        var board = await Board(me);
        Assert.Equal([friends[0].PlayerId, friends[1].PlayerId, me.PlayerId, friends[2].PlayerId], board.Select(r => r.Id));
        Assert.Equal([0, 1, 2, 3], board.Select(r => r.Position));
        Assert.Equal([900L, 700, 500, 500], board.Select(r => r.Value));
        Assert.Equal("Robert'); DROP TABLE players;--", board[3].Name);
        Assert.Equal(me.Social.Name, board[2].Name);

        Assert.Equal([me.PlayerId], (await Board(me, friends: false)).Select(r => r.Id));
        Assert.Equal([friends[0].PlayerId, friends[1].PlayerId], (await Board(me, max: 2)).Select(r => r.Id));
    }

    [Fact]
    public async Task The_board_stops_at_the_maximum_asked_and_defaults_to_25()
    {
        var me = await _service.NewPlayer();
        await Post(me, 1);
        for (int i = 0; i < 30; i++)
        {
            var f = await _service.NewPlayer();
            await _service.BecomeFriends(f.Social, me.Social);
            await Post(f, 100 + i);
        }
        var board = await Board(me);
        Assert.Equal(25, board.Count);
        Assert.Equal(129, board[0].Value);
        Assert.DoesNotContain(board, r => r.Id == me.PlayerId);
        var answer = await _service.Send(HttpMethod.Get, "backend/leaderboard/friends?statisticName=LongestRun", token: me.Ticket);
        Assert.Equal(25, answer.Json.GetProperty("leaderboard").GetArrayLength());
    }

    [Fact]
    public async Task A_lower_score_keeps_the_best()
    {
        var me = await _service.NewPlayer();
        await Post(me, 800);
        await Post(me, 300);
        Assert.Equal(800, Assert.Single(await Board(me)).Value);
        await Post(me, 801);
        Assert.Equal(801, Assert.Single(await Board(me)).Value);
    }

    [Theory]
    [InlineData("""{"statistics":[{"statisticName":"LongestRun","value":-1}]}""")]
    [InlineData("""{"statistics":[{"statisticName":"LongestRun","value":1000000001}]}""")]
    [InlineData("""{"statistics":[{"statisticName":"LongestRun","value":12.5}]}""")]
    [InlineData("""{"statistics":[{"statisticName":"LongestRun","value":"12"}]}""")]
    [InlineData("""{"statistics":[{"statisticName":"Longest Run","value":12}]}""")]
    [InlineData("""{"statistics":[{"statisticName":"","value":12}]}""")]
    [InlineData("""{"statistics":[]}""")]
    [InlineData("""{"statistics":[{"statisticName":"LongestRun","value":5},{"statisticName":"LongestRun","value":-5}]}""")]
    public async Task Bad_statistics_are_refused_and_store_nothing(string body)
    {
        var me = await _service.NewPlayer();
        var answer = await _service.SendRaw(HttpMethod.Post, "backend/player/statistics", ServiceFixture.Json(body), me.Ticket);
        Assert.Equal((HttpStatusCode.BadRequest, "bad_statistic"), (answer.Status, answer.Error));
        Assert.Empty(await Board(me));
    }

    [Fact]
    public async Task The_backend_login_checks_the_title_the_social_token_and_create_account()
    {
        var social = await _service.SignUp();
        async Task<Answer> Login(string title, string token, bool create) =>
            await _service.Send(HttpMethod.Post, "backend/login/social", new { titleId = title, accessToken = token, createAccount = create });
        Assert.Equal("unknown_title", (await Login("", social.AccessToken, true)).Error);
        Assert.Equal("bad_social_token", (await Login("CarGame", "forged", true)).Error);
        Assert.Equal((HttpStatusCode.NotFound, "no_account"), ((await Login("CarGame", social.AccessToken, false)).Status, (await Login("CarGame", social.AccessToken, false)).Error));
        var created = await Login("CarGame", social.AccessToken, true);
        Assert.True(created.Json.GetProperty("newlyCreated").GetBoolean());
        var again = await Login("CarGame", social.AccessToken, false);
        Assert.False(again.Json.GetProperty("newlyCreated").GetBoolean());
        Assert.Equal(created.Json.GetProperty("playerId").GetString(), again.Json.GetProperty("playerId").GetString());
        // A social token is not a session ticket, nor the other way round.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Get, "backend/leaderboard/friends?statisticName=LongestRun", token: social.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Get, "social/me", token: again.Json.GetProperty("sessionTicket").GetString())).Status);
    }

    [Fact]
    public async Task A_session_ticket_expires_after_a_day()
    {
        var me = await _service.NewPlayer();
        _service.Clock.Advance(TimeSpan.FromHours(23.9));
        Assert.Equal(HttpStatusCode.OK, (await Post(me, 10)).Status);
        _service.Clock.Advance(TimeSpan.FromHours(0.2));
        var late = await Post(me, 20);
        Assert.Equal((HttpStatusCode.Unauthorized, "bad_token"), (late.Status, late.Error));
    }

    [Fact]
    public async Task A_display_name_is_checked_and_kept()
    {
        var me = await _service.NewPlayer();
        var set = await _service.Send(HttpMethod.Post, "backend/player/displayName", new { displayName = me.Social.Id }, me.Ticket);
        Assert.Equal(me.Social.Id, set.Json.GetProperty("displayName").GetString());
        Assert.Equal(HttpStatusCode.BadRequest, (await _service.Send(HttpMethod.Post, "backend/player/displayName", new { displayName = new string('x', 65) }, me.Ticket)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await _service.Send(HttpMethod.Post, "backend/player/displayName", new { displayName = "a\u0000b" }, me.Ticket)).Status);
        await Post(me, 5);
        Assert.Equal(me.Social.Id, Assert.Single(await Board(me)).Name);
    }
}
