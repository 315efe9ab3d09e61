using Engine.Audio;
using Engine.Core;
using Game.Audio;

namespace Game.Content.Sounds;

/// <summary>
/// A scene's sound objects: "SoundManager" with every interface and run one-shot from <see cref="SoundLibrary"/>
/// (behind the effects switch) and "BackgroundMusic" looping the scene's music (behind the music switch).
/// </summary>
public static class SceneSounds
{
    /// <summary>Music volumes: a menu's music carries the scene alone, a level's sits with the car's sounds; the two mixes come out equally loud.</summary>
    public const float MenuMusicVolume = 0.75f;
    public const float LevelMusicVolume = 0.5f;

    public static SoundManager Build(World world, SceneObject parent, AudioClip? music, float musicVolume)
    {
        var soundObject = world.CreateObject("SoundManager", parent);
        soundObject.AddComponent<AudioSource>().SpatialBlend = 0f;
        var sounds = soundObject.AddComponent<SoundManager>();
        Assign(sounds);

        var musicObject = world.CreateObject("BackgroundMusic", parent);
        var source = musicObject.AddComponent<AudioSource>();
        source.Clip = music;
        source.Loop = true;
        source.Volume = musicVolume;
        source.SpatialBlend = 0f;
        musicObject.AddComponent<BackgroundMusic>();
        return sounds;
    }

    /// <summary>A menu's sounds under their own "MenuAudio" object, with the menu's music (joining when ready, if it is still being made).</summary>
    public static SoundManager BuildMenu(World world, string menu)
    {
        var music = SoundLibrary.MenuMusicWhenReady(menu);
        bool ready = music.IsCompletedSuccessfully;
        var audio = world.CreateObject("MenuAudio");
        var sounds = Build(world, audio, ready ? music.Result : null, MenuMusicVolume);
        if (!ready) audio.Transform.Find("BackgroundMusic")!.SceneObject.AddComponent<ArrivingMusic>().Arriving = music;
        return sounds;
    }

    /// <summary>Gives a sound manager the library's clips.</summary>
    public static void Assign(SoundManager sounds)
    {
        sounds.buttonClickSound = SoundLibrary.Click;
        sounds.countPrizeSound = SoundLibrary.Prize;
        sounds.singleCoinSound = SoundLibrary.Coin;
        sounds.bonusSound = SoundLibrary.Bonus;
        sounds.crashSound = SoundLibrary.Crash;
        sounds.zombieHitSound = SoundLibrary.ZombieHit;
    }
}
