using Engine.Audio;
using Engine.Core;
using Game.Content.Sounds;
using Game.Session;

namespace Game.Content.Menus;

/// <summary>A menu's sound objects: the interface sounds behind the effects switch and the menu's own music loop behind the music switch.</summary>
internal static class MenuAudio
{
    public static void Build(World world, string menu)
    {
        var root = world.CreateObject("MenuAudio");
        var soundObject = world.CreateObject("SoundManager", root);
        soundObject.AddComponent<AudioSource>().SpatialBlend = 0f;
        var sounds = soundObject.AddComponent<SoundManager>();
        sounds.buttonClickSound = SoundLibrary.Click;
        sounds.countPrizeSound = SoundLibrary.Prize;
        sounds.singleCoinSound = SoundLibrary.Coin;
        sounds.bonusSound = SoundLibrary.Bonus;

        var musicObject = world.CreateObject("BackgroundMusic", root);
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = SoundLibrary.MenuMusic(menu);
        music.Loop = true;
        music.Volume = 0.55f;
        music.SpatialBlend = 0f;
        musicObject.AddComponent<BackgroundMusic>();
    }
}
