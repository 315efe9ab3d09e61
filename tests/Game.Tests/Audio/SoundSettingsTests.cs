/*
 * Runs whole levels to check that the music and effects switches, the buttons that show them and
 * the numbers stored under "BackgroundMusic" and "SoundEffects" agree. Each test builds its own
 * LevelFixture first and only then reads the static `ins` instances, because the managers it needs
 * belong to that level. Stored values are planted through the fixture's `prefs` callback, before
 * the level is up. Two further tests cover the shared effects source, whose volume belongs to the
 * source and not to a clip, and sources that remove themselves.
 */
using Game.Audio;


namespace Game.Tests.Audio;

[Collection(SingletonCollection.Name)]
public class SoundSettingsTests
{
    [Fact]
    public void A_fresh_install_plays_music_and_effects_and_shows_both_on_buttons()
    {
        using var level = LevelFixture.Create();
        Assert.True(SoundManager.ins!.soundEffectsEnabled());
        Assert.True(BackgroundMusic.ins!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.True(level.SoundButton("MusicOnButton").ActiveSelf);
        Assert.False(level.SoundButton("MusicOffButton").ActiveSelf);
        Assert.True(level.SoundButton("SoundOnButton").ActiveSelf);
        Assert.False(level.SoundButton("SoundOffButton").ActiveSelf);
        // The fallback of -1 is neither switch value, so reading 1 proves that the key was really
        // written on a fresh install.
        Assert.Equal(1, level.World.Prefs.GetInt("BackgroundMusic", -1));
    }

    /// <summary>
    /// The 2 shows that the rule is "equals 1" and not "is non-zero".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_stored_effects_switch_other_than_1_is_off_and_the_toggle_turns_it_on(int stored)
    {
        using var level = LevelFixture.Create(prefs: p => p.SetInt("SoundEffects", stored));
        var sounds = SoundManager.ins!;
        Assert.False(sounds.soundEffectsEnabled());
        Assert.True(level.SoundButton("SoundOffButton").ActiveSelf);
        Assert.False(level.SoundButton("SoundOnButton").ActiveSelf);
        // A play sets the shared source's volume first; with effects off nothing is touched at all.
        sounds.playSound(sounds.countPrizeSound, 0.4f);
        Assert.Equal(1f, level.SoundSource.Volume);

        // From a stored 2 the toggle has to land on exactly 1; merely flipping between zero and
        // non-zero would give 0 here.
        SettingsPanel.ins!.OnToggleSoundEffects();
        Assert.True(sounds.soundEffectsEnabled());
        Assert.Equal(1, level.World.Prefs.GetInt("SoundEffects", -1));
        Assert.True(level.SoundButton("SoundOnButton").ActiveSelf);
    }

    [Fact]
    public void Switching_music_off_stops_it_and_is_remembered()
    {
        using var level = LevelFixture.Create();
        SettingsPanel.ins!.OnToggleBackgroundMusic();
        Assert.False(BackgroundMusic.ins!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.Equal(0, level.World.Prefs.GetInt("BackgroundMusic", -1));
        Assert.True(level.SoundButton("MusicOffButton").ActiveSelf);
    }

    /// <summary>
    /// Both sounds go through one source, so the click's volume of 1 replaces the 0.4 set for the
    /// clip before it.
    /// </summary>
    [Fact]
    public void A_later_full_volume_click_also_raises_an_earlier_quiet_clip()
    {
        using var level = LevelFixture.Create();
        var sounds = SoundManager.ins!;
        var source = level.SoundSource;
        sounds.playSound(sounds.countPrizeSound, 0.4f);
        Assert.Equal(0.4f, source.Volume);
        sounds.playButtonClickSound();
        Assert.Equal(1f, source.Volume);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void A_self_removing_source_goes_after_its_clip(bool withClip, float seconds)
    {
        // The clip holds 2000 mono samples at 1000 per second, which is two seconds or 120 frames.
        // The source must still be there after 119 frames and gone after 121. Without a clip there
        // is no playing time to wait out, so only the removal is checked.
        using var level = LevelFixture.Create();
        var clip = withClip ? Engine.Audio.AudioClip.FromSamples("Two seconds", 1000, 1, new float[2000]) : null;
        var owner = level.Car.SceneObject;
        var source = AudioSourceManager.ins!.NewAudioSource(owner, "Engine Start AudioSource", 1f, 50f, 1f, clip, false, true, true);
        Assert.Same(owner.Transform, source.Transform.Parent);
        Assert.Equal(owner.Transform.Position, source.Transform.Position);
        level.Step((int)(seconds * 60f) - 1);
        if (withClip) Assert.False(source.SceneObject.IsRemoved);
        level.Step(2);
        Assert.True(source.SceneObject.IsRemoved);
    }

    [Fact]
    public void The_toggle_window_shows_the_stored_switches_and_writes_the_same_keys()
    {
        using var level = LevelFixture.Create(prefs: p => p.SetInt("SoundEffects", 2));
        var windowObject = level.World.CreateObject("SettingsWindow", level.Canvas);
        windowObject.AddComponent<Engine.UI.RectTransform>();
        var window = windowObject.AddComponent<SettingsWindow>();
        // Both switches are created in the opposite state to the stored one, so the checks after
        // the first step prove that the window set them itself.
        window.bgmToggle = Engine.UI.UiFactory.CreateSwitch("MusicToggle", windowObject, "Music", false);
        window.seToggle = Engine.UI.UiFactory.CreateSwitch("SoundToggle", windowObject, "Sound", true);
        // The listeners drop the event's value, so the window's handlers have to read the new
        // state from the switches.
        window.bgmToggle.ValueChanged.AddListener(_ => window.OnToggleBackgroundMusic());
        window.seToggle.ValueChanged.AddListener(_ => window.OnToggleSoundEffects());
        level.Step(1);
        Assert.True(window.bgmToggle.IsOn);
        Assert.False(window.seToggle.IsOn);

        window.bgmToggle.IsOn = false;
        Assert.Equal(0, level.World.Prefs.GetInt("BackgroundMusic", -1));
        Assert.False(BackgroundMusic.ins!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        window.seToggle.IsOn = true;
        Assert.Equal(1, level.World.Prefs.GetInt("SoundEffects", -1));
        Assert.True(SoundManager.ins!.soundEffectsEnabled());
    }
}
