/*
 * Plays whole sessions of the headless game, as SocialFixture builds it, against a service started
 * on its own, with the login done through the on-screen form. Each session is one fixture with its
 * own in-memory preferences, so whatever must survive into a later session, such as the invite
 * code or the refresh token, is read out before the fixture is disposed and written into the next
 * one. The service outlives the sessions and holds the accounts, friendships and scores between
 * them. The other test takes the service away mid-session and checks that only log lines and the
 * status text change.
 */
using Engine.Core;
using Game.Online;

namespace Game.Tests.Online;

/// <summary>The game against the standalone program of its service: two players befriending, and the service killed under a running game.</summary>
[Collection(SingletonCollection.Name)]
public sealed class RealServiceTests
{
    private const string Loaded = "Leaderboard data has been loaded.";

    [Fact]
    public async Task Two_players_of_a_standalone_service_befriend_through_an_invite_and_see_each_others_longest_run()
    {
        await using var service = await RealService.Standalone();
        string refreshOfFay, code;
        using (var fay = SocialFixture.Create(service, standalone: true, prefs: p => OnlineKeys.HighScore.Write(p, 640)))
        {
            LogInOnTheScreen(fay, "Fay Ramp", create: true);
            fay.WaitForLine(Loaded);
            fay.Functions.Invite();
            fay.StepUntil(() => fay.Panel.InviteText!.Value.Contains("copied", StringComparison.Ordinal), "the copied code");
            // The invite reaches Gus only through this clipboard text. Both it and the token on
            // the next line belong to Fay's world, so they are read before the block disposes it.
            code = fay.World.GetSystem<Engine.Input.InputSystem>()!.ClipboardText;
            refreshOfFay = OnlineKeys.SocialRefreshToken.Read(fay.Prefs);
        }
        using (var gus = SocialFixture.Create(service, standalone: true, prefs: p => OnlineKeys.HighScore.Write(p, 410)))
        {
            LogInOnTheScreen(gus, "Gus Apex", create: true);
            gus.WaitForLine(Loaded);
            // The code is entered in lower case on purpose: redeeming it must not depend on the
            // case the player types.
            gus.Panel.CodeField!.Value = code.ToLowerInvariant();
            gus.Panel.Redeem();
            // Gus was alone on the board before: his own row 1 stays until Fay's answer takes it.
            gus.StepUntil(() => gus.RowText(1, "FriendName") == "Fay Ramp" && gus.Row(2).ActiveSelf, "both on the board");
            Assert.Equal(("Fay Ramp", "640", "Gus Apex", "410"), (gus.RowText(1, "FriendName"), gus.RowText(1, "FriendScore"), gus.RowText(2, "FriendName"), gus.RowText(2, "FriendScore")));
        }
        // Fay's next session: the kept token logs in with no screen, and Gus is on her board.
        using var again = SocialFixture.Create(service, standalone: true, prefs: p => { OnlineKeys.HighScore.Write(p, 640); OnlineKeys.SocialRefreshToken.Write(p, refreshOfFay); });
        again.StepUntil(() => again.Row(1).ActiveSelf && again.Row(2).ActiveSelf, "Gus on Fay's board");
        Assert.False(again.Ui("SocialLoginScreen").ActiveSelf);
        Assert.Equal(("Gus Apex", "410"), (again.RowText(2, "FriendName"), again.RowText(2, "FriendScore")));
    }

    [Fact]
    public async Task The_service_killed_mid_session_leaves_the_game_playing_and_the_failures_logged()
    {
        await using var service = await RealService.Standalone();
        using var hub = SocialFixture.Create(service, standalone: true, prefs: p => OnlineKeys.HighScore.Write(p, 300));
        LogInOnTheScreen(hub, "Ike Skid", create: true);
        hub.WaitForLine(Loaded);
        service.Kill();

        // Taken after the kill, so that Skip(lines) looks only at entries written since and an
        // earlier line cannot satisfy the wait.
        int lines = hub.World.Log.Entries.Count;
        hub.Functions.LoadLeaderBoard();
        hub.StepUntil(() => hub.World.Log.Entries.Skip(lines).Any(e => e.Message.StartsWith("no answer: ", StringComparison.Ordinal)), "the backend's error details");
        Assert.False(FacebookAndPlayFabInfo.leaderboardIsLoading);
        hub.Step(2);
        Assert.Equal("offline", hub.Panel.StatusText!.Value);

        // A run still plays, and its new longest run is only logged as failing to reach the board.
        hub.World.Scenes.LoadNow("Level1");
        hub.Step(300);
        // Record answers true because 5000 beats the 300 stored at the start. The local record has
        // to be kept even though the service cannot take it.
        Assert.True(HighScore.Record(hub.World, 5_000));
        hub.Step(60);
        Assert.Equal("Level1", hub.World.Scenes.CurrentName);
        Assert.Equal(5_000, OnlineKeys.HighScore.Read(hub.Prefs));
        Assert.DoesNotContain(hub.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Waits for the form first, since its fields are of use only while a login is being asked for.
    /// With create true the name is registered as a new account, otherwise it must already exist.
    /// The second wait returns once the form is no longer asking, which can be before the
    /// leaderboard has loaded, so callers wait for that line themselves.
    /// </summary>
    private static void LogInOnTheScreen(SocialFixture game, string name, bool create)
    {
        game.StepUntil(() => game.Social.IsAskingForLogin, "the login screen");
        game.Panel.LoginName!.Value = name;
        game.Panel.LoginPassword!.Value = RealService.Password;
        game.Panel.SubmitLogin(create);
        game.StepUntil(() => !game.Social.IsAskingForLogin, "the login");
    }
}
