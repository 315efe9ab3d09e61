using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A drivable car: one rigid body with a box hull and four wheel colliders laid out as the game expects
/// (car → "WheelGroup" → "Wheels" → wheels 0 and 1 front, 2 and 3 rear, 0 and 2 on the right, 1 and 3 mirroring
/// them), each wheel with an empty first child for its visual. Works on templates too.
/// </summary>
public sealed class CarRig
{
    public static readonly string[] WheelNames = ["FrontRight", "FrontLeft", "RearRight", "RearLeft"];

    private CarRig(SceneObject root, RigidBody body, BoxCollider hull, WheelCollider[] wheels, CarRigSettings settings)
    {
        Root = root;
        Body = body;
        Hull = hull;
        Wheels = wheels;
        Settings = settings;
    }

    public SceneObject Root { get; }
    public RigidBody Body { get; }
    public BoxCollider Hull { get; }
    public WheelCollider[] Wheels { get; }
    public CarRigSettings Settings { get; }

    /// <summary>Creates a car in the scene at a pose; its origin should sit <see cref="CarRigSettings.RestHeight"/> above the road.</summary>
    public static CarRig Create(World world, Vector3 position, Quaternion rotation, CarRigSettings? settings = null, string name = "Car")
    {
        var root = world.CreateObject(name, position, rotation);
        return Build(root, settings);
    }

    /// <summary>Adds the body, the hull and the wheels to an existing object (a template root or a scene object).</summary>
    public static CarRig Build(SceneObject root, CarRigSettings? settings = null)
    {
        settings ??= new CarRigSettings();
        var world = root.World;
        root.Layer = settings.Layer;
        var body = root.AddComponent<RigidBody>();
        body.Mass = settings.Mass;
        body.CenterOfMass = settings.CenterOfMass;
        body.AngularDrag = 0.05f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = settings.HullSize;
        hull.Center = settings.HullCenter;

        var group = world.CreateObject("WheelGroup", root);
        group.Layer = settings.Layer;
        var set = world.CreateObject("Wheels", group);
        set.Layer = settings.Layer;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? settings.HalfTrack : -settings.HalfTrack;
            float z = i < 2 ? settings.FrontAxleZ : settings.RearAxleZ;
            var obj = world.CreateObject(WheelNames[i], set);
            obj.Layer = settings.Layer;
            obj.Transform.LocalPosition = new Vector3(x, settings.WheelMountY, z);
            var wheel = obj.AddComponent<WheelCollider>();
            wheel.Radius = settings.WheelRadius;
            wheel.Mass = settings.WheelMass;
            wheel.SuspensionDistance = settings.SuspensionDistance;
            wheel.SuspensionSpring = settings.Suspension;
            wheel.ForceAppPointDistance = settings.ForceAppPointDistance;
            wheel.ForwardFriction = settings.ForwardFriction;
            wheel.SidewaysFriction = settings.SidewaysFriction;
            world.CreateObject("WheelVisual", obj).Layer = settings.Layer;
            wheels[i] = wheel;
        }
        return new CarRig(root, body, hull, wheels, settings);
    }

    /// <summary>Forward speed in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    public void SetMotorTorque(float front, float rear)
    {
        Wheels[0].MotorTorque = front;
        Wheels[1].MotorTorque = front;
        Wheels[2].MotorTorque = rear;
        Wheels[3].MotorTorque = rear;
    }

    public void SetBrakeTorque(float torque)
    {
        foreach (var w in Wheels) w.BrakeTorque = torque;
    }

    public void SetSteerAngle(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }
}
