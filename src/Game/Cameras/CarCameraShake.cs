using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.Garage;
using Game.Settings;
using Game.Vehicle;

namespace Game.Cameras;

/// <summary>Jitters a camera mounted on the car (the driver's camera) in proportion to the car's speed.</summary>
public sealed class CarCameraShake : Behaviour
{
    public float maxShakeAmount = 0.01f;
    [NotCloned] public WheelDrive_Ks? car;
    [NotCloned] public Vector3 defaultPosition;

    protected override void OnStart() => defaultPosition = Transform.LocalPosition;

    protected override void OnPhysicsStep()
    {
        if (car == null || car.SceneObject.IsRemoved)
        {
            car = CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>();
            return;
        }
        var random = World.Random;
        var a = random.InsideUnitSphere();
        var b = random.InsideUnitSphere();
        var c = random.InsideUnitSphere();
        // Drawn with the shake off too, so a seed replays the same run either way.
        float amount = PlayerSettings.Of(World)?.CameraShake == false ? 0f : maxShakeAmount;
        var offset = new Vector3(a.X * 0.5f, b.Y * 0.5f, c.Z) * car.currentSpeedF * amount;
        // Recomputed from the resting place each step, so the camera never drifts.
        Transform.LocalPosition = VectorMath.Lerp(defaultPosition, defaultPosition + offset, Time.FixedDeltaTime);
    }
}
