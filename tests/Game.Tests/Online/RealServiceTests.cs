using Engine.Core;
using Game.Online;

namespace Game.Tests.Online;

/// <summary>The login chain and the leaderboard against the game's real service: in-process as the game embeds it, and as the standalone program.</summary>
[Collection(SingletonCollection.Name)]
public sealed class RealServiceTests
{
    private const string Loaded = "Leaderboard data has been loaded.";

    // The friends' answers held and let through in the order given (0 is first-ranked): the board is complete with
    // the answer for the last-ranked entry.
    [Theory]
    [InlineData(new[] { 2, 1, 0 }, 1)]
    [InlineData(new[] { 0, 2, 1 }, 2)]
    [InlineData(new[] { 1, 0, 2 }, 3)]
    public async Task The_embedded_service_logs_in_without_a_dialog_and_fills_the_board_whatever_order_the_answers_come_in(int[] order, int releasedWhenLoaded)
    {
        await using var service = await RealService.Embedded();
        var me = await service.LocalPlayer("Ida Crest", 1000);
        var ann = await service.Player("Ann Road", 1200);
        var bob = await service.Player("Bob Lane", 900);
        await service.Befriend(ann, me);
        await service.Befriend(me, bob);
        var ranked = new[] { ann, me, bob };

        using var hub = SocialFixture.Create(new SocketsHttpHandler(), address: service.BaseUrl, prefs: p => { OnlineKeys.LocalProfileName.Write(p, "Ida Crest"); OnlineKeys.HighScore.Write(p, 1000); }, localKey: RealService.LocalKey);
        foreach (var p in ranked) hub.Gate.Hold("social/" + p.Id);
        hub.WaitForLine("The Display Name field of the user in PlayFab has been updated successfully.");
        Assert.False(hub.Social.IsAskingForLogin);
        hub.StepUntil(() => ranked.All(p => hub.Gate.Seen.Contains("GET social/" + p.Id)), "the three friend queries");
        Assert.False(FacebookAndPlayFabInfo.leaderboardLoaded);

        for (int n = 0; n < order.Length; n++)
        {
            int rank = order[n] + 1;
            hub.Gate.Release("social/" + ranked[order[n]].Id);
            hub.StepUntil(() => hub.Row(rank).ActiveSelf, "row " + rank);
            Assert.Equal(ranked[order[n]].Name, hub.RowText(rank, "FriendName"));
            Assert.Equal(n + 1 >= releasedWhenLoaded, FacebookAndPlayFabInfo.leaderboardLoaded);
        }
        Assert.Equal(["1200", "1000", "900"], new[] { 1, 2, 3 }.Select(r => hub.RowText(r, "FriendScore")));
        Assert.Equal(me.Id, FacebookAndPlayFabInfo.userFacebookId);
    }

    [Fact]
    public async Task Two_players_of_a_standalone_service_befriend_through_an_invite_and_see_each_others_longest_run()
    {
        await using var service = await RealService.Standalone();
        string refreshOfFay, code;
        using (var fay = SocialFixture.Create(new SocketsHttpHandler(), standalone: true, address: service.BaseUrl, prefs: p => OnlineKeys.HighScore.Write(p, 640)))
        {
            LogInOnTheScreen(fay, "Fay Ramp", create: true);
            fay.WaitForLine(Loaded);
            fay.Functions.Invite();
            fay.StepUntil(() => fay.Panel.InviteText!.Value.Contains("copied", StringComparison.Ordinal), "the copied code");
            code = fay.World.GetSystem<Engine.Input.InputSystem>()!.ClipboardText;
            refreshOfFay = OnlineKeys.SocialRefreshToken.Read(fay.Prefs);
        }
        using (var gus = SocialFixture.Create(new SocketsHttpHandler(), standalone: true, address: service.BaseUrl, prefs: p => OnlineKeys.HighScore.Write(p, 410)))
        {
            LogInOnTheScreen(gus, "Gus Apex", create: true);
            gus.WaitForLine(Loaded);
            gus.Panel.CodeField!.Value = code.ToLowerInvariant();
            gus.Panel.Redeem();
            // Gus was alone on the board before: his own row 1 stays until Fay's answer takes it.
            gus.StepUntil(() => gus.RowText(1, "FriendName") == "Fay Ramp" && gus.Row(2).ActiveSelf, "both on the board");
            Assert.Equal(("Fay Ramp", "640", "Gus Apex", "410"), (gus.RowText(1, "FriendName"), gus.RowText(1, "FriendScore"), gus.RowText(2, "FriendName"), gus.RowText(2, "FriendScore")));
        }
        // Fay's next session: the kept token logs in with no screen, and Gus is on her board.
        using var again = SocialFixture.Create(new SocketsHttpHandler(), standalone: true, address: service.BaseUrl, prefs: p => { OnlineKeys.HighScore.Write(p, 640); OnlineKeys.SocialRefreshToken.Write(p, refreshOfFay); });
        again.StepUntil(() => again.Row(1).ActiveSelf && again.Row(2).ActiveSelf, "Gus on Fay's board");
        Assert.False(again.Ui("SocialLoginScreen").ActiveSelf);
        Assert.Equal(("Gus Apex", "410"), (again.RowText(2, "FriendName"), again.RowText(2, "FriendScore")));
    }

    [Fact]
    public async Task The_service_killed_mid_session_leaves_the_game_playing_and_the_failures_logged()
    {
        await using var service = await RealService.Standalone();
        using var hub = SocialFixture.Create(new SocketsHttpHandler(), standalone: true, address: service.BaseUrl, prefs: p => OnlineKeys.HighScore.Write(p, 300));
        LogInOnTheScreen(hub, "Ike Skid", create: true);
        hub.WaitForLine(Loaded);
        service.Kill();

        int lines = hub.World.Log.Entries.Count;
        hub.Functions.LoadLeaderBoard();
        hub.StepUntil(() => hub.World.Log.Entries.Skip(lines).Any(e => e.Message.StartsWith("no answer: ", StringComparison.Ordinal)), "the backend's error details");
        Assert.False(FacebookAndPlayFabInfo.leaderboardIsLoading);
        hub.Step(2);
        Assert.Equal("offline", hub.Panel.StatusText!.Value);

        // A run still plays, and its new longest run is only logged as failing to reach the board.
        hub.World.Scenes.LoadNow("Level1");
        hub.Step(300);
        Assert.True(HighScore.Record(hub.World, 5_000));
        hub.Step(60);
        Assert.Equal("Level1", hub.World.Scenes.CurrentName);
        Assert.Equal(5_000, OnlineKeys.HighScore.Read(hub.Prefs));
        Assert.DoesNotContain(hub.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static void LogInOnTheScreen(SocialFixture game, string name, bool create)
    {
        game.StepUntil(() => game.Social.IsAskingForLogin, "the login screen");
        game.Panel.LoginName!.Value = name;
        game.Panel.LoginPassword!.Value = "long enough password";
        game.Panel.SubmitLogin(create);
        game.StepUntil(() => !game.Social.IsAskingForLogin, "the login");
    }
}
