/*
 * Checks when the two ad managers call for an interstitial or a rewarded ad, and how their play
 * counters are saved. A test first builds a garage scene with chosen preferences, then reaches the
 * managers through their static ins, so the garage must exist before a counter is used. Counters
 * gives both managers one shape, which lets the same theory run against either. Sharing a
 * collection keeps these tests from running in parallel with others that use the same singletons.
 */
using Engine.Storage;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>The play counters of both ad managers, with the keys absent and stored: each keeps its own thresholds.</summary>
[Collection(SingletonCollection.Name)]
public sealed class AdCounterTests
{
    private sealed record Counters(Func<bool> TimeForAds, Func<bool> CanShow, Action Increase, Action Reset,
        Func<bool> TimeForRewarded, Action IncreaseRewarded, Action ResetRewarded, Action<int> Threshold);

    /// <summary>
    /// Picks AdsManager by name; another name gives AdsManager_Admob. The lambdas look up ins at
    /// each call rather than holding an instance, so they act on the manager that is current at
    /// that moment.
    /// </summary>
    private static Counters Of(string manager) => manager == nameof(AdsManager)
        ? new(() => AdsManager.ins!.isTimeForAds(), () => AdsManager.ins!.canShowAds(), () => AdsManager.ins!.increaseAdsCounter(),
            () => AdsManager.ins!.resetAdsCounter(), () => AdsManager.ins!.isTimeForRewarded(), () => AdsManager.ins!.increaseRewardedCounter(),
            () => AdsManager.ins!.resetRewardedCounter(), t => AdsManager.ins!.showAdsPerPlay = t)
        : new(() => AdsManager_Admob.ins!.isTimeForAds(), () => AdsManager_Admob.ins!.canShowAds(), () => AdsManager_Admob.ins!.increaseAdsCounter(),
            () => AdsManager_Admob.ins!.resetAdsCounter(), () => AdsManager_Admob.ins!.isTimeForRewarded(), () => AdsManager_Admob.ins!.increaseRewardedCounter(),
            () => AdsManager_Admob.ins!.resetRewardedCounter(), t => AdsManager_Admob.ins!.showAdsPerPlay = t);

    private static GarageFixture Garage(int? adsCounter = null, int? rewardedCounter = null) => GarageFixture.Create(p =>
    {
        // Null leaves the key unwritten, while 0 is stored as a real count. The rewarded counter
        // depends on the difference.
        if (adsCounter is { } a) p.SetInt("AdsCounter", a);
        if (rewardedCounter is { } r) p.SetInt("RewardedCounter", r);
    });

    /// <summary>
    /// Ads are due once the count reaches the threshold, but can be shown only at exactly one below
    /// it. With a threshold of 3, a count of 2 can show, while 3 and 7 are due and no longer "can
    /// show". AdsManager_Admob does the same around 10.
    /// </summary>
    [Theory]
    // manager, stored "AdsCounter" (-1 absent), time for ads, can show ads (one play short of the threshold)
    [InlineData(nameof(AdsManager), -1, false, false)]
    [InlineData(nameof(AdsManager), 2, false, true)]
    [InlineData(nameof(AdsManager), 3, true, false)]
    [InlineData(nameof(AdsManager), 7, true, false)]
    [InlineData(nameof(AdsManager_Admob), -1, false, false)]
    [InlineData(nameof(AdsManager_Admob), 3, false, false)]
    [InlineData(nameof(AdsManager_Admob), 9, false, true)]
    [InlineData(nameof(AdsManager_Admob), 10, true, false)]
    public void The_interstitial_thresholds_read_the_saved_count(string manager, int stored, bool timeForAds, bool canShow)
    {
        using var garage = Garage(adsCounter: stored < 0 ? null : stored);
        var counters = Of(manager);
        Assert.Equal((timeForAds, canShow), (counters.TimeForAds(), counters.CanShow()));
    }

    [Theory]
    [InlineData(nameof(AdsManager))]
    [InlineData(nameof(AdsManager_Admob))]
    public void With_no_count_saved_only_a_threshold_of_1_can_show_ads(string manager)
    {
        using var garage = Garage();
        var counters = Of(manager);
        // A missing count reads as 0, and 0 is one short of a threshold of 1, so ads can show but
        // are not yet due.
        counters.Threshold(1);
        Assert.True(counters.CanShow());
        Assert.False(counters.TimeForAds());
    }

