using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Content.Scenes;
using Game.Garage;
using Game.Menus;

namespace Game.Run;

/// <summary>
/// The driving session: holds <see cref="gameState"/>, opens the session before the first frame, tidies away the
/// garage-only interface the level shares with the garage, and after a crash shows the level-end window with the coins
/// earned and saves the wallet. Every scene change it makes saves the wallet first.
/// </summary>
public sealed class CarGameManager : Behaviour
{
    public enum GameState
    {
        Paused = 0,
        Startup = 1,
        StartRunning = 2,
        LoadingCandyRack = 3,
        Running = 4,
        LevelCompletedAnimation = 5,
        LevelCompleted = 6,
        LevelFailedAnimation = 7,
        LevelFailed = 8,
        AddMoveWindow = 9,
        AddLifeWindow = 10,
        QuitGameWindow = 11,
        LoadingLevel = 12,
        IAPWindow = 13,
    }

    public const string GarageScene = "Garage";
    public const string TrackMenuScene = "TrackMenu";

    public static CarGameManager? ins;

    public GameState gameState;

    private bool raceStarted;
    private SceneObject? canvas;
    private SceneObject? levelEndWindow;
    private SceneObject? loadingImage;

    // Guards the window when a scene has none to show: a crash still saves once, not every frame.
    private bool _levelEndShown;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        canvas = World.Find("CanvasGroup")?.Transform.Find("Canvas")?.SceneObject;
        levelEndWindow = canvas?.Transform.Find("LevelEndWindow")?.SceneObject;
        WindowButton("RestartButton")?.Clicked.AddListener(restartLevel);
        levelEndWindow?.SetActive(false);
        WindowButton("BackButton")?.Clicked.AddListener(loadGarage);
        WindowButton("RateButton")?.Clicked.AddListener(rateGame);
        loadingImage = canvas?.Transform.Find("LoadingImage")?.SceneObject;
        loadingImage?.SetActive(false);
        gameState = GameState.Running;
        raceStarted = true;
        StartRoutine(StartupRoutine());
    }

    private IEnumerator StartupRoutine()
    {
        // After every behaviour's start-up: the showroom shows its panels when it starts, in levels too.
        yield return Wait.Seconds(0.01f);
        hideGui();
    }

    public bool isRaceStarted() => raceStarted;

    protected override void OnFrameStep()
    {
        if (gameState == GameState.LevelFailed) OnGameFailed();
    }

    public void OnGameFailed()
    {
        if (_levelEndShown || (levelEndWindow != null && levelEndWindow.ActiveSelf)) return;
        _levelEndShown = true;
        levelEndWindow?.SetActive(true);
        var garage = GarageManager.ins;
        int earned = garage?.getLevelCoins() ?? 0;
        int total = garage?.getCoins() ?? 0;
        SetText("Text", "Crashed");
        SetText("CoinsEarnedText", "Coins Earned: " + earned.ToString(CultureInfo.InvariantCulture));
        SetText("TotalCoinsText", "Total Coins: " + total.ToString(CultureInfo.InvariantCulture));
        // Rating needs a store page: without one set for this build the button is never offered.
        WindowElement("RateButton")?.SetActive(total > 500 && GameLinks.StorePageOf(World).Length > 0);
        garage?.saveCoins();
        World.Log.Info($"Level end: Crashed, Coins Earned: {earned.ToString(CultureInfo.InvariantCulture)}, Total Coins: {total.ToString(CultureInfo.InvariantCulture)}.");
        RecordRunEnd(earned);
    }

    // The crash ends the run: the stage menu's progression counts it (played, next level, total points).
    private void RecordRunEnd(int earned)
    {
        var scene = World.Scenes.CurrentName;
        if (!scene.StartsWith("Level", StringComparison.Ordinal)) return;
        if (!int.TryParse(scene.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return;
        Game.Progression.LevelProgress.For(World).RecordRunEnd(level, earned);
    }

    public void restartLevel()
    {
        GarageManager.ins?.saveCoins();
        World.Scenes.Load(World.Scenes.CurrentIndex);
    }

    public void loadGarage()
    {
        loadingImage?.SetActive(true);
        GarageManager.ins?.saveCoins();
        if (World.Scenes.Registry.TryGet(GarageScene, out _))
        {
            World.Scenes.Load(GarageScene);
            return;
        }
        // A build without the garage scene still lets the player leave the run.
        World.Log.Warning("The scene \"Garage\" is not part of this build; going to the track menu instead.");
        World.Scenes.Load(TrackMenuScene);
    }

    public void loadTrackMenu()
    {
        GarageManager.ins?.saveCoins();
        World.Scenes.Load(TrackMenuScene);
    }

    /// <summary>Opens the game's store page, when the build sets one.</summary>
    public void rateGame()
    {
        var page = GameLinks.StorePageOf(World);
        if (page.Length > 0) World.Platform.OpenUrl(World, page);
    }

    public void hideGui()
    {
        // The showroom's tuning panel and navigation buttons are hidden here too once the showroom exists.
        GarageManager.ins?.hideMyCarsButton();
        GarageManager.ins?.hideAllCarsButton();
    }

    private SceneObject? WindowElement(string name) => levelEndWindow?.Transform.Find("Image/" + name)?.SceneObject;

    private Button? WindowButton(string name) => WindowElement(name)?.GetComponent<Button>();

    private void SetText(string name, string value)
    {
        var text = WindowElement(name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}
