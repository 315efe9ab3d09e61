using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Audio;
using Game.Content.Data;
using Game.Progression;

namespace Game.Garage;

/// <summary>
/// The wallet and the garage screen's shared pieces: the coin display, a message box, a yes/no confirmation dialog,
/// top-panel buttons and scene loads. Present in the garage and in every level; <see cref="isGarage"/> tells them apart.
/// Coins earned during a run are saved whenever this scene goes away, so quitting or leaving never loses them.
/// </summary>
public sealed class GarageManager : Behaviour
{
    public bool isGarage = true;
    private int coins;
    private int levelCoins;
    public SceneObject? canvas;
    public SceneObject? iapCanvas;
    public SceneObject? canvasGroup;
    public SceneObject? confirmationDialog;
    public SceneObject? loadingImage;
    public static GarageManager? ins;

    // Coins added in memory since the last save.
    private bool _coinsUnsaved;
    [NotCloned] private readonly CoinTexts _coinTexts = new();

    protected override void OnCreate()
    {
        RequestFullScreen();
        World.Platform.SleepTimeout = PlatformServices.NeverSleep;
        ins = this;
        canvasGroup = World.Find("CanvasGroup");
        canvas = canvasGroup?.Transform.Find("Canvas")?.SceneObject;
        iapCanvas = canvasGroup?.Transform.Find("Canvas_IAP")?.SceneObject;
        confirmationDialog = Child("ConfirmationDialog");
        loadingImage = Child("LoadingImage");
        confirmationDialog?.SetActive(false);
        loadingImage?.SetActive(false);
        Child("MessageBoxImage")?.SetActive(false);
        Child("PurchaseConfirmationImage")?.SetActive(false);
    }

    protected override void OnStart()
    {
        coins = GarageKeys.Coins.Read(World.Prefs);
        levelCoins = 0;
        _coinsUnsaved = false;
        _coinTexts.BuildFrom(coins);
        updateCoinsText();
    }

    protected override void OnRemove()
    {
        if (_coinsUnsaved) saveCoins();
        if (ins == this) ins = null;
    }

    // A request: the desktop host keeps the player's window mode.
    private void RequestFullScreen() => World.Platform.FullScreen = true;

    public int getCoins() => coins;

    public int getLevelCoins() => levelCoins;

    /// <summary>A run that goes on after a crash: its coins so far, already in the saved wallet, count as earned here too.</summary>
    public void CarryLevelCoins(int earnedBefore) => levelCoins = Math.Max(0, earnedBefore);

    public void saveCoins()
    {
        GarageKeys.Coins.Write(World.Prefs, coins);
        World.Prefs.Flush();
        _coinsUnsaved = false;
    }

    public void updateCoinsText()
    {
        var text = Child("TopPanelImage/CoinInfo/CoinText")?.GetComponent<Text>();
        if (text != null) text.Value = _coinTexts.For(coins);
        var image = Child("TopPanelImage/CoinInfo/CoinImage");
        if (image != null && image.ActiveInHierarchy) AnimationManager.ins?.scaleUpAnimation(image);
    }

    public void addCoins(int amount, bool playSound)
    {
        coins = SaturatingAdd(coins, amount);
        levelCoins = SaturatingAdd(levelCoins, amount);
        _coinsUnsaved = true;
        updateCoinsText();
        if (playSound) SoundManager.ins?.playSound(SoundManager.ins.countPrizeSound, 0.4f);
    }

    // A long career stops at the largest balance instead of wrapping into the negative.
    private static int SaturatingAdd(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0, int.MaxValue);

    public void spendCoins(int amount)
    {
        if (coins < amount) return;
        coins -= amount;
        saveCoins();
        updateCoinsText();
    }

    public void OnRewardedAdReward(int amount) => CreditCoins(amount);

    public void OnCoinsPurchased(int amount) => CreditCoins(amount);

    // Coins granted from outside the run: saved at once, not counted as earned in this level.
    private void CreditCoins(int amount)
    {
        coins = SaturatingAdd(coins, amount);
        saveCoins();
        updateCoinsText();
        SoundManager.ins?.playCountPrizeSound();
    }

    public void showMessageBox(string message)
    {
        var box = Child("MessageBoxImage");
        if (box == null) return;
        box.SetActive(true);
        var text = box.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = message;
    }

    public void closeMessageBox()
    {
        SoundManager.ins?.playButtonClickSound();
        Child("MessageBoxImage")?.SetActive(false);
    }

    /// <summary>
    /// Asks a yes/no question. The actions are added to the buttons' listeners (earlier ones stay until the dialog is
    /// closed); each action closes the dialog itself.
    /// </summary>
    public void showConfirmationDialog(string msg, Action yesAction, Action noAction)
    {
        var dialog = confirmationDialog;
        if (dialog == null) return;
        DialogButton(dialog, "YesButton")?.Clicked.AddListener(yesAction);
        DialogButton(dialog, "NoButton")?.Clicked.AddListener(noAction);
        var text = dialog.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = msg;
        dialog.SetActive(true);
        SoundManager.ins?.playSound(SoundManager.ins.buttonClickSound, 1f);
    }

    public void closeConfirmationDialog()
    {
        var dialog = confirmationDialog;
        if (dialog == null) return;
        DialogButton(dialog, "YesButton")?.Clicked.RemoveAllListeners();
        DialogButton(dialog, "NoButton")?.Clicked.RemoveAllListeners();
        dialog.SetActive(false);
        SoundManager.ins?.playButtonClickSound();
    }

    public SceneObject? getCanvas() => canvas;

    public void hideMyCarsButton() => Child("TopPanelImage/MyCarsButton")?.SetActive(false);
    public void showMyCarsButton() => Child("TopPanelImage/MyCarsButton")?.SetActive(true);
    public void hideAllCarsButton() => Child("TopPanelImage/AllCarsButton")?.SetActive(false);
    public void showAllCarsButton() => Child("TopPanelImage/AllCarsButton")?.SetActive(true);
    public void hideCoinInfo() => Child("TopPanelImage/CoinInfo")?.SetActive(false);
    public void showCoinInfo() => Child("TopPanelImage/CoinInfo")?.SetActive(true);

    public void loadGameScreen() => World.Scenes.Load("GameScreen");

    public void loadTrackMenu() => World.Scenes.Load("TrackMenu");

    public void loadTestTrack()
    {
        loadingImage?.SetActive(true);
        World.Scenes.Load("Level1");
    }

    /// <summary>The drive button: loads the level the player last played (level 1 before any), behind the loading image.</summary>
    public void DriveLevel()
    {
        loadingImage?.SetActive(true);
        if (!World.Scenes.Load(LevelTable.SceneName(LevelProgress.LevelToDrive(World.Prefs)))) loadingImage?.SetActive(false);
    }

    private SceneObject? Child(string path) => canvas?.Transform.Find(path)?.SceneObject;

    private static Button? DialogButton(SceneObject dialog, string name) =>
        dialog.Transform.Find(name)?.SceneObject.GetComponent<Button>();
}
