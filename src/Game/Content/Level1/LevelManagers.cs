/*
 * Builds one root object carrying the level's manager components, with one child for interface
 * sounds and one for looping music, and returns handles to four of them. Level1Scene calls Build
 * before it makes the canvas, cars and run setup, because those take the handles. The music clip
 * sits in a static field and so outlasts the world that first asked for it.
 */
using Engine.Audio;
using Engine.Core;
using Game.CarConfig;
using Game.Content.Sounds;
using Game.Garage;
using Game.Session;

namespace Game.Content.Level1;

/// <summary>The scene singletons a driving level holds, on one "GameManagers" object, plus its sound objects.</summary>
internal sealed class LevelManagers
{
    public required GarageManager Garage { get; init; }
    /// <summary>
    /// Its SceneObject is the root itself, so the car models CarLineup builds hang below
    /// "GameManagers".
    /// </summary>
    public required CarHolderManager Cars { get; init; }
    public required MobileInput Mobile { get; init; }
    public required SoundManager Sounds { get; init; }

    public static LevelManagers Build(World world)
    {
        var root = world.CreateObject("GameManagers");
        var garage = root.AddComponent<GarageManager>();
        garage.isGarage = false;
        root.AddComponent<CarGameManager>();
        var cars = root.AddComponent<CarHolderManager>();
        var mobile = root.AddComponent<MobileInput>();
        root.AddComponent<AnimationManager>();
        root.AddComponent<AudioSourceManager>();

        var soundObject = world.CreateObject("SoundManager", root);
        var source = soundObject.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        var sounds = soundObject.AddComponent<SoundManager>();
        var click = AudioClip.FromSamples("ButtonClick", SoundSynth.SampleRate, 1, SoundSynth.Click());
        // One clip serves the three reward sounds below, so altering its samples changes them all.
        var chime = AudioClip.FromSamples("CoinChime", SoundSynth.SampleRate, 1, SoundSynth.CoinChime());
        sounds.buttonClickSound = click;
        sounds.countPrizeSound = chime;
        sounds.singleCoinSound = chime;
        sounds.bonusSound = chime;

        var musicObject = world.CreateObject("BackgroundMusic", root);
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = LevelMusic.Clip;
        music.Loop = true;
        music.Volume = 0.7f;
        music.SpatialBlend = 0f;
        musicObject.AddComponent<BackgroundMusic>();

        return new LevelManagers { Garage = garage, Cars = cars, Mobile = mobile, Sounds = sounds };
    }
}

/// <summary>The driving music, synthesized once per run: every level load reuses it.</summary>
internal static class LevelMusic
{
    private static AudioClip? _clip;

    /// <summary>
    /// The first read synthesizes and stores the clip; later reads return the same object, whereas
    /// click and chime are made anew by each Build.
    /// </summary>
    public static AudioClip Clip => _clip ??= AudioClip.FromSamples("DrivingMusic", SoundSynth.SampleRate, 1, SoundSynth.DrivingMusic());
}
