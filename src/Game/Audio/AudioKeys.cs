using Engine.Storage;

namespace Game.Audio;

/// <summary>The two sound switches the player sets in the menus (1 is on) and the three volumes, 0 to 100.</summary>
public static class AudioKeys
{
    public static readonly PreferenceKey<int> BackgroundMusic = PreferenceKey.Int("BackgroundMusic", 1);
    public static readonly PreferenceKey<int> SoundEffects = PreferenceKey.Int("SoundEffects", 1);

    public static readonly PreferenceKey<int> MasterVolume = PreferenceKey.Setting("MasterVolume", 100, 0, 100);
    public static readonly PreferenceKey<int> MusicVolume = PreferenceKey.Setting("MusicVolume", 100, 0, 100);
    public static readonly PreferenceKey<int> EffectsVolume = PreferenceKey.Setting("EffectsVolume", 100, 0, 100);
}
