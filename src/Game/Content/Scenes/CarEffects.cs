using Engine.Core;
using Engine.Physics;
using Game.Cameras;
using Game.Content.Data;
using Game.Content.Sounds;
using Game.Vehicle;

namespace Game.Content.Scenes;

/// <summary>
/// Readies a lineup car for a run: a wheel controller per wheel, the engine layers of its engine class and the car's
/// other sounds, and the hand-over of its collisions to the race camera; its headlamp flares stay off. The lights, dials, steering wheel and exhausts
/// the effects drive come with the car model itself.
/// </summary>
public static class CarEffects
{
    public static void Fit(World world, WheelDrive_Ks drive)
    {
        var car = drive.SceneObject;
        if (car.GetComponent<RaceCameraCollision>() == null) car.AddComponent<RaceCameraCollision>();
        AddWheelControllers(car);
        // Flares draw over everything, and the race cameras look from behind: headlamp glows would shine through the roof.
        car.Transform.Find("Flares/Front")?.SceneObject.SetActive(false);

        // A car that is not in the data file (a test rig) sounds like the smallest engine.
        var engine = CarLineup.SheetOf(car)?.EngineClass ?? EngineClass.Compact;
        SoundLibrary.PrepareEngineLayers();
        drive.engineClipOn = SoundLibrary.EngineOn(engine);
        drive.engineClipOff = SoundLibrary.EngineOff(engine);
        drive.engineClipIdle = SoundLibrary.EngineIdle(engine);
        drive.engineStartClip = SoundLibrary.EngineStart(engine);
        drive.reversingClip = SoundLibrary.Reversing;
        drive.windClip = SoundLibrary.Wind;
        drive.brakeClip = SoundLibrary.Brake;
        drive.skidClip = SoundLibrary.Skid;
        drive.turboClip = SoundLibrary.Turbo;
        drive.turboBlowClips = SoundLibrary.TurboBlows;
    }

    /// <summary>A wheel controller on every wheel collider below root that has none.</summary>
    public static void AddWheelControllers(SceneObject root)
    {
        foreach (var wheel in root.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            if (wheel.GetComponent<WheelController>() == null) wheel.SceneObject.AddComponent<WheelController>();
        }
    }
}
