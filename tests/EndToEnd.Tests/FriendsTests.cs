using System.Diagnostics;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using TestServers;

namespace EndToEnd.Tests;

/// <summary>
/// Two games, each in a window of its own, on one standalone game service: each player signs up on the login screen,
/// one makes an invite, the other types its code into the friends window, and each then sees the other's longest
/// run on the leaderboard. The service killed under a running game leaves the game playing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FriendsTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const string Loaded = "Leaderboard data has been loaded.";

    private readonly XvfbDisplay _display;
    private readonly List<string> _folders = new();
    private StandaloneService? _service;

    public FriendsTests(XvfbDisplay display) => _display = display;

    public void Dispose()
    {
        _service?.Dispose();
        foreach (var dir in _folders)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void Two_games_befriend_through_an_invite_and_each_sees_the_others_longest_run()
    {
        string url = StartService();
        var boxes = Layout();
        using var second = new XvfbDisplay();
        using var fay = Start(_display.Require(), url, highScore: 640);
        using var gus = Start(second.Require(), url, highScore: 410);
        SignUp(fay, boxes, "Fay Ramp");
        SignUp(gus, boxes, "Gus Apex");

        fay.Click(boxes["FriendsButton"]);
        Thread.Sleep(500);
        fay.Click(boxes["FriendsWindow/Image/DialogLoggedIn/InviteButton"]);
        string copied = fay.WaitFor("Invite code copied: ");
        string code = copied[(copied.IndexOf("copied: ", StringComparison.Ordinal) + 8)..].Split(' ')[0];

        gus.Click(boxes["FriendsButton"]);
        Thread.Sleep(500);
        gus.Click(boxes["FriendsWindow/Image/DialogLoggedIn/CodeRow/CodeField"]);
        gus.Type(code);
        Thread.Sleep(300);
        gus.Click(boxes["FriendsWindow/Image/DialogLoggedIn/CodeRow/RedeemButton"]);
        gus.WaitFor("Invite redeemed: friends with Fay Ramp.");
        SeesRows(gus, "Leaderboard row 1: Fay Ramp, 640", "Leaderboard row 2: Gus Apex, 410");

        // Fay's board loads again when she comes back to the hub.
        // Esc closes the window first, and then leaves the hub.
        fay.Press("Escape");
        Thread.Sleep(500);
        fay.Press("Escape");
        fay.WaitFor("Scene 'MainMenu' loaded");
        Thread.Sleep(500);
        fay.Click(MainMenuPlay());
        fay.WaitFor("Scene 'GameScreen' loaded");
        SeesRows(fay, "Leaderboard row 2: Gus Apex, 410");
        Assert.False(fay.HasExited, fay.Transcript);
        Assert.False(gus.HasExited, gus.Transcript);
    }

    [Fact]
    public void The_service_killed_mid_session_leaves_the_game_playing_and_logged()
    {
        string url = StartService();
        var boxes = Layout();
        using var game = Start(_display.Require(), url, highScore: 300);
        SignUp(game, boxes, "Ike Skid");
        _service!.Kill();

        // Round the hub and into a run: every call now fails, is logged, and nothing stops.
        game.Click(boxes["BackButton"]);
        game.WaitFor("Scene 'MainMenu' loaded");
        Thread.Sleep(500);
        game.Click(MainMenuPlay());
        game.WaitFor("Scene 'GameScreen' loaded");
        game.WaitFor("no answer: the service cannot be reached");
        Thread.Sleep(500);
        game.Click(boxes["FriendsButton"]);
        Thread.Sleep(500);
        string shot = game.Screenshot();
        Assert.True(File.Exists(shot));
        game.Press("Escape");
        Thread.Sleep(300);
        game.Click(boxes["TrackMenuButton"]);
        game.WaitFor("Scene 'TrackMenu' loaded");
        Assert.False(game.HasExited, game.Transcript);
        Assert.DoesNotContain("error:", game.Transcript, StringComparison.Ordinal);
    }

    private RunningGame Start(string display, string url, int highScore)
    {
        string data = GameProcess.NewDataDirectory();
        _folders.Add(data);
        var log = new Log();
        using (var store = PreferenceStore.Open(Path.Combine(data, "preferences.db"), log))
        {
            store.SetInt("HighScore", highScore);
            store.Flush();
            store.WaitUntilSaved(TimeSpan.FromSeconds(5));
        }
        var game = RunningGame.Start(display, "--resolution", $"{Width}x{Height}", "--frames", "1000000", "--data-dir", data,
            "--scene", "GameScreen", "--services-url", url, "--verbose");
        game.WaitFor("Renderer ready");
        return game;
    }

    // The rows fill in the order their answers come back, so the lines are looked for in the whole transcript.
    private static void SeesRows(RunningGame game, params string[] rows)
    {
        for (int i = 0; i < 600 && !rows.All(r => game.Transcript.Contains(r, StringComparison.Ordinal)); i++) Thread.Sleep(100);
        foreach (string row in rows) Assert.Contains(row, game.Transcript, StringComparison.Ordinal);
    }

    private static void SignUp(RunningGame game, IReadOnlyDictionary<string, ScreenLayout.Box> boxes, string name)
    {
        game.WaitFor("The social network asks for a name and password.");
        Thread.Sleep(500);
        game.Click(boxes["SocialLoginScreen/Image/NameField"]);
        game.Type(name);
        game.Click(boxes["SocialLoginScreen/Image/PasswordField"]);
        game.Type("long enough password");
        game.Click(boxes["SocialLoginScreen/Image/CreateAccountButton"]);
        game.WaitFor(Loaded);
    }

    private static IReadOnlyDictionary<string, ScreenLayout.Box> Layout() =>
        ScreenLayout.Boxes("GameScreen", Width, Height, "Canvas", w =>
            {
                var canvas = w.Find("Canvas")!.Transform;
                canvas.Find("FriendsWindow")!.SceneObject.SetActive(true);
                canvas.Find("FriendsWindow/Image/DialogLoggedIn")!.SceneObject.SetActive(true);
                canvas.Find("SocialLoginScreen")!.SceneObject.SetActive(true);
            },
            "FriendsButton", "BackButton", "TrackMenuButton",
            "FriendsWindow/Image/DialogLoggedIn/InviteButton", "FriendsWindow/Image/DialogLoggedIn/CodeRow/CodeField",
            "FriendsWindow/Image/DialogLoggedIn/CodeRow/RedeemButton",
            "SocialLoginScreen/Image/NameField", "SocialLoginScreen/Image/PasswordField", "SocialLoginScreen/Image/CreateAccountButton");

    private static ScreenLayout.Box MainMenuPlay() =>
        ScreenLayout.Boxes("MainMenu", Width, Height, "Canvas/Panel", "PlayButton")["PlayButton"];

    /// <summary>The standalone service on a free loopback port with its store in a temporary folder; its address.</summary>
    private string StartService()
    {
        _service = StandaloneService.Start();
        return _service.BaseUrl.AbsoluteUri;
    }
}
