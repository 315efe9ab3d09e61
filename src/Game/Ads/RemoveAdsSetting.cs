using Engine.Core;

namespace Game.Ads;

/// <summary>
/// The player's "RemoveAds" switch: on, no interstitial plays and no banner is asked for, and the banner on the
/// screen goes at once; the rewarded video stays, since the player asks for it.
/// </summary>
public static class RemoveAdsSetting
{
    public static bool IsOn(World world) => AdCounters.AdsRemoved(world.Prefs);

    public static void Set(World world, bool removed)
    {
        AdCounters.SetAdsRemoved(world.Prefs, removed);
        if (removed) AdsManager_Admob.ins?.hideAdmobBanner();
        world.Log.Info(removed ? "Ads switched off." : "Ads switched on.");
    }
}
