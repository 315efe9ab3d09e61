/*
 * Checks the social side of the game from the login chain to the leaderboard, invites, sharing,
 * renaming and token renewal. Most tests prepare players on an embedded service, open the hub
 * through SocialFixture, and step frames until a log line, a row or a flag shows that the answers
 * have arrived. The fixture's gate sits between game and service, where a test can hold, fail or
 * replace an answer and read which requests went out. Gate and preferences have to be set up
 * through Create, because the login starts with the scene. A few tests need no service, and the
 * window test uses the menu fixture instead.
 */
using Game.Online;

namespace Game.Tests.Online;

/// <summary>
/// The game keeps its login and leaderboard state in statics such as FacebookAndPlayFabInfo, which
/// each fixture resets when created and when disposed. Sharing one xUnit collection keeps these
/// tests from running in parallel with others of that collection and overwriting that state.
/// </summary>
[Collection(SingletonCollection.Name)]
public sealed class SocialLoginTests
{
    /// <summary>
    /// Logged when the display name is accepted, the last step before the leaderboard is filled.
    /// Waiting for this line instead of Loaded stops a test at the point where the login is done
    /// but the board may still be open.
    /// </summary>
    private const string LoggedIn = "The Display Name field of the user in PlayFab has been updated successfully.";
    private const string Loaded = "Leaderboard data has been loaded.";

    /// <summary>The player's local profile and two friends, each with a longest run.</summary>
    private static async Task<(Player Ann, Player Bob, Player Me)> ThreeFriends(RealService service, string me)
    {
        // The player's own score is on the board from an earlier session: this one's update and the board race.
        var player = await service.LocalPlayer(me, 1000);
        // The scores fix the ranking that the tests count on: Ann 1200 in row 1, the player 1000
        // in row 2, Bob 900 in row 3. Changing one of them past another moves the rows.
        var ann = await service.Player("Ann Road", 1200);
        var bob = await service.Player("Bob Lane", 900);
        // One call for each pair, with the player named second for Ann and first for Bob. The
        // board tests expect both friends, so the order of the two arguments must not matter to
        // the leaderboard.
        await service.Befriend(ann, player);
        await service.Befriend(player, bob);
        return (ann, bob, player);
    }

    [Fact]
    public async Task The_local_login_chain_runs_through_to_a_filled_leaderboard_with_the_high_score_sent()
    {
        // No profile name is stored for this session, so the game derives one from the system's
        // user name. The test computes it the same way, or the prepared player and the one logging
        // in would be different profiles.
        string me = ProfileNames.FromUserName(Environment.UserName);
        await using var service = await RealService.Embedded();
        var (ann, bob, player) = await ThreeFriends(service, me);
        using var hub = SocialFixture.Create(service, prefs: p => OnlineKeys.HighScore.Write(p, 1000));
        hub.WaitForLine(Loaded);

        // The login chain, in its order; the leaderboard asked for before the backend login only logs.
        string[] chain =
        [
            "Success while logging into Facebook.", "Unable to load Leaderboard Data without login.", "Success Login to PlayFab.",
            "Success in collecting user account data on Facebook", LoggedIn, Loaded,
        ];
        // IndexOf gives the first matching entry, or -1 for a line that was not logged. The check
        // for -1 is needed beside the order check: positions -1, 4, 6 are in ascending order
        // although the first line is missing.
        var at = chain.Select(hub.IndexOf).ToArray();
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.Order(), at);
        Assert.True(FacebookAndPlayFabInfo.isLoggedOnPlayFab);
        Assert.Equal(player.Id, FacebookAndPlayFabInfo.userFacebookId);
        Assert.Equal(me, FacebookAndPlayFabInfo.userName);
        Assert.Equal(player.PlayerId, FacebookAndPlayFabInfo.userPlayFabId);
        // The backend's display name is the social id, which the leaderboard relies on.
        Assert.Equal((player.Id, 1000), await service.EntryOf(player));

