/*
 * Turns saved audio preferences into visible buttons, and presses back into preference changes.
 * The panel holds no switch state of its own: a toggle reads the active flag of an "on" button,
 * asks the matching audio singleton to start or stop, then calls initGameSettings to read both
 * keys again and redraw both pairs.
 */
using Engine.Core;

namespace Game.Audio;

/// <summary>Music and sound-effect switches as two pairs of on/off buttons; exactly one of each pair is shown.</summary>
public sealed class SettingsPanel : Behaviour
{
    public SceneObject? soundOnButton;
    public SceneObject? soundOffButton;
    public SceneObject? musicOnButton;
    public SceneObject? musicOffButton;
    public SceneObject? backButton;
    public SceneObject? canvas;
    public static SettingsPanel? ins;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        // A newer panel may already have taken the reference, so only its current holder clears
        // it.
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        canvas = World.Find("CanvasGroup/Canvas");
        initGameSettings();
    }

    public void initGameSettings()
    {
        int music = AudioKeys.BackgroundMusic.Read(World.Prefs);
        int sound = AudioKeys.SoundEffects.Read(World.Prefs);
        // Only 1 counts as on; with any other value the off button shows.
        Button("MusicOnButton")?.SetActive(music == 1);
        Button("MusicOffButton")?.SetActive(music != 1);
        Button("SoundOnButton")?.SetActive(sound == 1);
        Button("SoundOffButton")?.SetActive(sound != 1);
    }

    public void OnToggleBackgroundMusic()
    {
        SoundManager.ins?.playButtonClickSound();
        // A missing "on" button compares as not true, so the press then switches music on.
        if (Button("MusicOnButton")?.ActiveSelf == true) BackgroundMusic.ins?.stopBackgroundMusic();
        else BackgroundMusic.ins?.playBackgroundMusic();
        initGameSettings();
    }

    /// <summary>The click plays before the switch changes: switching off clicks, switching on is silent.</summary>
    public void OnToggleSoundEffects()
    {
        SoundManager.ins?.playButtonClickSound();
        if (Button("SoundOnButton")?.ActiveSelf == true) SoundManager.ins?.stopSoundEffects();
        else SoundManager.ins?.playSoundEffects();
        initGameSettings();
    }

    public void show() => SceneObject.SetActive(true);

    public void hide() => SceneObject.SetActive(false);

    private SceneObject? Button(string name) => Transform.Find("Buttons/" + name)?.SceneObject;
}
