using Engine.Audio;
using Engine.Core;
using Game.Content.Level1;
using Game.Content.Sounds;
using Game.Session;

namespace Game.Content.Menus;

/// <summary>A menu's sound objects: the interface sounds behind the effects switch and the looping music behind the music switch.</summary>
internal static class MenuAudio
{
    private static AudioClip? _click;

    public static void Build(World world)
    {
        var root = world.CreateObject("MenuAudio");
        var soundObject = world.CreateObject("SoundManager", root);
        soundObject.AddComponent<AudioSource>().SpatialBlend = 0f;
        var sounds = soundObject.AddComponent<SoundManager>();
        sounds.buttonClickSound = _click ??= AudioClip.FromSamples("ButtonClick", SoundSynth.SampleRate, 1, SoundSynth.Click());

        var musicObject = world.CreateObject("BackgroundMusic", root);
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = LevelMusic.Clip;
        music.Loop = true;
        music.Volume = 0.55f;
        music.SpatialBlend = 0f;
        musicObject.AddComponent<BackgroundMusic>();
    }
}
