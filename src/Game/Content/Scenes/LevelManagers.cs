/*
 * Sets up the single "GameManagers" object of a driving level and hands back the four managers the
 * later build steps work with. LevelScene calls Build before the canvas, cars, road and traffic,
 * because these take the result or its Cars holder.
 */
using Engine.Core;
using Game.Ads;
using Game.Audio;
using Game.Content.Models;
using Game.Content.Sounds;
using Game.Controls;
using Game.Garage;
using Game.Progression;
using Game.Run;

namespace Game.Content.Scenes;

/// <summary>The scene singletons a driving level holds, on one "GameManagers" object, plus its sound objects.</summary>
internal sealed class LevelManagers
{
    public required GarageManager Garage { get; init; }
    public required CarHolderManager Cars { get; init; }
    public required MobileInput Mobile { get; init; }
    public required SoundManager Sounds { get; init; }

    public static LevelManagers Build(World world, WorldTheme theme)
    {
        var root = world.CreateObject("GameManagers");
        var garage = root.AddComponent<GarageManager>();
        garage.isGarage = false;
        root.AddComponent<CarGameManager>();
        root.AddComponent<TimeManager>();
        // Cars sits on the root itself, so Cars.SceneObject is "GameManagers": the object
        // LevelScene passes on to the car, run and traffic builders.
        var cars = root.AddComponent<CarHolderManager>();
        var mobile = root.AddComponent<MobileInput>();
        root.AddComponent<AnimationManager>();
        root.AddComponent<AudioSourceManager>();
        root.AddComponent<AdsManager>();
        root.AddComponent<AdsManager_Admob>();

        // Needs the root made above; the music follows the level's theme.
        var sounds = SceneSounds.Build(world, root, SoundLibrary.ThemeMusic(theme), SceneSounds.LevelMusicVolume);

        return new LevelManagers { Garage = garage, Cars = cars, Mobile = mobile, Sounds = sounds };
    }
}
