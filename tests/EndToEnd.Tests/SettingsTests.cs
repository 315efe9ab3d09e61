using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Game.Ads;
using Game.Settings;

namespace EndToEnd.Tests;

/// <summary>
/// The settings screen in the real executable: values set with the mouse and the keys in one run are in the store
/// and in force at the next start (the window's size, the master volume in the recorded mix, a rebound key driving
/// the car, the on-screen buttons shown).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    private const string Panel = "SettingsScreen/SettingsWindow/Panel/";
    private readonly XvfbDisplay _display;
    private readonly string _data = GameProcess.NewDataDirectory();
    private readonly string _fresh = GameProcess.NewDataDirectory();

    public SettingsTests(XvfbDisplay display) => _display = display;

    public void Dispose()
    {
        foreach (var folder in new[] { _data, _fresh })
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void Settings_set_on_the_screen_are_saved_at_once_and_applied_again_after_a_restart()
    {
        var boxes = ScreenLayout.Boxes("GameScreen", 1280, 720, "Canvas", world => SettingsScreen.Instance!.Open(),
            "SettingsButton", Panel + "AudioTab", Panel + "AudioPage/MasterVolumeSlider", Panel + "ControlsTab",
            Panel + "ControlsPage/ThrottleKey", Panel + "ControlsPage/HideButtonsSwitch", Panel + "DisplayTab", Panel + "DisplayPage/SmallerButton");
        // A banner comes 10 s into the hub and moves its layout down below it; the boxes are the layout without one.
        using (var prefs = PreferenceStore.Open(Path.Combine(_data, DataFolders.StoreFileName), new Log()))
        {
            AdsKeys.RemoveAds.Write(prefs, 1);
            Assert.True(prefs.Flush());
        }
        using (var game = RunningGame.Start(_display.Require(), "--scene", "GameScreen", "--data-dir", _data, "--frames", "100000"))
        {
            Arrive(game, "Renderer ready");
            Until(game, "Settings opened.", () => game.Click(boxes["SettingsButton"], Hold));
            Until(game, "Settings page: Audio.", () => game.Click(boxes[Panel + "AudioTab"], Hold));
            // A quarter of the way along the slider's track (its handle runs 14 px in from each end).
            var slider = boxes[Panel + "AudioPage/MasterVolumeSlider"];
            int quarter = slider.X + 14 + (slider.Width - 28) / 4;
            Until(game, "Preferences saved", () => game.Click(quarter, slider.CentreY, Hold));
            // Pressed again on the same spot: a frame too slow to see the first release (software GL on a busy
            // machine) would leave the handle following the mouse to the next button.
            game.Click(quarter, slider.CentreY, Hold);
            Thread.Sleep(1000);
            Until(game, "Settings page: Controls.", () => game.Click(boxes[Panel + "ControlsTab"], Hold));
            Until(game, "Waiting for a key for Throttle.", () => game.Click(boxes[Panel + "ControlsPage/ThrottleKey"], Hold));
            Until(game, "Key bound: Throttle to I.", () => game.Press("i", Hold));
            Until(game, "Preferences saved", () => game.Click(boxes[Panel + "ControlsPage/HideButtonsSwitch"], Hold));
            Until(game, "Settings page: Display.", () => game.Click(boxes[Panel + "DisplayTab"], Hold));
            // Last: the window shrinks at once, and the layout with it.
            Until(game, "Display: window 800×600", () => game.Click(boxes[Panel + "DisplayPage/SmallerButton"], Hold));
            game.WaitFor("Preferences saved");
            Assert.Equal(0, game.Close(Timeout));
        }
        var stored = StoreFile.Read(Path.Combine(_data, "preferences.db"));
        Assert.Equal("800x600", stored["Resolution"].Value);
        Assert.Equal("I", stored["KeyThrottle"].Value);
        Assert.Equal(1L, stored["DrivingButtons"].Value);
        long master = (long)stored["MasterVolume"].Value;
        Assert.InRange(master, 20L, 30L);

        // The next start opens the saved window and shows the on-screen buttons; the new key drives, the old one no longer does.
        var (withNewKey, shot) = DriveHolding("i", screenshot: true);
        var (withOldKey, _) = DriveHolding("Up", screenshot: false);
        Assert.True(withNewKey > withOldKey + 5.0, $"top speed with the rebound key {withNewKey} km/h, with the old key {withOldKey} km/h");
        Assert.Equal((800, 600), (shot!.Width, shot.Height));
        // The gas button's green, low on the right (the canvas fitted to 800×600 at 0.625 of its 1280×720 layout).
        var (r, g, b) = shot.Mean(720, 560, 24, 12);
        Assert.True(g > r * 1.6 && g > b * 1.4, $"no gas button where it shows: mean colour {r:0.00}, {g:0.00}, {b:0.00}");

        // The master volume in what the mixer plays: the hub's music recorded with the saved level and with a fresh store.
        double quiet = Loudness(_data), full = Loudness(_fresh);
        Assert.InRange(quiet / full, master / 100.0 - 0.03, master / 100.0 + 0.03);
    }

    // A store written by a newer or damaged game: each bad value reads as its default with one warning line, and the game starts.
    [Fact]
    public void Bad_stored_settings_fall_back_to_their_defaults_with_one_warning_each_and_the_game_starts()
    {
        using (var store = Engine.Storage.PreferenceStore.Open(Path.Combine(_data, "preferences.db"), new Engine.Core.Log()))
        {
            store.SetString("Resolution", "0x0");
            store.SetInt("MasterVolume", 400);
            store.SetString("KeyThrottle", "Banana");
            Assert.True(store.Flush());
        }
        using var game = RunningGame.Start(_display.Require(), "--scene", "Level1", "--data-dir", _data, "--frames", "120");
        var result = game.WaitForExit(Timeout);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Window open: 1280x720", result.Output, StringComparison.Ordinal);
        string[] warnings = [.. result.Output.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) && !l.Contains("raylib", StringComparison.Ordinal))];
        foreach (var key in new[] { "Resolution", "MasterVolume", "KeyThrottle" })
            Assert.Single(warnings, w => w.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.Equal(3, warnings.Length);
    }

    // Level1 without traffic for eight seconds with the key held from the start; the run's top speed and, if asked, its last picture.
    private (double TopSpeed, PngImage? Shot) DriveHolding(string key, bool screenshot)
    {
        using var game = RunningGame.Start(_display.Require(), "--scene", "Level1", "--data-dir", _data, "--traffic", "0", "--stats", "--frames", "100000");
        game.WaitFor("Window open: 800x600");
        game.WaitFor("Scene 'Level1' loaded");
        game.Hold(key);
        Thread.Sleep(8000);
        game.Release(key);
        var shot = screenshot ? PngImage.Read(game.Screenshot()) : null;
        Assert.Equal(0, game.Close(Timeout));
        var statsLine = game.Transcript.Split('\n').Last(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal));
        using var stats = JsonDocument.Parse(statsLine);
        return (stats.RootElement.GetProperty("max_speed_kmh").GetDouble(), shot);
    }

    // The music and effects volumes in the recorded mix: the hub plays only music; a run adds the engine and the road.
    [Theory]
    [InlineData("GameScreen", 50, 100, 0.5)]
    [InlineData("GameScreen", 100, 0, 1.0)]
    [InlineData("Level1", 0, 0, 0.0)]
    public void The_music_and_effects_volumes_scale_what_the_mixer_plays(string scene, int music, int effects, double ratio)
    {
        using (var store = Engine.Storage.PreferenceStore.Open(Path.Combine(_data, "preferences.db"), new Engine.Core.Log()))
        {
            store.SetInt("MusicVolume", music);
            store.SetInt("EffectsVolume", effects);
            Assert.True(store.Flush());
        }
        double full = Loudness(_fresh, scene);
        Assert.True(full > 0.005, $"the {scene} mix is silent even at full volume");
        Assert.InRange(Loudness(_data, scene) / full, ratio - 0.03, ratio + 0.03);
    }

    // RMS of the scene's mix after its first second, five seconds headless, as sox measures the recording.
    private static double Loudness(string data, string scene = "GameScreen")
    {
        var wav = Path.Combine(data, scene + ".wav");
        var run = GameProcess.Run("--headless", "--scene", scene, "--data-dir", data, "--frames", "300", "--record-audio", wav, "--traffic", "0");
        Assert.True(run.ExitCode == 0, run.Error);
        var sox = new ProcessStartInfo("sox") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { wav, "-n", "trim", "1", "stat" }) sox.ArgumentList.Add(a);
        using var p = Process.Start(sox)!;
        string report = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = report.Split('\n').First(l => l.StartsWith("RMS     amplitude", StringComparison.Ordinal));
        return double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
    }

    private static void Arrive(RunningGame game, string fragment)
    {
        game.WaitFor(fragment);
        Thread.Sleep(1500);
    }

    // Held longer than a player's click: software GL on a busy machine can take a tenth of a second and more for a frame.
    private const string Hold = "0.4";

    // Does it again (three times at most) until the game says it happened: a press can fall between two slow frames.
    private static void Until(RunningGame game, string fragment, Action act)
    {
        for (int attempt = 1; ; attempt++)
        {
            act();
            try
            {
                game.WaitFor(fragment, TimeSpan.FromSeconds(attempt < 3 ? 12 : 60));
                Thread.Sleep(500);
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }
}
