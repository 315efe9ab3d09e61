using Engine.Audio;
using Engine.Core;

namespace Game.Audio;

/// <summary>Short interface and game sounds through one audio source of its own, behind the sound-effects switch.</summary>
public sealed class SoundManager : Behaviour
{
    public AudioClip? countPrizeSound;
    public AudioClip? singleCoinSound;
    public AudioClip? buttonClickSound;
    public AudioClip? bonusSound;
    public AudioClip? zombieHitSound;
    public AudioClip? crashSound;
    private bool bSoundEffectsEnabled;
    private AudioSource? audioSource;
    public static SoundManager? ins;

    protected override void OnCreate()
    {
        ins = this;
        audioSource = GetComponent<AudioSource>();
        bSoundEffectsEnabled = AudioKeys.SoundEffects.Read(World.Prefs) == 1;
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Plays a clip once over whatever plays; the volume is the shared source's, so it also changes clips still sounding.</summary>
    public void playSound(AudioClip? clip, float volume)
    {
        if (!bSoundEffectsEnabled || audioSource == null) return;
        audioSource.Volume = volume;
        if (clip != null) audioSource.PlayOneShot(clip);
    }

    public void playSound(AudioClip? clip) => playSound(clip, 1f);
    public void playButtonClickSound() => playSound(buttonClickSound, 1f);
    public void playCountPrizeSound() => playSound(countPrizeSound, 1f);
    public void playSingleCoinSound() => playSound(singleCoinSound, 1f);
    public void playBonusSound() => playSound(bonusSound, 1f);

    public void playSoundEffects()
    {
        bSoundEffectsEnabled = true;
        AudioKeys.SoundEffects.Write(World.Prefs, 1);
        World.Prefs.Flush();
    }

    public void stopSoundEffects()
    {
        bSoundEffectsEnabled = false;
        AudioKeys.SoundEffects.Write(World.Prefs, 0);
        World.Prefs.Flush();
    }

    public bool soundEffectsEnabled() => bSoundEffectsEnabled;
}
