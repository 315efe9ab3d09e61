using Engine.Core;
using Game.Garage;

namespace Game.Run;

/// <summary>Marks a road obstacle (the car crashes into it) and removes it once the car is far away.</summary>
public sealed class Obstacle : Behaviour
{
    public const float RemovalDistance = 300f;

    /// <summary>Height of the obstacle's origin relative to the car's origin.</summary>
    public float yCorrection = -0.7f;

    protected override void OnFrameStep()
    {
        var car = CarHolderManager.ins?.getSelectedCar();
        if (car == null) return;
        if (System.Numerics.Vector3.Distance(Transform.Position, car.Transform.Position) > RemovalDistance) World.Remove(SceneObject);
    }
}
