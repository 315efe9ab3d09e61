using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Garage;

namespace Game.Ads;

/// <summary>
/// The video ads of a scene: the rewarded video the garage's top panel offers for 100 coins, and the interstitial a
/// level asks for once enough plays have ended. Publishes itself in <see cref="ins"/>.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const int RewardCoins = 100;
    public const string ConfirmationMessage = "After watching a video, you will earn 100 coins.";
    public const string RewardMessage = "Congratulations!\nYou earned 100 coins.";

    /// <summary>How often the interstitial asks again whether its placement is ready.</summary>
    public const float ReadyPollSeconds = 0.25f;

    public const string RewardedButtonPath = "CanvasGroup/Canvas/TopPanelImage/RewardedButton";
    public const string IapWindowPath = "CanvasGroup/Canvas_IAP/Panel/BgImage";

    // The store is read for the rewarded offer a few times a second, not every frame.
    private const double OfferCheckSeconds = 0.5;

    public string placementId = "";
    public bool bAdsRemoved;
    public int showAdsPerPlay = 3;
    public int showRewardedPerPlay = 3;
    public SceneObject? rewardedButton;
    public SceneObject? IAPWindow;
    public string interstitialId = "video";
    public string rewardedId = "rewardedVideo";
    public string gameId = AdIdentifiers.GameId;
    public bool testMode;
    public static AdsManager? ins;

    [NotCloned] private Routine _interstitial;
    [NotCloned] private double _offerCheckedAt = double.NegativeInfinity;

    private VideoAdClient? Client => VideoAdClient.Of(World);

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        placementId = interstitialId;
        Client?.Initialise(gameId, testMode);
        IAPWindow = World.Find(IapWindowPath);
        rewardedButton = World.Find(RewardedButtonPath);
        if (rewardedButton == null) return;
        rewardedButton.GetComponent<Button>()?.Clicked.AddListener(OnRewardedButtonClicked);
        rewardedButton.SetActive(false);
    }

    // The garage's offer comes back once enough plays have ended and the service has a video for it.
    protected override void OnFrameStep()
    {
        if (rewardedButton == null || rewardedButton.ActiveSelf) return;
        double now = World.Time.RealTime;
        if (now - _offerCheckedAt < OfferCheckSeconds) return;
        _offerCheckedAt = now;
        if (!isTimeForRewarded() || !isRewardedReady()) return;
        rewardedButton.SetActive(true);
        World.Log.Info("A rewarded video is on offer.");
    }

    public bool isRewardedReady() => Client?.IsReady(rewardedId) == true;

    public bool canShowAds() => AdCounters.CanShowAds(World.Prefs, showAdsPerPlay);

    public bool isTimeForAds() => AdCounters.IsTimeForAds(World.Prefs, showAdsPerPlay);

    public void increaseAdsCounter() => AdCounters.IncreaseAds(World.Prefs);

    public void resetAdsCounter() => AdCounters.ResetAds(World.Prefs);

    public bool isTimeForRewarded() => AdCounters.IsTimeForRewarded(World.Prefs, showRewardedPerPlay);

    public void increaseRewardedCounter() => AdCounters.IncreaseRewarded(World.Prefs, showRewardedPerPlay);

    public void resetRewardedCounter() => AdCounters.ResetRewarded(World.Prefs, showRewardedPerPlay);

    public bool adsRemoved() => bAdsRemoved = AdCounters.AdsRemoved(World.Prefs);

    public bool showBanner() => !adsRemoved();

    public void hideBanner() { }

    public void showRewardedAdForced() { }

    public bool IsRewardedAdLoaded() => false;

    /// <summary>The top panel's rewarded button: the offer is taken, so it goes until enough plays have ended again.</summary>
    public void OnRewardedButtonClicked()
    {
        resetRewardedCounter();
        rewardedButton?.SetActive(false);
        ConfirmRewardedVideo();
    }

    public void ConfirmRewardedVideo() =>
        GarageManager.ins?.showConfirmationDialog(ConfirmationMessage, showRewardedAd, () => GarageManager.ins?.closeConfirmationDialog());

    /// <summary>The confirmation's yes: plays the rewarded video, and closes the dialog without waiting for it.</summary>
    public void showRewardedAd()
    {
        placementId = rewardedId;
        var client = Client;
        if (client?.GetPlacementContent(rewardedId) is { IsShowableAd: true } content) client.Show(content, HandleShowResult);
        GarageManager.ins?.closeConfirmationDialog();
    }

    /// <summary>How the rewarded video ended: only one watched to its end earns the coins.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                World.Log.Error("Video failed to show");
                break;
            case ShowResult.Skipped:
                World.Log.Warning("The player skipped the video - DO NOT REWARD!");
                break;
            case ShowResult.Finished:
                GarageManager.ins?.OnRewardedAdReward(RewardCoins);
                GarageManager.ins?.showMessageBox(RewardMessage);
                break;
        }
    }

    /// <summary>Once enough plays have ended (and ads are on), waits for an interstitial and shows it.</summary>
    public void showInterstitial()
    {
        if (AdCounters.AdsRemoved(World.Prefs) || AdCounters.Ads(World.Prefs) < showAdsPerPlay) return;
        placementId = interstitialId;
        // One wait at a time: a second ask while one waits would show two videos.
        if (!_interstitial.IsDone) return;
        _interstitial = StartRoutine(InterstitialRoutine());
    }

    private IEnumerator InterstitialRoutine()
    {
        // The real clock: the game's may stand still under a window. A run being driven is never interrupted.
        while (Client?.IsReady(placementId) != true || VideoAdClient.IsDriving()) yield return Wait.RealSeconds(ReadyPollSeconds);
        var content = Client.GetPlacementContent(placementId);
        if (content == null) yield break;
        if (!content.IsShowableAd) yield break;
        Client.Show(content);
        resetAdsCounter();
    }
}
