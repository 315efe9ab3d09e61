using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Cameras;

namespace Game.Content.Scenes;

/// <summary>
/// The level's race camera rig: rig → "Pivot" → "Main Camera" with the listener. It finds the player's car itself once
/// the showroom has placed it; the car's hood and wheel mounts are handed to it then.
/// </summary>
internal static class LevelCamera
{
    public static RaceCamera Build(World world)
    {
        var rigObject = world.CreateObject("RaceCamera");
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
        return rig;
    }
}
