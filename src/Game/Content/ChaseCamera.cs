using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// Keeps the level's camera behind and above the player's car, easing after it so bumps and turns read smoothly.
/// A placeholder view until the race cameras take over the levels.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public float distance = 6.5f;
    public float height = 2.4f;
    public float lookHeight = 0.9f;
    public float followRate = 6f;
    public float turnRate = 4f;

    private SceneObject? _car;
    private bool _placed;

    protected override void OnLateFrameStep()
    {
        _car ??= CarHolderManager.ins?.getSelectedCar();
        if (_car == null) return;
        var car = _car.Transform;
        // Follow the car's heading on the ground plane only, so pitching over bumps does not swing the view.
        var forward = car.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var target = car.Position - forward * distance + Vector3.UnitY * height;
        var look = car.Position + Vector3.UnitY * lookHeight + forward * 2f;
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            Transform.Position = target;
            _placed = true;
        }
        else
        {
            Transform.Position = VectorMath.Lerp(Transform.Position, target, 1f - MathF.Exp(-followRate * dt));
        }
        var wanted = Rotation.LookRotation(look - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, wanted, 1f - MathF.Exp(-turnRate * dt * 4f));
    }
}
