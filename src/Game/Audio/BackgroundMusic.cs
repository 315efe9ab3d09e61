using Engine.Audio;
using Engine.Core;

namespace Game.Audio;

/// <summary>The scene's looping music (the audio source on this object) and the music switch.</summary>
public sealed class BackgroundMusic : Behaviour
{
    private int iBackgrounMusic;
    public static BackgroundMusic? ins;

    protected override void OnCreate()
    {
        ins = this;
        // The music follows the music volume; every other source the effects volume.
        if (GetComponent<AudioSource>() is { } source) source.Group = AudioGroup.Music;
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        iBackgrounMusic = AudioKeys.BackgroundMusic.Read(World.Prefs);
        if (iBackgrounMusic != 0) playBackgroundMusic();
        else stopBackgroundMusic();
    }

    public void playBackgroundMusic()
    {
        GetComponent<AudioSource>()?.Play();
        AudioKeys.BackgroundMusic.Write(World.Prefs, 1);
        World.Prefs.Flush();
    }

    public void stopBackgroundMusic()
    {
        GetComponent<AudioSource>()?.Stop();
        AudioKeys.BackgroundMusic.Write(World.Prefs, 0);
        World.Prefs.Flush();
    }
}
