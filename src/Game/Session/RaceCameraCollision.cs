using Engine.Core;

namespace Game.Session;

/// <summary>On the player's car: hands its collisions to the race camera, so a hit kicks the view.</summary>
public sealed class RaceCameraCollision : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => RaceCamera.ins?.Collision(collision);
}
