using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.SceneEffects;

namespace Game.Vehicle;

/// <summary>
/// Two assists that keep a fast car on the road without the player's help, run each frame before the wheels are
/// driven. The driving assist feels for walls with four short rays and moves and turns the car away from them
/// directly, with sparks on a side contact; the traction control pulls the steer angle towards the car's path while a
/// wheel slips, at a rate that follows the drive mode.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    public const int AssistSpeed = 40;
    public const float SideContactDistance = 1.2f;

    // Every assist ray ignores cars: the car itself and the traffic.
    private static readonly int AssistRayMask = ~(Layers.MaskOf(GameLayers.Car) | Layers.MaskOf(GameLayers.PassingCar));

    [NotCloned] private PhysicsWorld? _physics;

    /// <summary>Length of the side rays at a speed (km/h).</summary>
    public static float SideRayLength(float speed) => GameMath.Clamp(1.5f + speed * 0.015f, 1.5f, 3.5f);

    /// <summary>Length of the two forward-diagonal rays at a speed (km/h).</summary>
    public static float FrontRayLength(float speed) => GameMath.Clamp(3f + speed * 0.0015f, 3f, 5f);

    private void drivingAssist()
    {
        if (currentSpeed < AssistSpeed || InGarage) return;
        _physics ??= World.GetSystem<PhysicsWorld>();
        if (_physics == null) return;
        float t20 = Time.DeltaTime * 20f;
        float t30 = Time.DeltaTime * 30f;
        float side = SideRayLength(currentSpeedF);
        var lift = new Vector3(0f, 0.1f, 0f);

        if (_physics.Raycast(Transform.Position + lift, -Transform.Right, side, AssistRayMask, false, out var left) && left.Distance < SideContactDistance)
        {
            float e = MathF.Abs(side - left.Distance);
            Push(Transform.Right, e * 0.1f, t20);
            Sparks(left.Point + Transform.Forward * 5f);
            Yaw(e * 0.25f, t30);
            Push(Transform.Right, e * 0.1f, t20);
        }
        if (_physics.Raycast(Transform.Position + lift, Transform.Right, side, AssistRayMask, false, out var right) && right.Distance < SideContactDistance)
        {
            float e = MathF.Abs(side - right.Distance);
            Push(Transform.Right, e * -0.1f, t20);
            Sparks(right.Point + Transform.Forward * 5f);
            Yaw(e * -0.25f, t30);
            Push(-Transform.Right, e * 0.1f, t20);
        }

        float front = FrontRayLength(currentSpeedF);
        var origin = Transform.Position + lift + Transform.Forward * 0.8f;
        if (steeringInput != 0f && _physics.Raycast(origin, Vector3.Normalize(Transform.Forward - Transform.Right), front, AssistRayMask, false, out var frontLeft))
            Yaw(MathF.Abs(front - frontLeft.Distance) * 0.1f, t30);
        origin = Transform.Position + lift + Transform.Forward * 0.8f;
        if (steeringInput != 0f && _physics.Raycast(origin, Vector3.Normalize(Transform.Forward + Transform.Right), front, AssistRayMask, false, out var frontRight))
            Yaw(MathF.Abs(front - frontRight.Distance) * -0.1f, t30);
    }

    private void Push(Vector3 direction, float k, float t20)
    {
        var p = Transform.Position;
        Transform.Position = VectorMath.Lerp(p, p + direction * k, t20);
    }

    private void Yaw(float k, float t30)
    {
        var e = Transform.EulerAngles;
        float y = GameMath.Lerp(e.Y, e.Y + k, t30);
        Transform.EulerAngles = new Vector3(e.X, y, e.Z);
    }

    private void Sparks(Vector3 at)
    {
        var particles = ParticleManager.ins;
        particles?.showParticleAtPosition(particles.sparksHitSphereParticlePrefab, at, Vector3.One);
    }

    /// <summary>
    /// The wheel controllers of the wheels in use: a new wheel set (the garage mounts one from the rim catalogue)
    /// brings its own, so they are collected again whenever the first wheel is no longer the one they were taken from.
    /// </summary>
    [NotCloned] private SceneObject? _wheelControllersFrom;

    private WheelController[]? SyncWheelControllers()
    {
        var wheels = m_Wheels;
        var controllers = m_WheelControllers;
        if (wheels == null || wheels.Length == 0) return controllers;
        // Taken from these wheels already, even when they carry none (a showroom set): no new arrays every frame.
        if (controllers != null && _wheelControllersFrom == wheels[0].SceneObject) return controllers;
        _wheelControllersFrom = wheels[0].SceneObject;
        var found = new List<WheelController>(wheels.Length);
        foreach (var wheel in wheels)
        {
            var controller = wheel.GetComponent<WheelController>();
            if (controller != null) found.Add(controller);
        }
        m_WheelControllers = found.ToArray();
        return m_WheelControllers;
    }

    /// <summary>Index of the first wheel whose slip passes 0.01, or −1.</summary>
    public static int FirstSlippingWheel(WheelController[] controllers)
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            if (controllers[i].totalSlip > 0.01f) return i;
        }
        return -1;
    }

    /// <summary>The steer angle pulled towards the path: sideShare is the sideways share of the direction of travel.</summary>
    public static float TractionSteer(float steering, float sideShare, float maxAngle, float driveMode, float dt) =>
        GameMath.Lerp(steering, sideShare * maxAngle, dt * (driveMode + 2f));

    private void tractionControl()
    {
        if (currentSpeed < 10 || InGarage || steeringInput == 0f) return;
        var controllers = SyncWheelControllers();
        if (controllers == null || FirstSlippingWheel(controllers) < 0) return;
        var u = VectorMath.NormalizedOrZero(carRigidbody?.Velocity ?? Vector3.Zero);
        var q = Transform.InverseTransformPoint(Transform.Position + u);
        float length = q.Length();
        steeringInput = TractionSteer(steeringInput, length > 0f ? q.X / length : 0f, maxAngle, driveMode, Time.DeltaTime);
    }
}
