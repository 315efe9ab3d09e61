using Engine.Core;
using Engine.UI;

namespace Game.Audio;

/// <summary>Music and sound-effect switches as two toggles; writes the same keys as the button panel.</summary>
public sealed class SettingsWindow : Behaviour
{
    public Toggle? bgmToggle;
    public Toggle? seToggle;
    public static SettingsWindow? ins;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart() => ShowSaved();

    /// <summary>Shows the saved switches (the settings screen may have changed them).</summary>
    public void ShowSaved()
    {
        bgmToggle?.SetIsOnWithoutNotify(AudioKeys.BackgroundMusic.Read(World.Prefs) == 1);
        seToggle?.SetIsOnWithoutNotify(AudioKeys.SoundEffects.Read(World.Prefs) == 1);
    }

    public void OnToggleBackgroundMusic()
    {
        if (bgmToggle == null) return;
        if (bgmToggle.IsOn) BackgroundMusic.ins?.playBackgroundMusic();
        else BackgroundMusic.ins?.stopBackgroundMusic();
    }

    public void OnToggleSoundEffects()
    {
        if (seToggle == null) return;
        if (seToggle.IsOn) SoundManager.ins?.playSoundEffects();
        else SoundManager.ins?.stopSoundEffects();
    }

    public void show() => SceneObject.SetActive(true);

    public void hide() => SceneObject.SetActive(false);
}