    /// <summary>
    /// The count stops at int.MaxValue instead of wrapping to a negative number, which would put
    /// the next ad out of reach.
    /// </summary>
    [Theory]
    // manager, stored "AdsCounter" (-1 absent), after one increase
    [InlineData(nameof(AdsManager), -1, 1)]
    [InlineData(nameof(AdsManager), 4, 5)]
    [InlineData(nameof(AdsManager_Admob), -1, 1)]
    [InlineData(nameof(AdsManager_Admob), int.MaxValue, int.MaxValue)]
    public void Increase_adds_a_play_and_reset_starts_again_both_saved_at_once(string manager, int stored, int increased)
    {
        using var garage = Garage(adsCounter: stored < 0 ? null : stored);
        var counters = Of(manager);
        counters.Increase();
        // The default of -99 tells a key that was never written from a stored 0.
        Assert.Equal(increased, garage.Prefs.GetInt("AdsCounter", -99));
        // Nothing may be left waiting for a later flush: the increase itself has to save the
        // count.
        Assert.False(garage.Prefs.HasUnflushedChanges);
        counters.Reset();
        Assert.Equal(0, garage.Prefs.GetInt("AdsCounter", -99));
        Assert.False(garage.Prefs.HasUnflushedChanges);
    }

    /// <summary>
    /// With no key saved the count starts at 2, one below the threshold of 3, so a single increase
    /// makes it 3 and the ad is due. A stored 0 is taken as it is and only reaches 1.
    /// </summary>
    [Theory]
    // manager, stored "RewardedCounter" (-1 absent), time for rewarded before, the count after one increase, time after
    [InlineData(nameof(AdsManager), -1, false, 3, true)]
    [InlineData(nameof(AdsManager), 0, false, 1, false)]
    [InlineData(nameof(AdsManager), 5, true, 6, true)]
    [InlineData(nameof(AdsManager_Admob), -1, false, 3, true)]
    [InlineData(nameof(AdsManager_Admob), 1, false, 2, false)]
    public void The_rewarded_count_starts_one_short_of_its_threshold(string manager, int stored, bool before, int increased, bool after)
    {
        using var garage = Garage(rewardedCounter: stored < 0 ? null : stored);
        var counters = Of(manager);
        Assert.Equal(before, counters.TimeForRewarded());
        counters.IncreaseRewarded();
        Assert.Equal((increased, after), (garage.Prefs.GetInt("RewardedCounter", -99), counters.TimeForRewarded()));
        counters.ResetRewarded();
        Assert.Equal(0, garage.Prefs.GetInt("RewardedCounter", -99));
        Assert.False(garage.Prefs.HasUnflushedChanges);
    }

    [Theory]
    // stored "RemoveAds" (-1 absent), ads removed
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_RemoveAds_1_removes_ads_and_the_last_read_is_kept(int stored, bool removed)
    {
        using var garage = GarageFixture.Create(p => { if (stored >= 0) p.SetInt("RemoveAds", stored); });
        var ads = AdsManager.ins!;
        // Tuple items are evaluated from left to right, so bAdsRemoved is read after adsRemoved()
        // and showBanner() have run and shows the result they left behind. A stored 2 counts as
        // not removed, since only exactly 1 does.
        Assert.Equal((removed, !removed, removed), (ads.adsRemoved(), ads.showBanner(), ads.bAdsRemoved));
        Assert.Equal(removed, AdsManager_Admob.ins!.adsRemoved());
        Assert.False(ads.IsRewardedAdLoaded());
    }

    [Fact]
    public void The_managers_start_with_the_designs_defaults()
    {
        using var garage = Garage();
        var ads = AdsManager.ins!;
        var banners = AdsManager_Admob.ins!;
        // The threshold theories rest on these defaults: 3 plays between interstitials here and 10
        // in the other manager, with 3 for rewarded ads in both. Changing one means reworking the
        // stored counts in those rows.
        Assert.Equal((3, 3, "video", "rewardedVideo", false, "video"),
            (ads.showAdsPerPlay, ads.showRewardedPerPlay, ads.interstitialId, ads.rewardedId, ads.testMode, ads.placementId));
        Assert.Equal((10, 3, "video", "video", false), (banners.showAdsPerPlay, banners.showRewardedPerPlay, banners.interstitialId, banners.placementId, banners.bannerShowing));
        Assert.Null(ads.IAPWindow);
    }
}
