using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Session;

namespace Game.Content.Level1;

/// <summary>
/// The level's race camera rig (rig → "Pivot" → "Main Camera" with the listener) and the car's hood, wheel and
/// driver camera mounts under its child "Cameras".
/// </summary>
internal static class LevelCamera
{
    public static RaceCamera Build(World world, SceneObject car)
    {
        var mounts = world.CreateObject("Cameras", car);
        var hood = world.CreateObject("HoodCamera", mounts);
        hood.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.55f);
        var wheel = world.CreateObject("WheelCamera", mounts);
        wheel.Transform.LocalPosition = new Vector3(1.05f, -0.15f, 0.2f);
        var driver = world.CreateObject("DriverCamera", mounts);
        driver.Transform.LocalPosition = new Vector3(-0.36f, 0.62f, -0.25f);
        var driverCamera = driver.AddComponent<Camera>();
        driverCamera.FieldOfView = 65f;
        driverCamera.NearClipPlane = 0.05f;
        driverCamera.FarClipPlane = 900f;
        driver.AddComponent<CarCameraShake>();
        driver.SetActive(false);
        car.AddComponent<RaceCameraCollision>();

        var rigObject = world.CreateObject("RaceCamera", car.Transform.Position, car.Transform.Rotation);
        var pivot = world.CreateObject("Pivot", rigObject);
        var cameraObject = world.CreateObject("Main Camera", pivot);
        cameraObject.Tag = "MainCamera";
        // The chase view keeps the rig level (yaw and roll only): the lens itself looks down at the car.
        cameraObject.Transform.LocalRotation = Rotation.Euler(10f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 900f;
        camera.Depth = 1f;
        cameraObject.AddComponent<AudioListener>();

        var rig = rigObject.AddComponent<RaceCamera>();
        rig.pivot = pivot;
        rig.hoodCam = hood;
        rig.wheelCam = wheel;
        rig.playerCar = car;
        return rig;
    }
}
