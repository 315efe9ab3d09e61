/*
 * Runs whole scenes in AdsFixture and checks banners from three sides: the strip in the scene, the
 * height the UI system reserves for it, and the count of requests to /ads/banner. Each test builds
 * its own fixture, moves the clock with Seconds or SecondsSinceStart, and uses StepUntil where an
 * answer must arrive before anything can be seen. The ads code is reached through the static
 * AdsManager_Admob.ins, so the class sits in the singleton collection and does not run in parallel
 * with the others there.
 */
using Engine.Input;
using Engine.UI;
using Game.Ads;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// Banners outside the garage: the first 10 s after the scene starts, a fresh one every 60 s, none in the garage and
/// none while "RemoveAds" is 1. A banner holds the top of the screen, so the scene's canvas is laid out below it.
/// </summary>
[Collection(SingletonCollection.Name)]
public sealed class BannerTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("GameScreen")]
    [InlineData("LevelMenu")]
    public void The_first_banner_comes_10_seconds_after_the_start_and_a_fresh_one_every_60(string scene)
    {
        using var menu = AdsFixture.Create(scene);
        // The arguments are points on the clock, not lengths to add up: 9.8 and 10.1 lie on either
        // side of the 10 s mark. The request count of 0 shows that nothing was fetched early, not
        // merely that nothing was shown.
        menu.SecondsSinceStart(9.8f);
        Assert.Null(menu.Banner);
        Assert.Equal(0, menu.Transport.Requests("/ads/banner"));

        menu.SecondsSinceStart(10.1f);
        menu.StepUntil(() => menu.Banner is { IsShowing: true, Picture: not null }, "the first banner");
        Assert.Contains(menu.Banner!.Text, HouseAds.All.Select(a => a.BannerText));
        Assert.Equal((256, 128), (menu.Banner.Picture!.Width, menu.Banner.Picture.Height));
        Assert.True(AdsManager_Admob.ins!.bannerShowing);
        var first = menu.Banner;

        // The second banner is due at 10 + 60 = 70 s, so 69.8 must still count one request and
        // 70.3 may start the next.
        menu.SecondsSinceStart(69.8f);
        Assert.Equal(1, menu.Transport.Requests("/ads/banner"));
        menu.SecondsSinceStart(70.3f);
        // The first banner may still be showing here, so only a different instance proves a fresh
        // one. The single BannerStrip below proves that the old one was removed.
        menu.StepUntil(() => menu.Banner is { IsShowing: true } && menu.Banner != first, "the second banner");
        Assert.Equal(2, menu.Transport.Requests("/ads/banner"));
        Assert.Single(menu.World.FindComponents<BannerStrip>());
    }

    [Fact]
    public void A_banner_moves_the_scenes_canvas_below_it_and_gives_the_top_back_when_it_goes()
    {
        using var menu = AdsFixture.Create("MainMenu");
        var ui = menu.World.GetSystem<UiSystem>()!;
        var title = menu.Find("Canvas/Panel/GameName").GetComponent<RectTransform>()!;
        // Measured before any banner exists, so the end of the test can check that the title
        // returns to this very place.
        float freeTop = Top(title);
        menu.Seconds(10.1f);
        menu.StepUntil(() => menu.Banner is { IsShowing: true }, "the banner");
        menu.Step();
        float strip = ui.ReservedTop;
        Assert.Equal(64f, strip, 0.5f);
        // Y grows upwards from the bottom of a 720-high screen: with a strip of 64 the title's top
        // may be at most 656.
        Assert.True(Top(title) <= 720f - strip, $"The title's top {Top(title)} is under the {strip}-pixel banner.");

        AdsManager_Admob.ins!.hideAdmobBanner();
        menu.Step(2);
        Assert.Equal(0f, ui.ReservedTop);
        Assert.Equal(freeTop, Top(title), 0.5f);
    }

    [Fact]
    public void The_scripted_players_runs_get_no_banner()
    {
        using var level = AdsFixture.Create("Level1", autoplay: true);
        // 75 s lies beyond both the first banner at 10 s and the second at 70 s, so a count of 0
        // covers both.
        level.Seconds(75f);
        Assert.Null(level.Banner);
        Assert.Equal(0, level.Transport.Requests("/ads/banner"));
    }

    [Fact]
    public void There_is_no_banner_in_the_garage()
    {
        using var garage = AdsFixture.Create("Garage");
        garage.Seconds(75f);
        // Asks for a banner outright, so the garage rule is checked on a direct call as well as on
        // the timer.
        AdsManager_Admob.ins!.showAdmobBanner();
        garage.Step(3);
        Assert.Null(garage.Banner);
        Assert.Null(AdsManager_Admob.ins.bannerView);
        Assert.Equal(0, garage.Transport.Requests("/ads/banner"));
    }

    [Fact]
    public void A_stored_RemoveAds_1_keeps_banners_away_and_the_settings_switch_shows_it()
    {
        using var removed = AdsFixture.Create("GameScreen", p => p.SetInt("RemoveAds", 1));
        removed.Seconds(75f);
        Assert.Null(removed.Banner);
        Assert.Equal(0, removed.Transport.Requests("/ads/banner"));
        removed.Tap(removed.Find("Canvas/SettingsButton"));
        removed.Tap(removed.Find(SettingsPanel + "AudioTab"));
        Assert.True(removed.Find(SettingsPanel + "AudioPage/RemoveAdsSwitch").GetComponent<Toggle>()!.IsOn);
    }

    [Theory]
    // how the player reaches and flips the switch on the settings screen's Audio page, opened from the hub
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Switching_RemoveAds_on_saves_it_at_once_and_takes_the_shown_banner_down(string by)
    {
        using var hub = AdsFixture.Create("GameScreen");
        hub.SecondsSinceStart(10.1f);
        hub.StepUntil(() => hub.Banner is { IsShowing: true }, "the banner");
        // Found once the page shows.
        Toggle Switch() => hub.Find(SettingsPanel + "AudioPage/RemoveAdsSwitch").GetComponent<Toggle>()!;
        Toggle toggle;
        if (by == "mouse")
        {
            hub.Tap(hub.Find("Canvas/SettingsButton"));
            hub.Tap(hub.Find(SettingsPanel + "AudioTab"));
            toggle = Switch();
            Assert.False(toggle.IsOn);
            hub.Tap(toggle.SceneObject);
        }
        else
        {
            // Focus on the hub's button, into the screen, down to the Audio tab, into the page and down its rows.
            var ui = hub.World.GetSystem<UiSystem>()!;
            ui.SetFocus(hub.Find("Canvas/SettingsButton").GetComponent<Button>());
            // The four last moves depend on the order of the rows on the Audio page, so a row
            // added above the switch needs one more Down here.
            var moves = new[] { Move.Press, Move.Down, Move.Press, Move.Right, Move.Down, Move.Down, Move.Down, Move.Down };
            foreach (var move in moves) Press(hub, by == "pad", move);
            toggle = Switch();
            // Checked before the final press, so a changed layout fails here instead of flipping
            // some other control.
            Assert.Same(toggle, ui.Focused);
            Assert.False(toggle.IsOn);
            Press(hub, by == "pad", Move.Press);
        }
        Assert.True(toggle.IsOn);
        // The default of -1 tells a missing key from a stored 0. The next line checks that the
        // value is flushed, not just held in memory.
        Assert.Equal(1, hub.Prefs.GetInt("RemoveAds", -1));
        Assert.False(hub.Prefs.HasUnflushedChanges);
        Assert.False(hub.Banner!.IsShowing);
        // 72 s is past the 70 s at which the next banner would be fetched, so the count must stay
        // at the one request made before the switch.
        hub.SecondsSinceStart(72f);
        Assert.Equal(1, hub.Transport.Requests("/ads/banner"));
    }

    private const string SettingsPanel = "Canvas/SettingsScreen/SettingsWindow/Panel/";

    private enum Move { Press, Down, Right }

    /// <summary>
    /// Holds the control down for one step and releases it for another, so that two equal moves in
    /// a row, such as Down and Down, arrive as separate presses.
    /// </summary>
    private static void Press(AdsFixture fixture, bool pad, Move move)
    {
        var device = fixture.Input.Device;
        device.GamepadConnected = pad;
        void Set(bool down)
        {
            // The discard arms stand for Right, so a new Move member would act as Right until it
            // gets an arm of its own.
            if (pad) device.SetGamepadButton(move switch { Move.Press => GamepadButton.A, Move.Down => GamepadButton.DPadDown, _ => GamepadButton.DPadRight }, down);
            else device.SetKey(move switch { Move.Press => Key.Enter, Move.Down => Key.Down, _ => Key.Right }, down);
        }
        Set(true);
        fixture.Step();
        Set(false);
        fixture.Step();
    }

    [Fact]
    public void A_banner_the_service_cannot_give_shows_nothing_and_the_scene_goes_on()
    {
        using var menu = AdsFixture.Create("MainMenu", transport: t => t.Answer("/ads/banner", 404, NoAd));
        menu.Seconds(10.1f);
        // A refusal leaves nothing on the screen to wait for, so the log line marks the moment
        // when the answer has been handled.
        menu.StepUntil(() => menu.Log.Contains("No banner for"), "the refusal");
        // The banner object exists even after a refusal; it just does not show and reserves no
        // height.
        Assert.False(menu.Banner!.IsShowing);
        Assert.Equal(0f, menu.World.GetSystem<UiSystem>()!.ReservedTop);
    }

    private const string NoAd = """{"error":"no_ad","message":"there is no ad for that"}""";

    private static float Top(RectTransform rect) => rect.GetWorldCorners()[1].Y;
}
