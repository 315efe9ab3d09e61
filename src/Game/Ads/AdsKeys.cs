using Engine.Storage;

namespace Game.Ads;

/// <summary>The saved counters and the switch both ad managers share.</summary>
public static class AdsKeys
{
    /// <summary>Plays since the last interstitial.</summary>
    public static readonly PreferenceKey<int> AdsCounter = PreferenceKey.Int("AdsCounter", 0);

    /// <summary>1 turns interstitials and banners off; the rewarded video stays, since the player asks for it.</summary>
    public static readonly PreferenceKey<int> RemoveAds = PreferenceKey.Int("RemoveAds", 0);

    /// <summary>Plays counted towards a rewarded offer; absent, it reads one below the threshold of whoever reads it.</summary>
    public static PreferenceKey<int> RewardedCounter(int showRewardedPerPlay) => PreferenceKey.Int("RewardedCounter", showRewardedPerPlay - 1);
}
