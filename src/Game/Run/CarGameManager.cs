using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Content.Data;
using Game.Content.Scenes;
using Game.Garage;
using Game.Menus;
using Game.Online;
using Game.Progression;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// The driving session: holds <see cref="gameState"/>, opens the session before the first frame, tidies away the
/// garage-only interface the level shares with the garage, and after a crash shows the level-end window with the coins
/// earned and saves the wallet. The window also tells what the car hit, how far the run went against the level's best,
/// and whether the run opened the next level, with a way on to it and home to the hub. Every scene change it makes
/// saves the wallet first.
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
    public const string HubScene = "GameScreen";

    public static CarGameManager? ins;

    public GameState gameState;

    private bool raceStarted;
    private SceneObject? canvas;
    private SceneObject? levelEndWindow;
    private SceneObject? loadingImage;

    // Guards the window when a scene has none to show: a crash still saves once, not every frame.
    private bool _levelEndShown;

    // Where the player's car was when the run crashed: a run that goes on starts there.
    private Vector3 _crashPosition;
    private bool _continuing;
    [NotCloned] private readonly RunDistance _distance = new();
    // The level this scene plays (0 in a scene that is no level) and the level the window offers next (0 for none).
    [NotCloned] private int _level;
    [NotCloned] private int _nextLevel;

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
        WindowButton("ContinueButton")?.Clicked.AddListener(ContinueRun);
        WindowButton("NextLevelButton")?.Clicked.AddListener(LoadNextLevel);
        WindowButton("HomeButton")?.Clicked.AddListener(LoadHub);
        loadingImage = canvas?.Transform.Find("LoadingImage")?.SceneObject;
        loadingImage?.SetActive(false);
        gameState = GameState.Running;
        raceStarted = true;
        StartRoutine(StartupRoutine());
        // A run that goes on after a crash counts its distance from where it first started.
        if (RunContinuation.For(World).Current is { } goingOn) _distance.Resume(goingOn.StartZ, goingOn.FarthestZ);
        _level = LevelNumberOf(World.Scenes.CurrentName);
        if (_level > 0) LevelProgress.For(World).RecordRunStart(_level);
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
        if (gameState == GameState.Running && CarHolderManager.ins?.getSelectedCar() is { } car) _distance.Track(car.Transform.Position);
        if (gameState == GameState.LevelFailed) OnGameFailed();
    }

    public void OnGameFailed()
    {
        if (_levelEndShown || (levelEndWindow != null && levelEndWindow.ActiveSelf)) return;
        _levelEndShown = true;
        if (CarHolderManager.ins?.getSelectedCar() is { } car) _crashPosition = car.Transform.Position;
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
        CountPlay();
        World.Log.Info($"Level end: Crashed, Coins Earned: {earned.ToString(CultureInfo.InvariantCulture)}, Total Coins: {total.ToString(CultureInfo.InvariantCulture)}.");
        ShowRunEnd(earned);
    }

    // A run that ended in a level is a play for both ad counters; the window asks for an interstitial once one is due.
    private void CountPlay()
    {
        if (AdsManager.ins is not { } ads) return;
        ads.increaseAdsCounter();
        ads.increaseRewardedCounter();
        if (ads.isTimeForAds() && !ScriptedPlay.IsOn(World)) ads.showInterstitial();
    }

    // The crash ends the run: the stage menu's progression counts it (played, best distance, next level, total
    // points), and the window tells the run's story and offers the next level once it is open.
    private void ShowRunEnd(int earned)
    {
        int metres = _distance.Metres;
        // What the car says it hit; nothing when the run ended otherwise.
        var car = CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>();
        string cause = car?.CrashedInto is { } hit ? CrashCause.Describe(hit, car.CrashSpeed) : "";
        SetText("HitText", cause);
        WindowElement("HitText")?.SetActive(cause.Length > 0);
        SetText("DistanceText", "Distance: " + RunDistance.Text(metres));

        var progress = _level > 0 ? LevelProgress.For(World) : null;
        // A run that went on counts its coins once in the total, and all of them towards the next level.
        var run = progress?.RecordRunEnd(_level, earned, metres, RunContinuation.CarriedCoinsOf(World));
        WindowElement("BestDistanceText")?.SetActive(run != null);
        WindowElement("LongestRunText")?.SetActive(HighScore.Record(World, metres));
        if (run is { } r) SetText("BestDistanceText", r.NewBest ? "New best!" : "Best: " + RunDistance.Text(r.BestDistance));

        bool unlocked = run is { UnlockedNext: true };
        int next = _level + 1;
        SetText("UnlockedText", "Level " + next.ToString(CultureInfo.InvariantCulture) + " unlocked");
        WindowElement("UnlockedText")?.SetActive(unlocked);

        bool nextExists = progress != null && next <= LevelProgress.LastLevel;
        // A level that starts a priced group is paid for in the stage menu first; this button never goes round that.
        int price = nextExists ? LevelMenuScene.PriceToOpen(World.Prefs, next) : 0;
        _nextLevel = nextExists && price == 0 && LevelProgress.IsPlayable(World.Prefs, next) ? next : 0;
        string nextNumber = next.ToString(CultureInfo.InvariantCulture);
        SetText("NextLevelButton/Text", "Level " + nextNumber + "  ▶");
        WindowElement("NextLevelButton")?.SetActive(_nextLevel > 0);
        // In the button's place: what opens a closed next level, or that there is none after the last.
        WindowElement("NextLevelHint")?.SetActive(progress != null && _nextLevel == 0);
        if (progress != null)
        {
            SetText("NextLevelHint", !nextExists ? "The last level: every run here is for a new best"
                : !LevelProgress.IsPlayable(World.Prefs, next)
                    ? "Earn " + progress.ThresholdFor(_level).ToString(CultureInfo.InvariantCulture) + " coins in one run to open level " + nextNumber
                    : "Pay " + price.ToString(CultureInfo.InvariantCulture) + " coins in the stage menu to open level " + nextNumber);
        }
        World.Log.Info($"Run end: {(cause.Length > 0 ? cause : "Crashed")}, distance {metres.ToString(CultureInfo.InvariantCulture)} m"
                       + (run is { } b ? $", best {b.BestDistance.ToString(CultureInfo.InvariantCulture)} m" : "")
                       + (unlocked ? $", level {next.ToString(CultureInfo.InvariantCulture)} unlocked." : "."));
    }

    /// <summary>The level a scene plays: N for "Level" + N, 0 for any other scene.</summary>
    public static int LevelNumberOf(string scene)
    {
        if (!scene.StartsWith("Level", StringComparison.Ordinal)) return 0;
        if (!int.TryParse(scene.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return 0;
        return number is >= 1 and <= LevelProgress.LastLevel ? number : 0;
    }

    /// <summary>
    /// Spends a life to go on with the run: saves the wallet like every level-end button and reloads the level as the
    /// same run, from where the car crashed, with the coins earned so far. Without a life it does nothing.
    /// </summary>
    public void ContinueRun()
    {
        if (_continuing || gameState != GameState.LevelFailed || !Lives.Spend(World)) return;
        _continuing = true;
        var garage = GarageManager.ins;
        garage?.saveCoins();
        float startZ = _distance.IsStarted ? _distance.StartZ : _crashPosition.Z;
        float farthestZ = _distance.IsStarted ? _distance.FarthestZ : _crashPosition.Z;
        RunContinuation.For(World).Continue(World.Scenes.CurrentName, _crashPosition, garage?.getLevelCoins() ?? 0, startZ, farthestZ);
        World.Scenes.Load(World.Scenes.CurrentIndex);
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

    /// <summary>Saves the wallet and drives on in the next level, when the window offers it.</summary>
    public void LoadNextLevel()
    {
        if (_nextLevel == 0) return;
        LoadSaved(LevelTable.SceneName(_nextLevel));
    }

    /// <summary>Saves the wallet and goes home to the hub.</summary>
    public void LoadHub() => LoadSaved(HubScene);

    private void LoadSaved(string scene)
    {
        loadingImage?.SetActive(true);
        GarageManager.ins?.saveCoins();
        // A scene this build lacks is logged by the scene manager; the window stays usable.
        if (!World.Scenes.Load(scene)) loadingImage?.SetActive(false);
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
