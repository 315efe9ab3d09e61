/*
 * Plays the settings screen inside a running scene, by keys, by pad and by setting controls
 * directly, and checks that a change reaches both the preference store and the running systems.
 * The tests build a SettingsFixture, act through Press, PressPad or a control's value, and then
 * read back the focus, the store, the mixer, the camera settings or the platform's display
 * request. The last theory starts from a damaged store: BadValues pairs a key with a write, a
 * reader for the value in force and the expected default. The scenes publish static managers, so
 * the class belongs to the collection that runs without parallelism.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Audio;
using Game.Cameras;
using Game.Controls;
using Game.Settings;

namespace Game.Tests.Settings;

[Collection(SingletonCollection.Name)]
public sealed class SettingsScreenTests
{
    // Where the screen opens, and how: each is the scene's own button; Esc then closes the screen and leaves the scene be.
    [Theory]
    [InlineData("GameScreen", "Canvas/SettingsButton")]
    [InlineData("Garage", "CanvasGroup/Canvas/TopPanelImage/SettingsButton")]
    public void The_scenes_button_opens_the_screen_and_back_closes_only_the_screen(string scene, string button)
    {
        using var s = SettingsFixture.Create(scene);
        s.Step(30);
        // Invoking Clicked tests the wiring from the scene's button to the screen without focus or
        // pointer; the path differs by scene, and a renamed object makes Find return null and the
        // test throw here.
        s.World.Find(button)!.GetComponent<Button>()!.Clicked.Invoke();
        s.Step();
        Assert.True(s.Screen.IsOpen);
        Assert.Equal(SettingsScreen.Page.Display, s.Screen.CurrentPage);
        s.Press(Key.Escape);
        Assert.False(s.Screen.IsOpen);
        // Had Escape also reached the scene's own way back, a scene change would get these steps
        // to show itself.
        s.Step(5);
        Assert.Equal(scene, s.World.Scenes.CurrentName);
    }

    [Fact]
    public void Keyboard_alone_moves_down_the_tabs_into_a_page_steps_a_slider_and_saves_it_at_once()
    {
        using var s = SettingsFixture.Create();
        // The hub's button reached with the keys and pressed with Enter: the focus goes on into the screen.
        s.Ui.SetFocus(s.World.Find("Canvas/SettingsButton")!.GetComponent<Button>());
        s.Press(Key.Enter);
        s.Step();
        Assert.Equal("DisplayTab", s.Ui.Focused?.Name);
        s.Press(Key.Down);
        Assert.Equal("AudioTab", s.Ui.Focused?.Name);
        s.Press(Key.Enter);
        Assert.Equal(SettingsScreen.Page.Audio, s.Screen.CurrentPage);
        // Right goes into the page at the tab's height, up goes to the first row.
        s.Press(Key.Right);
        Assert.Equal("MusicVolumeSlider", s.Ui.Focused?.Name);
        s.Press(Key.Up);
        Assert.Equal("MasterVolumeSlider", s.Ui.Focused?.Name);
        // Two presses end at 98, one unit a press from the default of 100. The store keeps the
        // whole number, while the mixer gets 98 / 100 = 0.98.
        s.Press(Key.Left);
        s.Press(Key.Left);
        Assert.Equal(98, AudioKeys.MasterVolume.Read(s.World.Prefs));
        // The screen is still open here, so the flush must come from the slider's change and not
        // from closing.
        Assert.False(s.World.Prefs.HasUnflushedChanges);
        Assert.Equal(0.98f, s.World.GetSystem<AudioSystem>()!.Mixer.MasterVolume, 3);
        Assert.Equal("98", s.Control<Text>("AudioPage/MasterVolumeSlider/ValueText").Value);
    }

    [Fact]
    public void A_pad_moves_with_the_d_pad_presses_with_A_and_goes_back_with_B()
    {
        using var s = SettingsFixture.Create();
        s.Ui.SetFocus(s.World.Find("Canvas/SettingsButton")!.GetComponent<Button>());
        s.PressPad(GamepadButton.A);
        s.Step();
        Assert.Equal("DisplayTab", s.Ui.Focused?.Name);
        // Two presses from DisplayTab pass AudioTab and land on ControlsTab.
        s.PressPad(GamepadButton.DPadDown);
        s.PressPad(GamepadButton.DPadDown);
        Assert.Equal("ControlsTab", s.Ui.Focused?.Name);
        s.PressPad(GamepadButton.A);
        Assert.Equal(SettingsScreen.Page.Controls, s.Screen.CurrentPage);
        s.PressPad(GamepadButton.B);
        Assert.False(s.Screen.IsOpen);
        Assert.Equal("GameScreen", s.World.Scenes.CurrentName);
    }

    // Keyboard alone: Tab goes round every control of the page shown (and the tabs and Back), none left out.
    [Theory]
    [InlineData(SettingsScreen.Page.Display)]
    [InlineData(SettingsScreen.Page.Audio)]
    [InlineData(SettingsScreen.Page.Controls)]
    [InlineData(SettingsScreen.Page.Camera)]
    public void Tab_reaches_every_control_of_each_page(SettingsScreen.Page page)
    {
        using var s = SettingsFixture.Create();
        s.Screen.Open(page);
        s.Step();
        // Pages are found by the enum name plus "Page", so Display gives "DisplayPage". Names go
        // into a set, which means two controls with one name would count as one.
        var controls = s.Page(page + "Page").GetComponentsInChildren<Selectable>().Select(c => c.Name).ToHashSet();
        // The tabs and Back lie outside the page object and are added by hand; a new tab must be
        // added here too, or the comparison below fails on the extra name.
        controls.UnionWith(["DisplayTab", "AudioTab", "ControlsTab", "CameraTab", "BackButton"]);
        var reached = new HashSet<string>();
        // One full round plus two spare presses, so it does not matter where the focus starts: 12
        // controls get 14 presses.
        for (int i = 0; i < controls.Count + 2; i++)
        {
            s.Press(Key.Tab);
            if (s.Ui.Focused is { } focused) reached.Add(focused.Name);
        }
        // Comparing sorted names ignores the Tab order, but a focus that strays to an unlisted
        // control fails just as a missed one does.
        Assert.Equal(controls.Order(), reached.Order());
        Assert.Equal(page, s.Screen.CurrentPage);
    }

    // Each control of each page, set as a player sets it, is in the store at once (flushed) and in force.
    [Fact]
    public void Every_page_saves_at_once_and_applies_without_a_restart()
    {
        using var s = SettingsFixture.Create();
        var prefs = s.World.Prefs;
        s.Screen.Open(SettingsScreen.Page.Display);
        // Options go by index; the asserts below show window option 1 as full screen, cap option 2
        // as 120 and quality option 0 as Low.
        s.Control<Toggle>("DisplayPage/WindowOption1").IsOn = true;
        s.Control<Toggle>("DisplayPage/FrameCapOption2").IsOn = true;
        s.Control<Toggle>("DisplayPage/VSyncSwitch").IsOn = false;
        s.Control<Toggle>("DisplayPage/QualityOption0").IsOn = true;
        Assert.Equal(new DisplayRequest(true, new ScreenSize(1280, 720), 120, false), s.World.Platform.Display);
        Assert.Equal(GraphicsPresets.Of(GraphicsQuality.Low), s.World.GetSystem<Engine.Rendering.RenderSystem>()!.Quality);
        // One step down from the untouched 1280x720 is 1024x768, and the store keeps it as text.
        s.Control<Button>("DisplayPage/SmallerButton").Clicked.Invoke();
        Assert.Equal("1024x768", DisplayKeys.Resolution.Read(prefs));

        s.Screen.ShowPage(SettingsScreen.Page.Audio);
        s.Control<Slider>("AudioPage/MusicVolumeSlider").Value = 40f;
        s.Control<Slider>("AudioPage/EffectsVolumeSlider").Value = 10f;
        var mixer = s.World.GetSystem<AudioSystem>()!.Mixer;
        // The tuple compares its floats exactly, without a tolerance, so 40 and 10 must come out
        // as the very floats 0.4f and 0.1f.
        Assert.Equal((0.4f, 0.1f), (mixer.MusicVolume, mixer.EffectsVolume));

        s.Screen.ShowPage(SettingsScreen.Page.Controls);
        s.Control<Slider>("ControlsPage/SensitivitySlider").Value = 1.5f;
        // Turning the hide switch off is what stores the "shown" value.
        s.Control<Toggle>("ControlsPage/HideButtonsSwitch").IsOn = false;
        Assert.Equal(ControlKeys.DrivingButtonsShown, ControlKeys.DrivingButtons.Read(prefs));

        s.Screen.ShowPage(SettingsScreen.Page.Camera);
        s.Control<Slider>("CameraPage/FieldOfViewSlider").Value = 12f;
        s.Control<Toggle>("CameraPage/ShakeSwitch").IsOn = false;
        s.Control<Toggle>("CameraPage/ViewOption1").IsOn = true;
        Assert.Equal((12f, false), (s.Settings.FieldOfViewOffset, s.Settings.CameraShake));
        Assert.Equal("+12°", s.Control<Text>("CameraPage/FieldOfViewSlider/ValueText").Value);

        Assert.False(prefs.HasUnflushedChanges);
        // Expected and read values match by position, so a new entry goes into both lists at the
        // same place. Switches are stored as 1 or 0, and quality and camera view as numbers.
        Assert.Equal(
            [1, 120, 0, 0, 40, 10, 12, 0, (int)RaceCamera.CameraMode.FPS],
            new[]
            {
                DisplayKeys.FullScreen.Read(prefs), DisplayKeys.FrameCap.Read(prefs), DisplayKeys.VSync.Read(prefs),
                DisplayKeys.GraphicsQuality.Read(prefs), AudioKeys.MusicVolume.Read(prefs), AudioKeys.EffectsVolume.Read(prefs),
                CameraKeys.FieldOfViewOffset.Read(prefs), CameraKeys.CameraShake.Read(prefs), CameraKeys.RaceCameraView.Read(prefs),
            });
        Assert.Equal(1.5f, ControlKeys.ControlSensitivity.Read(prefs));
    }

    // The command line decides its own options for the start; the player's change on the page then decides that one.
    [Fact]
    public void Command_line_options_win_over_saved_values_until_the_player_changes_that_setting()
    {
        using var s = SettingsFixture.Create(prefs: p =>
        {
            DisplayKeys.Resolution.Write(p, "1600x900");
            DisplayKeys.FrameCap.Write(p, 30);
        }, commandLine: new DisplayOverrides(FullScreen: false, WindowSize: new ScreenSize(800, 600), FrameCap: 0));
        // The saved 1600x900 and 30 lose to the command line's 800x600 and 0; VSync is set in
        // neither place and keeps its default, on.
        Assert.Equal(new DisplayRequest(false, new ScreenSize(800, 600), 0, true), s.World.Platform.Display);
        s.Screen.SetVSync(false);
        // A change to VSync must not bring back the saved 1600x900: the window size override stays
        // in force.
        Assert.Equal(new ScreenSize(800, 600), s.World.Platform.Display!.WindowSize);
        s.Screen.SetWindowSize(new ScreenSize(1024, 768));
        // Only the size gives way to the player; the cap stays at the command line's 0, not the
        // saved 30.
        Assert.Equal(new DisplayRequest(false, new ScreenSize(1024, 768), 0, false), s.World.Platform.Display);
    }

    // A value a newer or damaged store wrote reads as the default, with one warning line for it, and the game goes on.
    private static readonly Dictionary<string, (Action<PreferenceStore> Write, Func<SettingsFixture, object> InForce, object Expected)> BadValues = new()
    {
        ["Resolution"] = (p => p.SetString("Resolution", "0x0"), s => s.World.Platform.Display!.WindowSize, new ScreenSize(1280, 720)),
        ["MasterVolume"] = (p => p.SetInt("MasterVolume", 400), s => s.World.GetSystem<AudioSystem>()!.Mixer.MasterVolume, 1f),
        ["KeyThrottle"] = (p => p.SetString("KeyThrottle", "Banana"), s => s.Input.UpKeys, new KeyBinding(Key.Up, Key.W)),
        ["KeyCamera"] = (p => p.SetString("KeyCamera", "F12"), s => s.Input.CameraKeys, new KeyBinding(Key.C)),
        ["FrameCap"] = (p => p.SetInt("FrameCap", 45), s => s.World.Platform.Display!.FrameCap, 60),
        ["FieldOfViewOffset"] = (p => p.SetInt("FieldOfViewOffset", 90), s => s.Settings.FieldOfViewOffset, 0f),
        ["GraphicsQuality"] = (p => p.SetInt("GraphicsQuality", 7), s => s.Settings.Quality, GraphicsQuality.High),
    };

    /// <summary>
    /// The theory gets just the keys and the test looks the delegates up again, so a new entry in
    /// BadValues becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> BadValueKeys => new(BadValues.Keys);

    [Theory]
    [MemberData(nameof(BadValueKeys))]
    public void A_bad_stored_value_reads_as_its_default_with_one_warning(string key)
    {
        var (write, inForce, expected) = BadValues[key];
        using var s = SettingsFixture.Create(prefs: write);
        s.Screen.Open();
        // Opening the pages gives the bad value more chances to be read; a warning on every read
        // would break the single count below.
        foreach (var page in Enum.GetValues<SettingsScreen.Page>()) s.Screen.ShowPage(page);
        s.Step(10);
        Assert.Equal(expected, inForce(s));
        Assert.Single(s.Warnings, w => w.Contains($"'{key}'", StringComparison.Ordinal));
        // With the match above, this means that no other key has warned.
        Assert.Single(s.Warnings);
    }
}
