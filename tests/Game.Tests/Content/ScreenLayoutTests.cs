/*
 * Opens the screens named in one table in a headless host and hands the laid-out world to
 * ScreenLayoutCheck, which returns a list of faults that must be empty. An entry gives the scene,
 * the canvas to search, the preferences to save first and a "|"-separated list of presses. Open
 * plays these in order: it fills the store, loads the scene, then taps buttons through the input
 * device or, for a few special words, changes the game directly. A new screen needs only a new
 * entry, as the theory data is built from the table's keys.
 */
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Ads;
using Game.Garage;
using Game.Hosting;
using Game.Progression;
using Game.Run;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// Every screen at the smallest, the usual and the largest window: whatever widgets a screen has, none sits on
/// another or off the screen, and no label spills out of its box or hides behind something drawn after it.
/// </summary>
[Collection(SingletonCollection.Name)]
public class ScreenLayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// One 4:3 window and two 16:9 ones. The pair sets both the host's screen and the bounds the
    /// check measures against, so the two can't drift apart.
    /// </summary>
    public static readonly (int Width, int Height)[] Sizes = [(800, 600), (1280, 720), (2560, 1440)];

    /// <summary>
    /// Paths of the root canvas, looked up in the loaded world; button paths in the table are
    /// relative to it.
    /// </summary>
    private const string Garage = "CanvasGroup/Canvas";
    private const string SettingsTab = "SettingsScreen/SettingsWindow/Panel/";
    private const string Menus = "Canvas";
    /// <summary>
    /// Holds one whole press and the start of a second. With "PaintButton" added, it splits at the
    /// bar into a tap on the customize button and a tap on
    /// CustomizePanel/MainMenu/BgImage/PaintButton.
    /// </summary>
    private const string CustomizeMenu = "TuningPanel/CustomizeButton|CustomizePanel/MainMenu/BgImage/";

    // A screen and how it is opened: the scene, its canvas, saved values before it loads, and the buttons a player presses.
    internal static readonly Dictionary<string, (string Scene, string Root, Action<PreferenceStore>? Prefs, string Presses)> Screens = new()
    {
        ["main menu"] = ("MainMenu", Menus, null, ""),
        ["hub"] = ("GameScreen", Menus, null, ""),
        ["friends"] = ("GameScreen", Menus, null, "FriendsButton"),
        ["friends logged in"] = ("GameScreen", Menus, null, "FriendsButton|friends logged in"),
        ["track menu"] = ("TrackMenu", Menus, Unlocked(1, 11, 21), ""),
        ["stage groups"] = ("LevelMenu", Menus, null, ""),
        ["stage grid"] = ("LevelMenu", Menus, Unlocked(1, 2, 3, 9, 10, 11, 12), "LevelGroupPanel/LevelGroup_1"),
        ["stage pay panel"] = ("LevelMenu", Menus, p => { Unlocked(16)(p); LevelKeys.TotalPoints.Write(p, 120); }, "LevelGroupPanel/LevelGroup_16"),
        ["garage"] = ("Garage", Garage, Owning, ""),
        ["garage with the video offer"] = ("Garage", Garage, Owning, "offer"),
        ["a video ad"] = ("Garage", Garage, Owning, "video"),
        ["showroom"] = ("Garage", Garage, Owning, "TopPanelImage/AllCarsButton"),
        ["upgrades"] = ("Garage", Garage, Owning, "TuningPanel/UpgradeButton"),
        ["customize"] = ("Garage", Garage, Owning, "TuningPanel/CustomizeButton"),
        ["paint"] = ("Garage", Garage, Owning, CustomizeMenu + "PaintButton"),
        ["colour list"] = ("Garage", Garage, Owning, CustomizeMenu + "PaintButton|CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton"),
        ["rims"] = ("Garage", Garage, Owning, CustomizeMenu + "RimsButton"),
        ["rim chooser"] = ("Garage", Garage, Owning, CustomizeMenu + "RimsButton|CustomizePanel/RimOptionsPanel/BgImage/CustomizeRimsButton"),
        ["ride height"] = ("Garage", Garage, Owning, CustomizeMenu + "RideHeightButton"),
        ["tyre width"] = ("Garage", Garage, Owning, CustomizeMenu + "TireWidthButton"),
        ["wheel size"] = ("Garage", Garage, Owning, CustomizeMenu + "WheelSizeButton"),
        ["drive type"] = ("Garage", Garage, Owning, CustomizeMenu + "DriveTypeButton"),
        ["glass"] = ("Garage", Garage, Owning, CustomizeMenu + "GlassOpacityButton"),
        ["a run by day"] = ("Level1", Garage, null, ""),
        ["a run at night"] = ("Level21", Garage, null, ""),
        ["a run's driving settings"] = ("Level1", Garage, null, "TopPanelImage/SettingsButton"),
        ["a run's end"] = ("Level1", Garage, null, "crash"),
        ["a run paused"] = ("Level1", Garage, null, "pause"),
        ["settings: display"] = ("GameScreen", Menus, null, "SettingsButton"),
        ["settings: audio"] = ("GameScreen", Menus, null, "SettingsButton|" + SettingsTab + "AudioTab"),
        ["settings: controls"] = ("GameScreen", Menus, null, "SettingsButton|" + SettingsTab + "ControlsTab"),
        ["settings: camera"] = ("GameScreen", Menus, null, "SettingsButton|" + SettingsTab + "CameraTab"),
        ["the garage's settings"] = ("Garage", Garage, Owning, "TopPanelImage/SettingsButton"),
        ["a paused run's settings"] = ("Level1", Garage, null, "pause|PauseMenu/PauseWindow/Panel/SettingsButton|" + SettingsTab + "ControlsTab"),
    };

    // Past its skip time, so its skip button shows too.
    private static readonly VideoAd AdToShow = new("canyon-dusk", "rewardedVideo", "Canyon at dusk", "Try the canyon at dusk", "Level11", "", 15f, 1f);

    /// <summary>
    /// Pairs each screen with each size, so a failure names the one combination that broke. Only
    /// plain strings and numbers are passed, and Open looks the entry up again by its key.
    /// </summary>
    public static TheoryData<string, int, int> EveryScreenAtEverySize()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens.Keys)
        {
            foreach (var (w, h) in Sizes) data.Add(screen, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScreenAtEverySize))]
    public void Every_screen_lays_out_cleanly(string screen, int width, int height)
    {
        // The test owns the host that Open returns, and disposes it even when the assertion fails.
        using var host = Open(screen, width, height);
        var world = host.World;
        var faults = ScreenLayoutCheck.Faults(world, width, height);
        // All faults are written out before the assertion, so one run shows everything wrong with
        // a screen and not just the first fault.
        foreach (var fault in faults) output.WriteLine(fault);
        Assert.True(faults.Count == 0, $"{screen} at {width}×{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>A world showing the named screen of <see cref="Screens"/>, opened as a player opens it.</summary>
    internal static HeadlessHost Open(string screen, int width, int height)
    {
        var (scene, root, prefs, presses) = Screens[screen];
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        // Saved values must be in the store before the host loads the scene, since a screen may
        // read them while it is being set up. A null entry leaves the store empty.
        prefs?.Invoke(store);
        var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }, prefs: store, log: log);
        try
        {
            host.Load(scene);
            // Gives the scene time to start and settle before the first press looks for its
            // target.
            host.Step(30);
            var world = host.World;
            var canvas = world.Find(root) ?? throw new InvalidOperationException($"'{root}' is missing from '{scene}'.");
            // Presses run from left to right, and a later one may rely on what an earlier one
            // opened. An empty string yields no presses, which leaves the scene as it loaded.
            foreach (var press in presses.Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                // These words are not paths: they bring about states that no single button on the
                // canvas leads to here, such as a failed level, by setting them on the game's
                // objects.
                if (press == "crash") CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
                else if (press == "pause") world.FindComponent<PauseMenu>()!.Pause();
                else if (press == "friends logged in") ShowFullBoard(canvas);
                else if (press == "offer") AdsManager.ins!.rewardedButton!.SetActive(true);
                else if (press == "video") VideoAdPlayer.Play(world, AdToShow, _ => { });
                else Tap(world, canvas, press);
                // What a press opens must be up before the next press, because Tap refuses a
                // target that is not active. The wait after the last press lets the screen settle
                // before it is measured.
                host.Step(90);
            }
            return host;
        }
        catch
        {
            // On success the caller takes over the host; when opening fails nobody else holds it,
            // so it is disposed here before the exception goes on.
            host.Dispose();
            throw;
        }
    }

    // The logged-in side with every row of the board filled with the longest name and score the service allows.
    private static void ShowFullBoard(SceneObject canvas)
    {
        // The panels are switched by hand, with no login taking place, so the result depends on no
        // service. A renamed object makes its lookup return null and the test stop here.
        var window = canvas.Transform.Find("FriendsWindow/Image")!;
        window.Find("DialogLoggedOut")!.SceneObject.SetActive(false);
        window.Find("DialogLoggedIn")!.SceneObject.SetActive(true);
        window.Find("DialogLoggedIn/Username")!.SceneObject.GetComponent<Text>()!.Value = "Hello Wolfgang";
        window.Find("DialogLoggedIn/InviteText")!.SceneObject.GetComponent<Text>()!.Value = "Your code: 8C3W3SZKPA (copied)";
        window.Find("Leaderboard")!.SceneObject.SetActive(true);
        // Rows are filled and switched on whatever their number, so the board is measured at its
        // fullest.
        foreach (var row in window.Find("Leaderboard/ScrollScoreList/Viewport/ScrollContent")!.Children)
        {
            row.Find("FriendName")!.SceneObject.GetComponent<Text>()!.Value = "Wolfgang Amadeus Mozart.";
            row.Find("FriendScore")!.SceneObject.GetComponent<Text>()!.Value = "1000000000";
            row.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Clicks as a player would, through the mouse and the UI's own hit testing, so a button
    /// covered by something else may not react. A path that doesn't exist and a target that exists
    /// but is hidden fail with different messages.
    /// </summary>
    private static void Tap(World world, SceneObject canvas, string path)
    {
        var target = canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' to press.");
        Assert.True(target.ActiveInHierarchy, $"'{path}' is not on the screen to press.");
        var corners = target.GetComponent<RectTransform>()!.GetWorldCorners();
        var input = world.GetSystem<Engine.Input.InputSystem>()!;
        // Corners 0 and 2 are opposite each other, so their average is the middle: x from 100 to
        // 300 gives 200.
        input.Device.MousePosition = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        // Moving, pressing and releasing each get a frame of their own. Were the button set down
        // and up again with no step between, the frame would see only the last state and no click.
        world.StepFrames(1, HeadlessHost.FrameSeconds);
        input.Device.SetMouseButton(0, true);
        world.StepFrames(1, HeadlessHost.FrameSeconds);
        input.Device.SetMouseButton(0, false);
        world.StepFrames(1, HeadlessHost.FrameSeconds);
    }

    /// <summary>
    /// Returns a writer instead of writing at once, because the table is built before any store
    /// exists. Unlocked(1, 11, 21) later writes 1 under three keys, and the pay panel's entry calls
    /// such a writer inside its own.
    /// </summary>
    private static Action<PreferenceStore> Unlocked(params int[] levels) => p =>
    {
        foreach (int level in levels) LevelKeys.Unlocked(level).Write(p, 1);
    };

    // Two cars owned (so the arrows show), a few coins, paint and rims unlocked: every panel has something to show.
    private static void Owning(PreferenceStore p)
    {
        CarKeys.Purchased.Write(p, "Supercar", 1);
        CarKeys.BodyPaintUnlocked.Write(p, "Hatchback", 1);
        CarKeys.RimCustomizationUnlocked.Write(p, "Hatchback", 1);
        GarageKeys.Coins.Write(p, 12345);
    }
}
