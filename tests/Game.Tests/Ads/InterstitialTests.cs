using Game.Ads;
using Game.Run;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// A level's interstitial: every run end counts a play for both counters, and once enough have ended the level-end
/// window asks for a video, which waits (in 0.25 s steps) for the placement to be ready, plays, and starts the count
/// again. "RemoveAds" 1 turns it off; it never plays while a run is driven.
/// </summary>
[Collection(SingletonCollection.Name)]
public sealed class InterstitialTests
{
    private static AdsFixture Level(int adsCounter, bool ready, int removeAds = 0, bool autoplay = false) => AdsFixture.Create("Level1", p =>
    {
        p.SetInt("AdsCounter", adsCounter);
        p.SetInt("RemoveAds", removeAds);
    }, t => { if (!ready) t.NotReady("video"); }, autoplay);

    private static void Crash(AdsFixture level)
    {
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        level.Step();
    }

    [Theory]
    // stored "AdsCounter", "RemoveAds", the scripted player drives, a video plays after the crash
    [InlineData(2, 0, false, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(2, 1, false, false)]
    [InlineData(2, 0, true, false)]
    public void A_run_end_counts_a_play_and_asks_for_the_video_once_one_is_due(int counter, int removeAds, bool autoplay, bool plays)
    {
        using var level = Level(counter, ready: true, removeAds, autoplay);
        int rewardedBefore = AdsKeys.RewardedCounter(3).Read(level.Prefs);
        Crash(level);
        Assert.Equal(rewardedBefore + 1, AdsKeys.RewardedCounter(3).Read(level.Prefs));
        if (plays)
        {
            level.StepUntil(() => level.Video != null, "the interstitial");
            Assert.Equal(0, level.Prefs.GetInt("AdsCounter", -1));
            Assert.Equal("video", level.Video!.Ad.PlacementId);
            Assert.Contains(level.Video.Ad.AdId, HouseAds.All.Select(a => a.AdId));
        }
        else
        {
            level.Seconds(2f);
            Assert.Null(level.Video);
            Assert.Equal(counter + 1, level.Prefs.GetInt("AdsCounter", -1));
            Assert.Equal(0, level.Transport.Requests("/ads/placements/video") - level.Transport.Requests("/ads/placements/video/ready"));
        }
    }

    [Fact]
    public void The_interstitial_waits_for_its_placement_and_keeps_the_count_until_it_plays()
    {
        using var level = Level(2, ready: false);
        Crash(level);
        level.Seconds(3f);
        Assert.Null(level.Video);
        Assert.Equal(3, level.Prefs.GetInt("AdsCounter", -1));
        int asked = level.Transport.Requests("/ads/placements/video/ready");
        Assert.InRange(asked, 2, 12);

        level.Transport.Ready("video");
        level.StepUntil(() => level.Video != null, "the interstitial", maxFrames: 900);
        Assert.Equal(0, level.Prefs.GetInt("AdsCounter", -1));
        level.Seconds(10.2f);
        Assert.Null(level.Video);
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.Equal(CarGameManager.GameState.LevelFailed, CarGameManager.ins!.gameState);
    }

    [Fact]
    public void No_video_plays_while_a_run_is_driven()
    {
        using var level = Level(5, ready: true);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        AdsManager.ins!.showInterstitial();
        level.Seconds(3f);
        Assert.Null(level.Video);
        Assert.Equal(5, level.Prefs.GetInt("AdsCounter", -1));
        Assert.Equal(1f, level.World.Time.TimeScale);
    }
}
