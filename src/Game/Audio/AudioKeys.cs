using Engine.Storage;

namespace Game.Audio;

/// <summary>The two sound switches the player sets in the menus: 1 is on.</summary>
public static class AudioKeys
{
    public static readonly PreferenceKey<int> BackgroundMusic = PreferenceKey.Int("BackgroundMusic", 1);
    public static readonly PreferenceKey<int> SoundEffects = PreferenceKey.Int("SoundEffects", 1);
}
