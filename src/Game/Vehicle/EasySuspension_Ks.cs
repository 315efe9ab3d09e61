using Engine.Core;
using Engine.Physics;

namespace Game.Vehicle;

/// <summary>
/// Suspension tuner: every frame it derives each wheel's spring and damper from the mass that wheel carries, so a
/// heavier corner gets a stiffer spring at the same frequency; the car record's ride stiffness sets the damping ratio.
/// </summary>
public sealed class EasySuspension_Ks : Behaviour
{
    public float naturalFrequency = 10f;
    public float dampingRatio = 0.8f;
    public float forceShift = 0.03f;
    public bool setSuspensionDistance = true;
    [NotCloned] public RigidBody? m_Rigidbody;
    [NotCloned] public WheelCollider[]? m_Wheels;

    [NotCloned] private bool _started;
    [NotCloned] private PhysicsWorld? _physics;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        m_Rigidbody = GetComponent<RigidBody>();
        _physics = World.GetSystem<PhysicsWorld>();
        initWheels();
    }

    public void initWheels() => m_Wheels = GetComponent<WheelDrive_Ks>()?.m_Wheels;

    protected override void OnFrameStep() => updateSuspension();

    public void updateSuspension()
    {
        var wheels = m_Wheels;
        // The controller swaps its array when a rim set is replaced; follow it.
        var current = GetComponent<WheelDrive_Ks>()?.m_Wheels;
        if (wheels == null || wheels.Length == 0 || wheels[0].SceneObject.IsRemoved || !ReferenceEquals(wheels, current))
        {
            initWheels();
            return;
        }
        // Without a physics world no wheel carries weight (sprung mass 0), so the travel below is never set.
        float gravity = _physics?.Gravity.Length() ?? 0f;
        float comY = m_Rigidbody?.CenterOfMass.Y ?? 0f;
        float f2 = naturalFrequency * naturalFrequency;
        foreach (var wheel in wheels)
        {
            float m = wheel.SprungMass;
            var s = wheel.SuspensionSpring;
            float spring = m * f2;
            float damper = 2f * dampingRatio * MathF.Sqrt(spring * m);
            float t = s.TargetPosition;
            wheel.SuspensionSpring = new SuspensionSpring(spring, damper, t);

            float wheelY = Transform.InverseTransformPoint(wheel.Transform.Position).Y;
            wheel.ForceAppPointDistance = comY - wheelY + wheel.Radius - forceShift;

            if (t > 0f && setSuspensionDistance && spring > 0f) wheel.SuspensionDistance = m * gravity / (spring * t);
        }
    }
}
