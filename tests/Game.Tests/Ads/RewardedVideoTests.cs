/*
 * Plays the rewarded offer from the garage's button to the end of the video. Garage stores the
 * coins and the play counter before the scene starts, AcceptOffer waits for the button and answers
 * yes, and each test then lets the video finish, skips it, makes it fail or loads another scene
 * under it. What follows is judged by the coins in memory and in the prefs, the clock, the sound
 * and the log. AdsManager.ins and GarageManager.ins are static, so the class belongs to the
 * singleton collection.
 */
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Garage;

namespace Game.Tests.Ads;

/// <summary>
/// The garage's rewarded video against the game's own service: the offer comes back when a play is due and the service
/// has a video, the question, and the three ends; only a video watched to its end pays, exactly 100, saved at once.
/// Whatever the end, the game is neither paused nor muted afterwards.
/// </summary>
[Collection(SingletonCollection.Name)]
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Not zero, so that a wrongly changed balance shows in either direction: a paid video makes it
    /// 250 + 100 = 350, and the other ends leave 250.
    /// </summary>
    private const int StartCoins = 250;

    /// <summary>
    /// A stored counter of 3 makes the offer due and 2 does not, so tests that need the offer can
    /// leave the default.
    /// </summary>
    private static AdsFixture Garage(int rewardedCounter = 3, Action<GatedHandler>? transport = null) => AdsFixture.Create("Garage", p =>
    {
        p.SetInt("Coins", StartCoins);
        p.SetInt("RewardedCounter", rewardedCounter);
    }, transport);

    private static SceneObject Button(AdsFixture garage) => AdsManager.ins!.rewardedButton!;

    /// <summary>
    /// The path is relative to the canvas. A missing object throws with its path, which says more
    /// than a null reference later on.
    /// </summary>
    private static SceneObject Ui(AdsFixture garage, string path) =>
        garage.Find("CanvasGroup/Canvas").Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}'.");

    // The offer shows, the player presses it and says yes.
    private static void AcceptOffer(AdsFixture garage)
    {
        // The button appears only after the service has answered that the placement is ready, so
        // the helper has to wait for it.
        garage.StepUntil(() => Button(garage).ActiveSelf, "the rewarded button");
        garage.Tap(Button(garage));
        Assert.Equal(AdsManager.ConfirmationMessage, Ui(garage, "ConfirmationDialog/Text").GetComponent<Text>()!.Value);
        // The count is already back to 0 while the question is open, before the yes. The default
        // of -1 rules out a missing key.
        Assert.Equal(0, garage.Prefs.GetInt("RewardedCounter", -1));
        garage.Tap(Ui(garage, "ConfirmationDialog/YesButton"));
        Assert.False(Ui(garage, "ConfirmationDialog").ActiveSelf);
    }

    [Theory]
    // stored "RewardedCounter", the placement ready, the offer shown
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void The_offer_shows_when_a_play_is_due_and_the_service_has_a_video(int counter, bool ready, bool shown)
    {
        using var garage = Garage(counter, t => { if (!ready) t.NotReady("rewardedVideo"); });
        // Two ways out: readiness was asked and no request is still in flight, or no play is due,
        // as with a counter of 2, and there is no answer to wait for.
        garage.StepUntil(() => garage.Transport.Requests("/ads/placements/rewardedVideo/ready") > 0 && garage.World.GetSystem<Engine.Network.WebRequests>()!.InFlight == 0
                                || !AdsManager.ins!.isTimeForRewarded(), "the readiness answer");
        // Leaves time for the button to appear, so that the cases expecting no offer do not pass
        // merely by looking too early.
        garage.Seconds(1f);
        Assert.Equal(shown, Button(garage).ActiveSelf);
    }

    private const string Video = "/ads/placements/rewardedVideo";
    private const string Failed = "Video failed to show";

    // how it ends: watched to the end, skipped, or failed once the offer showed (the service gone, its answer a
    // failure, its answer no video)
    public static TheoryData<string, int, string> Ends => new()
    {
        { nameof(ShowResult.Finished), StartCoins + AdsManager.RewardCoins, AdsManager.RewardMessage },
        { nameof(ShowResult.Skipped), StartCoins, "The player skipped the video - DO NOT REWARD!" },
        { "stopped", StartCoins, Failed },
        { "500", StartCoins, Failed },
        { "malformed", StartCoins, Failed },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Only_a_video_watched_to_its_end_pays_and_every_end_gives_the_game_back(string end, int coins, string told)
    {
        using var garage = Garage();
        var music = garage.World.FindComponent<Game.Audio.BackgroundMusic>()!.GetComponent<AudioSource>()!;
        // The three failing ends share one message, so it tells them apart from the two ends in
        // which a video really plays.
        bool fails = told == Failed;
        if (fails)
        {
            // The service may fail only once the offer shows. Broken earlier, it could not report
            // the placement as ready and there would be no button to press.
            garage.StepUntil(() => Button(garage).ActiveSelf, "the rewarded button");
            if (end == "stopped") garage.StopService();
            else if (end == "500") garage.Transport.Answer(Video, 500, """{"error":"internal","message":"the service failed"}""");
            else garage.Transport.Answer(Video, 200, """{"adId":"canyon-dusk","kind":"vid""");
        }
        AcceptOffer(garage);
        if (!fails)
        {
            garage.StepUntil(() => garage.Video != null, "the video");
            garage.Step();
            // The scene stands still and undrawn under the video: game time is stopped, the music
            // is paused and no camera is active, while the video's own soundtrack plays.
            Assert.Equal(0f, garage.World.Time.TimeScale);
            Assert.True(music.Paused);
            Assert.True(garage.Video!.Soundtrack.IsPlaying);
            Assert.Null(Engine.Rendering.RenderSystem.For(garage.World).ActiveCamera);
            if (end == nameof(ShowResult.Skipped))
            {
                garage.Seconds(2f);
                Assert.False(garage.Video.SkipButton.SceneObject.ActiveSelf);
                // 2 + 3.1 = 5.1 s of video, just past the 5 s before which the skip button stays
                // hidden. The video has to advance although TimeScale is 0.
                garage.Seconds(3.1f);
                garage.Tap(garage.Video.SkipButton.SceneObject);
            }
            else garage.Seconds(15.2f);
        }
        // Skipped and failed videos announce themselves in the log and a finished one in the
        // message box, so either signal ends the wait.
        garage.StepUntil(() => garage.Log.Contains(told) || Ui(garage, "MessageBoxImage").ActiveSelf, "the video's end");
        garage.Step(2);

        Assert.Null(garage.Video);
        // Read from the running garage and then from the prefs, so a reward that was shown but not
        // stored, or the reverse, is caught.
        Assert.Equal(coins, GarageManager.ins!.getCoins());
        Assert.Equal(coins, garage.Prefs.GetInt("Coins", -1));
        Assert.False(garage.Prefs.HasUnflushedChanges);
        // The box must stay closed when nothing is paid; those ends are told in the log alone.
        Assert.Equal(end == nameof(ShowResult.Finished), Ui(garage, "MessageBoxImage").ActiveSelf);
        if (end == nameof(ShowResult.Finished)) Assert.Equal(told, Ui(garage, "MessageBoxImage/Text").GetComponent<Text>()!.Value);
        else Assert.True(garage.Log.Contains(told));
        Assert.Equal(1f, garage.World.Time.TimeScale);
        Assert.NotNull(Engine.Rendering.RenderSystem.For(garage.World).ActiveCamera);
        Assert.False(music.Paused);
        // Looks beyond the music: a sound of any other source left paused fails as well.
        Assert.DoesNotContain(garage.World.GetSystem<AudioSystem>()!.Sources, s => s.Paused);
    }

    [Theory]
    // how the player skips: the back key, the pad's B, Enter on the focused skip button, the pad's A on it
    [InlineData("Escape")]
    [InlineData("PadB")]
    [InlineData("Enter")]
    [InlineData("PadA")]
    public void The_video_takes_the_keys_and_the_pad_and_the_skip_comes_only_after_5_seconds(string press)
    {
        using var garage = Garage();
        AcceptOffer(garage);
        garage.StepUntil(() => garage.Video != null, "the video");
        var video = garage.Video!;
        // A press before the 5 s must neither skip the video nor reach the garage underneath, so
        // the scene and the video instance must both be unchanged.
        Press(garage, press);
        Assert.Equal("Garage", garage.World.Scenes.CurrentName);
        Assert.Same(video, garage.Video);
        garage.Seconds(5f);
        Assert.True(video.SkipButton.SceneObject.ActiveSelf);
        // Enter and the pad's A act on the focused control, so they can skip only if the video has
        // moved the focus to its button.
        Assert.Same(video.SkipButton, garage.World.GetSystem<UiSystem>()!.Focused);
        Press(garage, press);
        Assert.Null(garage.Video);
        Assert.Equal("Garage", garage.World.Scenes.CurrentName);
        Assert.True(garage.Log.Contains("The player skipped the video - DO NOT REWARD!"));
        Assert.Equal(StartCoins, GarageManager.ins!.getCoins());
        Assert.Equal(1f, garage.World.Time.TimeScale);
    }

    [Fact]
    public void A_scene_that_goes_under_the_video_gets_the_clock_back_and_pays_nothing()
    {
        using var garage = Garage();
        AcceptOffer(garage);
        garage.StepUntil(() => garage.Video != null, "the video");
        garage.Step(3);
        // Replaces the garage while its video has the clock stopped; unless that is undone, the
        // new scene would start frozen at a TimeScale of 0.
        garage.World.Scenes.Load("GameScreen");
        garage.Step(3);
        Assert.Null(garage.Video);
        Assert.Equal(1f, garage.World.Time.TimeScale);
        // Read from the prefs, since the garage has been left by now.
        Assert.Equal(StartCoins, garage.Prefs.GetInt("Coins", -1));
        Assert.True(garage.Log.Contains("Video failed to show"));
    }

    [Fact]
    public void A_playing_video_allocates_only_when_a_text_of_its_changes()
    {
        using var garage = Garage();
        AcceptOffer(garage);
        garage.StepUntil(() => garage.Video != null, "the video");
        // Lets the video run in first, so that what it allocates on starting stays out of the
        // measurement.
        garage.Seconds(1f);
        var video = garage.Video!;
        // Its shots move every frame; the countdown and the skip hint change once a second, and only a changed
        // text is laid out anew.
        int allocating = 0, changes = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // The texts are read before the byte count is taken, so the count spans nothing but
            // the step.
            string countdown = video.CountdownText.Value, hint = video.SkipHintText.Value;
            // Counts this thread's allocations only, so work on other threads cannot disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            garage.Step();
            if (GC.GetAllocatedBytesForCurrentThread() - before > 0) allocating++;
            if (video.CountdownText.Value != countdown) changes++;
            if (video.SkipHintText.Value != hint) changes++;
        }
        // Two texts changing once a second make about four changes in two seconds; 3 to 5 allows
        // for where the window begins. The lower bound proves that changes did fall within the
        // loop.
        Assert.InRange(changes, 3, 5);
        // Both texts may change in the same frame, which gives two changes but one allocating
        // frame, so changes is an upper bound.
        Assert.InRange(allocating, 0, changes);
        Assert.NotNull(garage.Video);
    }

    /// <summary>
    /// Down for one step and up for the next. Names starting with "Pad" also connect the gamepad,
    /// and an unknown name throws, so a misspelt case cannot pass by pressing nothing.
    /// </summary>
    private static void Press(AdsFixture fixture, string press)
    {
        var device = fixture.Input.Device;
        device.GamepadConnected = press.StartsWith("Pad", StringComparison.Ordinal);
        void Set(bool down)
        {
            switch (press)
            {
                case "Escape": device.SetKey(Engine.Input.Key.Escape, down); break;
                case "Enter": device.SetKey(Engine.Input.Key.Enter, down); break;
                case "PadB": device.SetGamepadButton(Engine.Input.GamepadButton.B, down); break;
                case "PadA": device.SetGamepadButton(Engine.Input.GamepadButton.A, down); break;
                default: throw new ArgumentException(press, nameof(press));
            }
        }
        Set(true);
        fixture.Step();
        Set(false);
        fixture.Step();
    }
}
