using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A ray-cast wheel on a rigid body (found on its object or above it). The suspension ray starts at
/// <see cref="Center"/> (the wheel centre at full compression, in the object's local frame) and points down the
/// body's −Y for travel + radius; the load it finds drives the tyre friction of the two curves. Lengths are in the
/// object's local space (scaled by its y scale); angles are degrees. The physics world steps every wheel before each
/// simulation step, in sub-steps (see <see cref="ConfigureVehicleSubsteps"/>).
/// </summary>
public sealed partial class WheelCollider : Component
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private float _forceAppPointDistance;
    private float _rollingResistance = 0.005f;
    private SuspensionSpring _suspensionSpring = SuspensionSpring.Default;
    private FrictionCurve _forwardFriction = FrictionCurve.DefaultForward;
    private FrictionCurve _sidewaysFriction = FrictionCurve.DefaultSideways;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private VehicleSubsteps _substeps = VehicleSubsteps.Default;

    [NotCloned] internal PhysicsWorld? Physics;
    [NotCloned] internal RigidBody? Attached;
    [NotCloned] internal bool Registered;

    /// <summary>Wheel centre at full compression, in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = PhysicsGuard.Finite(value, nameof(Center));
    }

    public float Radius
    {
        get => _radius;
        set => _radius = PhysicsGuard.Positive(value, nameof(Radius));
    }

    /// <summary>Kilograms; the wheel's inertia is ½·m·r².</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = PhysicsGuard.Positive(value, nameof(Mass));
    }

    /// <summary>Suspension travel in metres (downwards from <see cref="Center"/>).</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = PhysicsGuard.NonNegative(value, nameof(SuspensionDistance));
    }

    /// <summary>Metres up from the wheel's base at rest where the suspension and tyre forces act; lower gives more roll.</summary>
    public float ForceAppPointDistance
    {
        get => _forceAppPointDistance;
        set => _forceAppPointDistance = PhysicsGuard.Finite(value, nameof(ForceAppPointDistance));
    }

    /// <summary>Spring and damper (≥ 0) and target position (clamped to 0..1).</summary>
    public SuspensionSpring SuspensionSpring
    {
        get => _suspensionSpring;
        set => _suspensionSpring = value.Validated();
    }

    public FrictionCurve ForwardFriction
    {
        get => _forwardFriction;
        set => _forwardFriction = value.Validated(nameof(ForwardFriction));
    }

    public FrictionCurve SidewaysFriction
    {
        get => _sidewaysFriction;
        set => _sidewaysFriction = value.Validated(nameof(SidewaysFriction));
    }

    /// <summary>
    /// Rolling resistance as a fraction of the load (resisting torque = coefficient · load · radius). Small, but it is
    /// what keeps a parked car from creeping on a road that is flat only to a few millimetres.
    /// </summary>
    public float RollingResistance
    {
        get => _rollingResistance;
        set => _rollingResistance = PhysicsGuard.NonNegative(value, nameof(RollingResistance));
    }

    /// <summary>Drive torque in N·m, signed (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set => _motorTorque = PhysicsGuard.Finite(value, nameof(MotorTorque));
    }

    /// <summary>Brake torque in N·m (≥ 0): it slows the wheel's spin and never reverses it.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = PhysicsGuard.NonNegative(value, nameof(BrakeTorque));
    }

    /// <summary>Degrees about the body's up axis; positive steers right (towards +X).</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = PhysicsGuard.Finite(value, nameof(SteerAngle));
    }

    /// <summary>Spin in degrees per second (positive rolls forward).</summary>
    public float RotationSpeed
    {
        get => _angularVelocity * (180f / MathF.PI);
        set => _angularVelocity = PhysicsGuard.Finite(value, nameof(RotationSpeed)) * (MathF.PI / 180f);
    }

    /// <summary>Revolutions per minute.</summary>
    public float Rpm => _angularVelocity * (60f / (2f * MathF.PI));

    public bool IsGrounded => _grounded;

    /// <summary>The body mass this wheel carries (kg), by the lever rule over all wheels of the body.</summary>
    public float SprungMass
    {
        get
        {
            Physics?.ApplyPendingChanges();
            if (Attached is { SprungMassDirty: true } rb) Physics?.UpdateSprungMass(rb);
            return _sprungMass;
        }
    }

    public RigidBody? AttachedRigidBody
    {
        get
        {
            Physics?.ApplyPendingChanges();
            return Attached;
        }
    }

    /// <summary>The ground contact of the last physics step; false (and a zero hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Where the visual wheel goes: the centre moved down by the suspension, turned by steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var bodyRotation = Attached?.Transform.Rotation ?? Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        float scale = MathF.Abs(Transform.LossyScale.Y);
        float travel = _suspensionDistance * scale;
        float drop = _grounded ? travel - _compression : travel;
        position = Transform.TransformPoint(_center) - up * drop;
        rotation = bodyRotation * Rotation.AngleAxis(_steerAngle, Vector3.UnitY) * Rotation.AngleAxis(_spinAngle, Vector3.UnitX);
    }

    /// <summary>
    /// Sub-stepping of every wheel on this wheel's body: stepsBelowThreshold sub-steps per physics step while the body
    /// is slower than speedThreshold (m/s), stepsAboveThreshold otherwise.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        PhysicsGuard.NonNegative(speedThreshold, nameof(speedThreshold));
        if (stepsBelowThreshold < 1) throw new ArgumentOutOfRangeException(nameof(stepsBelowThreshold), stepsBelowThreshold, "At least one sub-step.");
        if (stepsAboveThreshold < 1) throw new ArgumentOutOfRangeException(nameof(stepsAboveThreshold), stepsAboveThreshold, "At least one sub-step.");
        _substeps = new VehicleSubsteps(speedThreshold, stepsBelowThreshold, stepsAboveThreshold);
        if (Attached != null) Attached.Substeps = _substeps;
    }

    internal void OnAttached(RigidBody rb)
    {
        if (_substeps != VehicleSubsteps.Default) rb.Substeps = _substeps;
    }

    protected internal override void OnEnable()
    {
        Physics = World.GetSystem<PhysicsWorld>();
        if (Physics == null)
        {
            World.Log.Warning($"WheelCollider on '{Name}' has no PhysicsWorld to join; it will not drive.");
            return;
        }
        Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        Physics?.Unregister(this);
        _grounded = false;
    }
}
