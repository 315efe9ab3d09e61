using Engine.Core;

namespace Game.Cameras;

/// <summary>On a car model: hands the player's car's collisions to the race camera, so a hit kicks the view.</summary>
public sealed class RaceCameraCollision : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var rig = RaceCamera.ins;
        if (rig != null && rig.playerCar == SceneObject) rig.Collision(collision);
    }
}
