using System.Diagnostics;
using Engine.Core;
using Engine.Storage;
using Game.Ads;
using Game.Garage;
using TestServers;

namespace EndToEnd.Tests;

/// <summary>
/// The house ads through the window against the real game service: the garage's rewarded video fetched and played
/// to its end (its pictures, its skip button, its sound, the 100 coins), a banner at the top of a level with the
/// level's bar below it, and the service gone: the video fails, nothing is paid and the game plays on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdsTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int Coins = 250;

    private readonly XvfbDisplay _display;
    private readonly string _data = GameProcess.NewDataDirectory();
    private readonly StandaloneService _service = StandaloneService.Start();

    public AdsTests(XvfbDisplay display) => _display = display;

    public void Dispose()
    {
        _service.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private string Store => Path.Combine(_data, DataFolders.StoreFileName);

    // A player with coins whose rewarded offer is due; the garage's music off, so the recording holds the video's own sound.
    private void SeedStore()
    {
        using var store = PreferenceStore.Open(Store, new Log());
        store.SetInt("Coins", Coins);
        store.SetInt("RewardedCounter", 3);
        store.SetInt("BackgroundMusic", 0);
        Assert.True(store.Flush());
    }

    private static IReadOnlyDictionary<string, ScreenLayout.Box> GarageBoxes() =>
        ScreenLayout.Boxes("Garage", Width, Height, "CanvasGroup/Canvas", w =>
        {
            AdsManager.ins!.rewardedButton!.SetActive(true);
            GarageManager.ins!.confirmationDialog!.SetActive(true);
        }, "TopPanelImage/RewardedButton", "ConfirmationDialog/YesButton", "DriveButton");

    private RunningGame StartGarage(params string[] more) =>
        RunningGame.Start(_display.Require(), ["--resolution", $"{Width}x{Height}", "--scene", "Garage", "--frames", "100000",
            "--data-dir", _data, "--services-url", _service.BaseUrl.AbsoluteUri, .. more]);

    private static void AcceptOffer(RunningGame game, IReadOnlyDictionary<string, ScreenLayout.Box> boxes)
    {
        game.Click(boxes["TopPanelImage/RewardedButton"]);
        Thread.Sleep(600);
        game.Click(boxes["ConfirmationDialog/YesButton"]);
    }

    [Fact]
    public void A_rewarded_video_is_fetched_played_to_its_end_with_its_sound_and_pays_100()
    {
        SeedStore();
        var boxes = GarageBoxes();
        string wav = Path.Combine(_data, "mix.wav");
        PngImage video, skip, after;
        using (var game = StartGarage("--record-audio", wav))
        {
            game.WaitFor("A rewarded video is on offer.");
            AcceptOffer(game, boxes);
            game.WaitFor("Video ad '");
            var played = Stopwatch.StartNew();
            Thread.Sleep(1500);
            video = PngImage.Read(game.Screenshot());
            Thread.Sleep(Math.Max(0, 6000 - (int)played.ElapsedMilliseconds));
            skip = PngImage.Read(game.Screenshot());
            game.WaitFor("ended: Finished", TimeSpan.FromSeconds(30));
            game.WaitFor("Preferences saved");
            Thread.Sleep(500);
            after = PngImage.Read(game.Screenshot());
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
        }

        // Full screen and drawn from the game's world, not a still: the shots move on between the two pictures.
        Assert.True(video.DistinctColours() > 500, "The video shows hardly a picture.");
        Assert.True(video.MeanDifference(skip, 0, 0, Width, 500) > 8, "The video did not move in four seconds.");
        // The skip button stands at the bottom right once its time has come; before, only its hint.
        Assert.True(skip.MeanDifference(video, Width - 240, Height - 130, 200, 70) > 10, "No skip button after 5 s.");
        // After it: the garage again, with the reward's message in the middle.
        Assert.True(after.MeanDifference(video, 0, 0, Width, Height) > 10);

        var saved = StoreFile.Read(Store);
        Assert.Equal(Coins + AdsManager.RewardCoins, Convert.ToInt32(saved["Coins"].Value));
        Assert.Equal(0, Convert.ToInt32(saved["RewardedCounter"].Value));

        // The video's sound: the garage is quiet before it, so the longest loud stretch of the mix is the video's 15 s.
        var loud = WavLoudness.LongestLoudSeconds(wav, thresholdDb: -45);
        Assert.InRange(loud, 14f, 17.5f);
    }

    [Fact]
    public void With_the_service_gone_the_video_fails_pays_nothing_and_the_game_plays_on()
    {
        SeedStore();
        var boxes = GarageBoxes();
        using (var game = StartGarage())
        {
            game.WaitFor("A rewarded video is on offer.");
            _service.Kill();
            AcceptOffer(game, boxes);
            game.WaitFor("Video failed to show", TimeSpan.FromSeconds(30));
            Thread.Sleep(500);
            // Neither paused nor stuck: the drive button takes the player to a run.
            game.Click(boxes["DriveButton"]);
            game.WaitFor("Scene 'Level1' loaded");
            Thread.Sleep(2500);
            var run = PngImage.Read(game.Screenshot());
            Assert.True(run.DistinctColours() > 500, "The run does not show.");
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain("Video ad '", game.Transcript);
        }
        Assert.Equal(Coins, Convert.ToInt32(StoreFile.Read(Store)["Coins"].Value));
    }

    [Fact]
    public void A_banner_stands_at_the_top_of_a_run_with_the_levels_bar_below_it()
    {
        // The player's own run (the scripted player's get no ads), standing at the start line.
        using var game = RunningGame.Start(_display.Require(), "--resolution", $"{Width}x{Height}", "--scene", "Level1",
            "--traffic", "0", "--frames", "100000", "--data-dir", _data, "--services-url", _service.BaseUrl.AbsoluteUri);
        game.WaitFor("Banner on the screen", TimeSpan.FromSeconds(60));
        Thread.Sleep(800);
        var shot = PngImage.Read(game.Screenshot());
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));

        // The strip: dark across the top, its edge line under it; the level's bar (speed, coins) below the strip.
        var strip = shot.Mean(0, 4, 200, 50);
        Assert.True(strip.R < 40 && strip.G < 40 && strip.B < 50, $"No banner strip at the top: {strip}.");
        var sky = shot.Mean(0, 150, 200, 40);
        Assert.True(sky.B > strip.B + 60, $"The strip reaches down over the road: {sky}.");
        Assert.True(shot.DistinctColours() > 500);
    }
}
