using Engine.Core;
using Game.Garage;

namespace Game.Ads;

/// <summary>
/// The banners of a scene: outside the garage a banner comes up at the top of the screen 10 s after the scene
/// starts and a fresh one replaces it every 60 s, unless ads are switched off or the scripted player drives. Publishes itself in <see cref="ins"/>.
/// </summary>
public sealed class AdsManager_Admob : Behaviour
{
    public const float FirstBannerSeconds = 10f;
    public const float BannerEverySeconds = 60f;

    public string placementId = "";
    public bool bAdsRemoved;
    public int showAdsPerPlay = 10;
    public int showRewardedPerPlay = 3;
    public string interstitialId = "video";
    public bool bannerShowing;
    public BannerView? bannerView;
    public float nextBannerTime;
    public static AdsManager_Admob? ins;

    private BannerAdClient? Client => BannerAdClient.Of(World);

    protected override void OnCreate() => ins = this;

    protected override void OnStart()
    {
        bannerShowing = false;
        placementId = interstitialId;
        Client?.SetIphoneAppPauseOnBackground(true);
        Client?.Initialise(AdIdentifiers.ApplicationId);
        nextBannerTime = World.Time.Time + FirstBannerSeconds;
    }

    protected override void OnFrameStep()
    {
        float now = World.Time.Time;
        if (nextBannerTime >= now) return;
        nextBannerTime = now + BannerEverySeconds;
        // Switched off, no banner is asked for (the cadence goes on, so switching back brings one at its time).
        if (!adsRemoved() && !ScriptedPlay.IsOn(World)) RequestAdmobBanner(false);
    }

    protected override void OnRemove()
    {
        bannerView?.Destroy();
        bannerView = null;
        if (ins == this) ins = null;
    }

    public bool canShowAds() => AdCounters.CanShowAds(World.Prefs, showAdsPerPlay);

    public bool isTimeForAds() => AdCounters.IsTimeForAds(World.Prefs, showAdsPerPlay);

    public void increaseAdsCounter() => AdCounters.IncreaseAds(World.Prefs);

    public void resetAdsCounter() => AdCounters.ResetAds(World.Prefs);

    public bool isTimeForRewarded() => AdCounters.IsTimeForRewarded(World.Prefs, showRewardedPerPlay);

    public void increaseRewardedCounter() => AdCounters.IncreaseRewarded(World.Prefs, showRewardedPerPlay);

    public void resetRewardedCounter() => AdCounters.ResetRewarded(World.Prefs, showRewardedPerPlay);

    public bool adsRemoved() => bAdsRemoved = AdCounters.AdsRemoved(World.Prefs);

    public bool IsRewardedAdLoaded() => false;

    /// <summary>Replaces the banner with a fresh one (none in the garage), shown at once or kept hidden.</summary>
    public void RequestAdmobBanner(bool startHidden)
    {
        bannerView?.Destroy();
        bannerView = null;
        if (GarageManager.ins?.isGarage == true) return;
        var client = Client;
        if (client == null) return;
        bannerView = client.CreateBannerView(AdIdentifiers.BannerUnitId, BannerSize.Standard, BannerPosition.Top);
        bannerView.Load(AdRequest.WithTestDevice(AdIdentifiers.TestDeviceId));
        if (startHidden)
        {
            bannerView.Hide();
            bannerShowing = false;
            World.Log.Info("Hiding banner");
        }
        else
        {
            bannerView.Show();
            bannerShowing = true;
        }
    }

    public void showAdmobBanner()
    {
        if (bannerShowing) return;
        if (bannerView == null) RequestAdmobBanner(true);
        if (bannerView == null) return;
        bannerShowing = true;
        bannerView.Show();
    }

    public void hideAdmobBanner()
    {
        bannerView?.Hide();
        bannerShowing = false;
    }
}