        // The rows fill as their answers come back, in any order.
        hub.StepUntil(() => hub.RowText(1, "FriendName") == ann.Name && hub.RowText(2, "FriendName") == me && hub.RowText(3, "FriendName") == bob.Name, "the three rows");
        (string Rank, string Name, string Score)[] rows = [("1", ann.Name, "1200"), ("2", me, "1000"), ("3", bob.Name, "900")];
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.True(hub.Row(i + 1).ActiveSelf);
            Assert.Equal(rows[i], (hub.RowText(i + 1, "FriendRank"), hub.RowText(i + 1, "FriendName"), hub.RowText(i + 1, "FriendScore")));
        }
        // Ann, Bob and the player make three entries, so the fourth row has nothing to show and
        // must stay hidden.
        Assert.False(hub.Row(4).ActiveSelf);
        hub.StepUntil(() => hub.Row(1).Transform.Find("FriendAvatar")!.SceneObject.GetComponent<Engine.UI.Image>()!.Sprite != null, "a friend's picture");
        // The login greets with the first word of the name only: a profile called "Hal Bend" would
        // read "Hello Hal".
        hub.StepUntil(() => hub.Ui("FriendsWindow/Image/DialogLoggedIn/Username").GetComponent<Engine.UI.Text>()!.Value == "Hello " + me.Split(' ')[0], "the welcome label");
        Assert.True(hub.Ui("FriendsWindow/Image/DialogLoggedIn").ActiveSelf);
        Assert.False(hub.Ui("FriendsWindow/Image/DialogLoggedOut").ActiveSelf);
        Assert.False(FacebookAndPlayFabInfo.leaderboardIsLoading);
    }

    // The rows' answers held and let through in the order given (0 is first-ranked): the completion flag goes up with
    // the answer for the last-ranked entry, however many others are still on their way; the local login asks nothing.
    [Theory]
    [InlineData(new[] { 2, 0, 1 }, 1)]
    [InlineData(new[] { 2, 1, 0 }, 1)]
    [InlineData(new[] { 1, 2, 0 }, 2)]
    [InlineData(new[] { 0, 2, 1 }, 2)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 1, 0, 2 }, 3)]
    public async Task The_leaderboard_counts_as_loaded_with_the_last_ranked_answer_not_the_last_to_arrive(int[] order, int releasedWhenLoaded)
    {
        await using var service = await RealService.Embedded();
        var (ann, bob, player) = await ThreeFriends(service, "Ida Crest");
        // Listed by score, so index i belongs to row i + 1. Both the numbers in order and the row
        // checks below rely on this.
        Player[] ranked = [ann, player, bob];
        // The stored profile name makes the local login open the profile prepared above. The holds
        // are placed through transport, before the scene loads, since a query sent earlier would
        // be answered at once and spoil the order under test.
        using var hub = SocialFixture.Create(service, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Ida Crest"); OnlineKeys.HighScore.Write(p, 1000); },
            transport: gate => { foreach (var p in ranked) gate.Hold("social/" + p.Id); });
        hub.WaitForLine(LoggedIn);
        Assert.False(hub.Social.IsAskingForLogin);
        // Nothing may be released until the three queries are on their way. The five frames after
        // it give a flag that goes up too early time to show itself.
        hub.StepUntil(() => ranked.All(p => hub.Gate.Seen.Contains("GET social/" + p.Id)), "the three friend queries");
        hub.Step(5);
        Assert.False(FacebookAndPlayFabInfo.leaderboardLoaded);
        Assert.True(FacebookAndPlayFabInfo.leaderboardIsLoading);

        for (int n = 0; n < order.Length; n++)
        {
            int rank = order[n] + 1;
            hub.Gate.Release("social/" + ranked[order[n]].Id);
            hub.StepUntil(() => hub.Row(rank).ActiveSelf, "row " + rank);
            Assert.Equal(ranked[order[n]].Name, hub.RowText(rank, "FriendName"));
            // For the order 2, 0, 1 the first release is Bob's, the last-ranked, so the flag is up
            // from n = 0 on. For 1, 2, 0 Bob comes second: n = 0 gives 1 >= 2, still down, and n =
            // 1 gives 2 >= 2, up. The answers arriving after that must leave it up.
            Assert.Equal(n + 1 >= releasedWhenLoaded, FacebookAndPlayFabInfo.leaderboardLoaded);
        }
        Assert.Equal(["1200", "1000", "900"], new[] { 1, 2, 3 }.Select(r => hub.RowText(r, "FriendScore")));
        // Three answers came in, yet completion is announced once, so the line is not tied to each
        // row.
        Assert.Single(hub.World.Log.Entries, e => e.Message == Loaded);
        Assert.Equal(player.Id, FacebookAndPlayFabInfo.userFacebookId);
    }

    [Fact]
    public async Task The_manager_outlives_the_hub_so_a_new_longest_run_in_a_level_reaches_the_leaderboard()
    {
        await using var service = await RealService.Embedded();
        var (_, _, player) = await ThreeFriends(service, "Hal Bend");
        using var hub = SocialFixture.Create(service, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Hal Bend"); OnlineKeys.HighScore.Write(p, 1000); });
        hub.WaitForLine(Loaded);
        // Kept to compare identities later: hub.Functions reads the static Instance anew on each
        // call and would give the new manager after the return to the hub.
        var manager = hub.Functions;
        hub.World.Scenes.LoadNow("Level1");
        hub.Step(2);
        Assert.Same(manager, FacebookAndPlayFabFunctions.Instance);
        Assert.False(manager.SceneObject.IsRemoved);
        // 2400 beats the stored 1000, so Record answers true. The test makes no call to send the
        // score; it must reach the service through the manager that was carried into the level.
        Assert.True(HighScore.Record(hub.World, 2_400));
        hub.StepUntil(() => service.ScoreNow(player) == 2_400, "the new score on the service");
        Assert.DoesNotContain(hub.World.Log.Entries, e => e.Level == Engine.Core.LogLevel.Error);

        // Back in the hub the new manager takes over and goes straight to the logged-in panels.
        hub.World.Scenes.LoadNow("GameScreen");
        hub.Step(2);
        // Removal may still be pending after two frames, so either state is accepted. What matters
        // is that the old manager gives way to the new one.
        Assert.True(manager.SceneObject.IsRemoved || manager.SceneObject.IsRemovalPending);
        Assert.NotSame(manager, FacebookAndPlayFabFunctions.Instance);
        Assert.True(hub.Ui("FriendsWindow/Image/DialogLoggedIn").ActiveSelf);
        // With 2400 the player passes Ann's 1200 and moves from row 2 to row 1, which shows that
        // the board was ranked anew.
        hub.StepUntil(() => hub.Row(1).ActiveSelf && hub.RowText(1, "FriendScore") == "2400", "the new score on top");
    }

    [Fact]
    public async Task A_friend_whose_answer_fails_leaves_the_row_hidden_and_the_last_ranked_one_still_completes()
    {
        await using var service = await RealService.Embedded();
        var (_, bob, _) = await ThreeFriends(service, "Cy Kerb");
        using var hub = SocialFixture.Create(service, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Cy Kerb"); OnlineKeys.HighScore.Write(p, 1000); },
            transport: gate => gate.Fail("social/" + bob.Id, 404, "not_found"));
        // Bob has the lowest score, so the completion depends on his answer, which here is a 404.
        // This line can only come if a failed answer for the last rank counts as well as a good
        // one; otherwise the board would stay loading.
        hub.WaitForLine(Loaded);
        hub.StepUntil(() => hub.Row(2).ActiveSelf, "the player's own row");
        Assert.True(hub.HasLine("Unable to collect user data on Facebook."));
        Assert.False(hub.Row(3).ActiveSelf);
        Assert.True(FacebookAndPlayFabInfo.leaderboardLoaded);
    }

    /// <summary>
    /// The cases follow the order of the chain, one for each request that can end it. A failing
    /// backend request logs two lines, one with the service's error code and one that adds the
    /// status; a failing social request logs a single one.
    /// </summary>
    public static TheoryData<string, int, string, string[]> Failures => new()
    {
        // Where the chain breaks, how, and the lines logged there.
        { "social/login/local", 500, "server_error", ["Could not log in to facebook."] },
        { "backend/login/social", 401, "bad_social_token", ["the service says bad_social_token", "status 401, bad_social_token"] },
        { "social/me", 500, "server_error", ["Unable to collect user data on Facebook."] },
        { "backend/player/displayName", 400, "bad_name", ["the service says bad_name", "status 400, bad_name"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_step_logs_its_line_and_ends_the_chain_there(string path, int status, string code, string[] lines)
    {
        await using var service = await RealService.Embedded();
        using var hub = SocialFixture.Create(service, transport: gate => gate.Fail(path, status, code));
        // Each wait searches the whole log, so the order of the lines is not checked. The 30
        // frames after it give a chain that wrongly went on time to log its next steps.
        foreach (string line in lines) hub.WaitForLine(line);
        hub.Step(30);
        Assert.False(hub.HasLine(LoggedIn));
        Assert.False(hub.HasLine(Loaded));
        Assert.DoesNotContain(hub.World.Log.Entries, e => e.Level == Engine.Core.LogLevel.Error);
        // Only the first case fails before there is a social login. In the other three the player
        // is known to the social side, so the logged-in panel stays up although the backend steps
        // did not complete.
        bool socialOk = path != "social/login/local";
        Assert.Equal(socialOk, hub.Ui("FriendsWindow/Image/DialogLoggedIn").ActiveSelf);
        Assert.Equal(!socialOk, hub.Ui("FriendsWindow/Image/DialogLoggedOut").ActiveSelf);
    }

    [Fact]
    public async Task A_profile_answer_without_an_id_logs_the_missing_key()
    {
        await using var service = await RealService.Embedded();
        // The answer is a 200 with readable JSON, so the request itself succeeds and the failure
        // comes from reading the id. The awaited prefix ends in "Error: ", which the line for a
        // failed request lacks, so the two cases cannot be confused.
        using var hub = SocialFixture.Create(service, transport: gate => gate.Answer("social/me", 200, "{\"name\":\"Dee\"}"));
        hub.StepUntil(() => hub.World.Log.Entries.Any(e => e.Message.StartsWith("Unable to collect user data on Facebook. Error: ", StringComparison.Ordinal)), "the missing key's line");
        Assert.False(FacebookAndPlayFabInfo.isLoggedOnPlayFab);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreachable_service_shows_offline_asks_for_nothing_and_the_game_goes_on(bool standalone)
    {
        using var hub = SocialFixture.Create(null, standalone, start: false, transport: gate => gate.Refuse());
        // A standalone game has its address from the start and finds out by the refused request.
        // An embedded one waits to be told that its service is up, so without this call the login
        // would go on waiting and the line below would not come.
        if (!standalone) hub.Services.WentOffline("the embedded service did not start");
        hub.WaitForLine("Could not log in to facebook.");
        hub.Step(2);
        Assert.False(hub.Ui("SocialLoginScreen").ActiveSelf);
        // Both calls are made while logged out and offline. They must neither throw nor log at
        // error level, which the last check covers.
        hub.Functions.UpdateScore(500);
        hub.Functions.LoadLeaderBoard();
        Assert.Equal("offline", hub.Panel.StatusText!.Value);
        Assert.True(hub.Ui("FriendsWindow/Image/DialogLoggedOut").ActiveSelf);
        Assert.DoesNotContain(hub.World.Log.Entries, e => e.Level == Engine.Core.LogLevel.Error);
    }

    [Theory]
    [InlineData("UpdateScore", "You can not change the Score without being logged in.")]
    [InlineData("LoadLeaderBoard", "Unable to load Leaderboard Data without login.")]
    [InlineData("ShareWithFacebook", "Can not share with Facebook without login.")]
    public void Logged_out_calls_only_log_their_line(string call, string line)
    {
        // With no service and no start signal the login stays pending, so the hub is logged out
        // for the whole test.
        using var hub = SocialFixture.Create(null, start: false);
        hub.Step(2);
        // Counted after the first frames, so the later comparison covers only what the call itself
        // sends, which must be nothing.
        int requests = hub.Gate.Seen.Count;
        switch (call)
        {
            case "UpdateScore": hub.Functions.UpdateScore(700); break;
            case "LoadLeaderBoard": hub.Functions.LoadLeaderBoard(); break;
            default: hub.Functions.ShareWithFacebook(); break;
        }
        hub.Step(3);
        Assert.True(hub.HasLine(line));
        Assert.Equal(requests, hub.Gate.Seen.Count);
        Assert.False(FacebookAndPlayFabInfo.leaderboardIsLoading);
    }

    [Fact]
    public async Task A_standalone_service_asks_once_cancelling_logs_and_a_login_keeps_only_a_refresh_token()
    {
        // The embedded service is enough here: standalone: true below puts its address in the host
        // options, and that is what makes the game ask for a name and password.
        await using var service = await RealService.Embedded();
        await service.Player("Eve Verge", 300);
        string saved;
        using (var hub = SocialFixture.Create(service, standalone: true))
        {
            hub.StepUntil(() => hub.Social.IsAskingForLogin, "the login screen");
            hub.Step(2);
            Assert.True(hub.Ui("SocialLoginScreen").ActiveSelf);
            // The game's time stands still while the form is up. Cancelling must set the scale
            // back to 1, or the game would stay frozen afterwards.
            Assert.Equal(0f, hub.World.Time.TimeScale);
            hub.Panel.CancelLogin();
            hub.WaitForLine("Could not log in to facebook.");
            Assert.Equal(1f, hub.World.Time.TimeScale);
            Assert.True(hub.Ui("FriendsWindow/Image/DialogLoggedOut").ActiveSelf);

            // The button asks again; a wrong password keeps the screen up with the reason.
            hub.Functions.Login();
            hub.StepUntil(() => hub.Social.IsAskingForLogin, "the login screen again");
            hub.Panel.LoginName!.Value = "Eve Verge";
            hub.Panel.LoginPassword!.Value = "wrong password";
            hub.Panel.SubmitLogin(createAccount: false);
            // The refusal arrives as text in LoginProblem while the form goes on asking, so the
            // second attempt only replaces the password and keeps the name.
            hub.StepUntil(() => hub.Social.LoginProblem.Length > 0, "the refusal");
            Assert.True(hub.Social.IsAskingForLogin);
            hub.Panel.LoginPassword.Value = RealService.Password;
            hub.Panel.SubmitLogin(createAccount: false);
            hub.WaitForLine(Loaded);
            Assert.False(hub.Social.IsAskingForLogin);
            // Searches the value of each stored key rather than one known key, so a password saved
            // under another name is caught too.
            Assert.DoesNotContain(hub.Prefs.Keys, k => hub.Prefs.GetString(k, "").Contains(RealService.Password, StringComparison.Ordinal));
            Assert.NotEmpty(OnlineKeys.SocialRefreshToken.Read(hub.Prefs));
            hub.Prefs.Flush();
            saved = OnlineKeys.SocialRefreshToken.Read(hub.Prefs);
        }
        // The next session logs in with the kept token and no screen.
        using var next = SocialFixture.Create(service, standalone: true, prefs: p => OnlineKeys.SocialRefreshToken.Write(p, saved));
        next.WaitForLine(Loaded);
        Assert.False(next.Ui("SocialLoginScreen").ActiveSelf);
        // Logging in with the kept token stores a different one. The new token has to be written
        // back after each such login; keeping the old one would leave the next session with a
        // token already used.
        Assert.NotEqual(saved, OnlineKeys.SocialRefreshToken.Read(next.Prefs));
    }

    [Fact]
    public async Task An_invite_code_redeemed_by_another_player_makes_them_friends_on_both_leaderboards()
    {
        await using var service = await RealService.Embedded();
        string code;
        // The first session is closed before the second opens, because the manager instance and
        // the login state are static and two hubs would share them. The service keeps Fay's
        // account and her code in between.
        using (var first = SocialFixture.Create(service, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Fay Ramp"); OnlineKeys.HighScore.Write(p, 640); }))
        {
            first.WaitForLine(Loaded);
            first.Functions.Invite();
            first.WaitForLine("Success on Invite");
            first.StepUntil(() => first.Panel.InviteText!.Value.Contains("copied", StringComparison.Ordinal), "the copied code");
            code = first.World.GetSystem<Engine.Input.InputSystem>()!.ClipboardText;
            Assert.Equal(first.Functions.InviteCode, code);
        }
        using var second = SocialFixture.Create(service, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Gus Apex"); OnlineKeys.HighScore.Write(p, 410); });
        second.WaitForLine(Loaded);
        second.Panel.CodeField!.Value = code;
        second.Panel.Redeem();
        second.StepUntil(() => second.RowText(1, "FriendName") == "Fay Ramp" && second.RowText(2, "FriendName") == "Gus Apex", "the friend on the leaderboard");
        Assert.Equal(("640", "Gus Apex", "410"), (second.RowText(1, "FriendScore"), second.RowText(2, "FriendName"), second.RowText(2, "FriendScore")));
    }

    /// <summary>
    /// Checks the path test alone; no request is sent. Accepted are /me or an id, with an optional
    /// /picture and query string. Refused are a step up to a backend path, another sub-path such as
    /// /friends, an encoded slash, an empty path, and a path with no leading slash. A looser rule
    /// would let the player's token go out with requests other than the graph queries.
    /// </summary>
    [Theory]
    [InlineData("/me", true)]
    [InlineData("/me?fields=first_name", true)]
    [InlineData("/me/picture?type=square&height=100&width=100", true)]
    [InlineData("/00000000000a0001", true)]
    [InlineData("/00000000000a0001/picture?type=square&width=100&height=100", true)]
    [InlineData("/../backend/player/statistics", false)]
    [InlineData("/abc/friends", false)]
    [InlineData("/abc%2F..", false)]
    [InlineData("/", false)]
    [InlineData("me", false)]
    public void Only_the_graph_queries_go_out_with_the_players_token(string query, bool sent) =>
        Assert.Equal(sent, SocialNetworkClient.IsGraphPath(query));

    [Fact]
    public void The_friends_window_opens_from_the_hub_and_esc_closes_it_before_leaving_the_hub()
    {
        using var menu = MenuFixture.Create("GameScreen");
        Assert.False(menu.Ui("FriendsWindow").ActiveSelf);
        menu.Tap("FriendsButton");
        Assert.True(menu.Ui("FriendsWindow").ActiveSelf);
        // The keyboard lands on the window's first button, and Enter presses it.
        menu.Input.Device.SetKey(Engine.Input.Key.Tab, true);
        // A frame has to pass with the key down and another after its release, since input is read
        // once a frame.
        menu.Step(1);
        menu.Input.Device.SetKey(Engine.Input.Key.Tab, false);
        menu.Step(1);
        Assert.True(menu.World.GetSystem<Engine.UI.UiSystem>()!.Focused!.SceneObject.Transform.IsChildOf(menu.Ui("FriendsWindow").Transform));
        menu.PressBack();
        menu.Step(1);
        Assert.False(menu.Ui("FriendsWindow").ActiveSelf);
        Assert.Equal("GameScreen", menu.World.Scenes.CurrentName);
        menu.PressBack();
        menu.Step(2);
        Assert.Equal("MainMenu", menu.World.Scenes.CurrentName);
    }

    [Fact]
    public async Task Sharing_copies_the_posts_link_and_is_offered_only_with_the_games_page_set()
    {
        await using var service = await RealService.Embedded();
        using (var without = SocialFixture.Create(service))
        {
            without.WaitForLine(Loaded);
            Assert.False(without.Ui("FriendsWindow/Image/DialogLoggedIn/ShareButton").ActiveSelf);
        }
        // The page is added through systems, which runs before the scene loads, so it is already
        // there when the hub sets up its share button.
        using var hub = SocialFixture.Create(service, systems: w => w.AddSystem(new Game.Menus.GameLinks(storePage: "https://example.org/car-game")));
        hub.WaitForLine(Loaded);
        Assert.True(hub.Ui("FriendsWindow/Image/DialogLoggedIn/ShareButton").ActiveSelf);
        hub.Functions.ShareWithFacebook();
        const string Shared = "Shared the link: ";
        hub.StepUntil(() => hub.World.Log.Entries.Any(e => e.Message.StartsWith(Shared, StringComparison.Ordinal)), "the shared link's line");
        // Cuts the prefix off the logged line and keeps the rest as the link, to compare it with
        // the service's address and with the clipboard.
        string link = hub.World.Log.Entries.First(e => e.Message.StartsWith(Shared, StringComparison.Ordinal)).Message[Shared.Length..];
        Assert.StartsWith(service.BaseUrl + "social/posts/", link, StringComparison.Ordinal);
        hub.Step(2);
        Assert.Equal(link, hub.World.GetSystem<Engine.Input.InputSystem>()!.ClipboardText);
    }

    [Theory]
    [InlineData("Kit Camber", true)]
    [InlineData("no", false)]
    [InlineData("  ", false)]
    public async Task A_local_profile_is_renamed_in_the_window_and_the_next_login_uses_the_new_name(string name, bool taken)
    {
        // Here taken means that the game accepts the new name, not that somebody else has it. "no"
        // and a name of blanks are refused and must leave the stored name alone.
        await using var service = await RealService.Embedded();
        // Opens the profile under its old name first and keeps its id. After the rename a login
        // with the new name must give that same id, which tells a renamed profile from a freshly
        // made one.
        var old = await service.LocalLogin("Old Name");
        using var hub = SocialFixture.Create(service, prefs: p => OnlineKeys.LocalProfileName.Write(p, "Old Name"));
        hub.WaitForLine(Loaded);
        Assert.True(hub.Ui("FriendsWindow/Image/DialogLoggedIn/RenameRow").ActiveSelf);
        hub.Panel.NameField!.Value = name;
        hub.Panel.Rename();
        if (taken)
        {
            hub.StepUntil(() => hub.Social.UserName == name, "the new name");
            Assert.Equal(name, OnlineKeys.LocalProfileName.Read(hub.Prefs));
            // The new name reopens the same profile on the service.
            Assert.Equal(old.Id, (await service.LocalLogin(name)).Id);
            // After a rename the greeting carries the whole name, "Hello Kit Camber", unlike the
            // first word alone that a login shows.
            hub.StepUntil(() => hub.Ui("FriendsWindow/Image/DialogLoggedIn/Username").GetComponent<Engine.UI.Text>()!.Value == "Hello " + name, "the greeting");
        }
        else
        {
            hub.Step(5);
            Assert.Equal("Old Name", OnlineKeys.LocalProfileName.Read(hub.Prefs));
            Assert.StartsWith("A name has", hub.Panel.StatusText!.Value, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_access_token_that_runs_out_mid_session_is_renewed_quietly_and_the_query_goes_through(bool standalone)
    {
        await using var service = await RealService.Embedded();
        var ann = await service.Player("Ann Road", 1200);
        string refresh = "";
        // The two modes need different accounts: one with a name and password for the standalone
        // login, a local profile for the embedded one.
        var me = standalone ? await service.Player("Lou Grip", 500) : await service.LocalPlayer("Lou Grip", 500);
        await service.Befriend(me, ann);
        if (standalone)
        {
            // A session before this one left its refresh token.
            using var first = SocialFixture.Create(service, standalone: true);
            first.StepUntil(() => first.Social.IsAskingForLogin, "the login screen");
            first.Panel.LoginName!.Value = "Lou Grip";
            first.Panel.LoginPassword!.Value = RealService.Password;
            first.Panel.SubmitLogin(createAccount: false);
            first.WaitForLine(Loaded);
            refresh = OnlineKeys.SocialRefreshToken.Read(first.Prefs);
        }
        using var hub = SocialFixture.Create(service, standalone, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Lou Grip"); OnlineKeys.SocialRefreshToken.Write(p, refresh); });
        hub.WaitForLine(Loaded);
        hub.StepUntil(() => hub.Row(1).ActiveSelf, "the first board");
        // An hour and a minute on: the access token is spent, the refresh token and the backend's ticket are not.
        service.Clock.Advance(TimeSpan.FromMinutes(61));
        // The number of requests so far. Skip(sent) at the end then sees only what the second
        // board load caused, so the login at the start of the session cannot pass for the renewal.
        int sent = hub.Gate.Seen.Count;
        // The row is still showing from the first load. Hiding it by hand makes its return proof
        // that a new answer came in.
        hub.Row(1).SetActive(false);
        hub.Functions.LoadLeaderBoard();
        hub.StepUntil(() => hub.Row(1).ActiveSelf, "the board again");
        Assert.Equal("Ann Road", hub.RowText(1, "FriendName"));
        Assert.False(hub.Social.IsAskingForLogin);
        // The renewal differs by mode: a standalone session trades in its refresh token, while an
        // embedded one simply repeats the local login. Neither may bring the form up.
        Assert.Contains(standalone ? "POST social/login/refresh" : "POST social/login/local", hub.Gate.Seen.Skip(sent));
    }

    [Fact]
    public async Task A_login_while_the_embedded_service_is_still_starting_waits_for_it_and_sends_nothing_before()
    {
        await using var service = await RealService.Embedded();
        using var hub = SocialFixture.Create(service, start: false);
        // Waiting for the service must not count as a failure, however many frames go by: no
        // request, no failure line, and a status that says connecting rather than offline.
        hub.Step(120);
        Assert.Empty(hub.Gate.Seen);
        Assert.False(hub.HasLine("Could not log in to facebook."));
        Assert.Equal("Connecting…", hub.Panel.StatusText!.Value);
        // Hands over the address and the key that the waiting login needs. The login then goes on
        // by itself, and the local login must be the first request seen.
        hub.Services.Started(service.BaseUrl, RealService.LocalKey);
        hub.WaitForLine(Loaded);
        Assert.Equal("POST social/login/local", hub.Gate.Seen.First());
    }

    [Fact]
    public async Task On_the_login_screen_enter_in_the_name_goes_to_the_password_and_enter_there_logs_in()
    {
        await using var service = await RealService.Embedded();
        await service.Player("Max Slip", 250);
        using var hub = SocialFixture.Create(service, standalone: true);
        hub.StepUntil(() => hub.Social.IsAskingForLogin, "the login screen");
        hub.Step(2);
        var ui = hub.World.GetSystem<Engine.UI.UiSystem>()!;
        var input = hub.World.GetSystem<Engine.Input.InputSystem>()!;
        // Holds the key for one frame and leaves it up for one, so that two presses of Enter in a
        // row count as separate presses.
        void Press(Engine.Input.Key key)
        {
            input.Device.SetKey(key, true);
            hub.Step(1);
            input.Device.SetKey(key, false);
            hub.Step(1);
        }
        ui.SetFocus(hub.Panel.LoginName);
        input.Device.Type("Max Slip");
        hub.Step(1);
        Press(Engine.Input.Key.Enter);
        Assert.Same(hub.Panel.LoginPassword, ui.Focused);
        // Typed text goes to the focused field, so this fills in the password only because Enter
        // moved the focus there. The next Enter has to submit the form, as the test does not call
        // SubmitLogin.
        input.Device.Type(RealService.Password);
        hub.Step(1);
        Press(Engine.Input.Key.Enter);
        hub.WaitForLine(Loaded);
        Assert.Equal("Max Slip", hub.Social.UserName);
    }
}
