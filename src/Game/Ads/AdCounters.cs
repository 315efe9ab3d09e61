using Engine.Storage;

namespace Game.Ads;

/// <summary>
/// The saved play counters and the ads switch, read and written for a pair of thresholds: the two ad managers keep
/// the same keys with thresholds of their own. Every write is flushed at once.
/// </summary>
internal static class AdCounters
{
    public static int Ads(PreferenceStore store) => AdsKeys.AdsCounter.Read(store);

    public static bool CanShowAds(PreferenceStore store, int showAdsPerPlay) => Ads(store) + 1 == showAdsPerPlay;

    public static bool IsTimeForAds(PreferenceStore store, int showAdsPerPlay) => Ads(store) >= showAdsPerPlay;

    public static void IncreaseAds(PreferenceStore store) => Save(store, AdsKeys.AdsCounter, Next(Ads(store)));

    public static void ResetAds(PreferenceStore store) => Save(store, AdsKeys.AdsCounter, 0);

    public static int Rewarded(PreferenceStore store, int showRewardedPerPlay) => RewardedKey(showRewardedPerPlay).Read(store);

    // The garage's offer asks twice a second; a key made anew each time was the garage's only garbage.
    private static PreferenceKey<int>? _lastRewardedKey;

    private static PreferenceKey<int> RewardedKey(int showRewardedPerPlay)
    {
        var last = _lastRewardedKey;
        if (last != null && last.Default == showRewardedPerPlay - 1) return last;
        return _lastRewardedKey = AdsKeys.RewardedCounter(showRewardedPerPlay);
    }

    public static bool IsTimeForRewarded(PreferenceStore store, int showRewardedPerPlay) => Rewarded(store, showRewardedPerPlay) >= showRewardedPerPlay;

    public static void IncreaseRewarded(PreferenceStore store, int showRewardedPerPlay) =>
        Save(store, RewardedKey(showRewardedPerPlay), Next(Rewarded(store, showRewardedPerPlay)));

    public static void ResetRewarded(PreferenceStore store, int showRewardedPerPlay) => Save(store, RewardedKey(showRewardedPerPlay), 0);

    public static bool AdsRemoved(PreferenceStore store) => AdsKeys.RemoveAds.Read(store) == 1;

    public static void SetAdsRemoved(PreferenceStore store, bool removed) => Save(store, AdsKeys.RemoveAds, removed ? 1 : 0);

    // A counter that somehow reached the top stays there instead of wrapping to a negative count.
    private static int Next(int count) => count == int.MaxValue ? count : count + 1;

    private static void Save(PreferenceStore store, PreferenceKey<int> key, int value)
    {
        key.Write(store, value);
        store.Flush();
    }
}
