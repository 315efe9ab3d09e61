using System.Numerics;
using Engine.Core;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotionType = Jitter2.Dynamics.MotionType;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics control: the object follows the simulation after every physics step, and moving its
/// transform from game code moves the body (a teleport). The colliders on this object and below it make its shape.
/// Velocities are world-space (m/s, rad/s); the centre of mass is in the object's local frame (metres, unscaled) and
/// defaults to the centroid of the solid colliders until set.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _canSleep = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    internal VehicleSubsteps Substeps = VehicleSubsteps.Default;

    [NotCloned] internal PhysicsWorld? Physics;
    [NotCloned] internal JBody? Body;
    // The body a pooled object had, kept (shapeless, static, asleep) while it waits in its pool.
    [NotCloned, KeptByPool] internal JBody? KeptBody;
    [NotCloned] internal int Id;
    // Sized at the clone (most bodies have a few colliders): a pooled clone's first life then adds without growing.
    [NotCloned] internal List<Collider> Colliders = new(4);
    [NotCloned] internal List<WheelCollider> Wheels = new();
    [NotCloned] internal bool ShapesDirty;
    [NotCloned] internal bool SprungMassDirty;
    // Set by the first wheel push of a step, which wakes the body (a dozen follow).
    [NotCloned] internal bool WheelsWoke;
    [NotCloned] internal Vector3 ActualCenterOfMass;
    [NotCloned] internal JSymmetricMatrix InertiaPerKilogram = JSymmetricMatrix.Identity;
    [NotCloned] internal Vector3 SyncedPosition;
    [NotCloned] internal Quaternion SyncedRotation;
    // The transform's pose version at the last sync: equal, and game code has not moved the object since.
    [NotCloned] internal int SyncedPoseVersion;

    public float Mass
    {
        get => _mass;
        set
        {
            PhysicsGuard.Positive(value, nameof(Mass));
            if (_mass == value) return;
            _mass = value;
            if (Body != null) Physics!.ApplyMass(this);
        }
    }

    /// <summary>Centre of mass in the object's local frame. Setting the same value again costs nothing.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : ActualCenterOfMass;
        set
        {
            PhysicsGuard.Finite(value, nameof(CenterOfMass));
            if (_centerOfMassSet && _centerOfMass == value) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            Physics?.MarkShapesDirty(this);
        }
    }

    internal bool HasExplicitCenterOfMass => _centerOfMassSet;

    /// <summary>Goes back to the centroid of the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        Physics?.MarkShapesDirty(this);
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            PhysicsGuard.Finite(value, nameof(Velocity));
            _velocity = value;
            if (Body != null) Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            PhysicsGuard.Finite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and collisions but still pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) Physics!.ApplyMotionType(this);
        }
    }

    internal JMotionType MotionType => _isKinematic ? JMotionType.Kinematic : JMotionType.Dynamic;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + drag·step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = PhysicsGuard.NonNegative(value, nameof(Drag));
            Physics?.ApplyDamping(this);
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = PhysicsGuard.NonNegative(value, nameof(AngularDrag));
            Physics?.ApplyDamping(this);
        }
    }

    /// <summary>World position of the object; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = PhysicsGuard.Finite(value, nameof(Position));
            Physics?.PushPose(this);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Physics?.PushPose(this);
        }
    }

    /// <summary>
    /// Whether the body may fall asleep once it comes to rest. Off, it stays simulated whatever touches it (or does not):
    /// a body hung up with nothing pushing it would otherwise sleep until something wakes it.
    /// </summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            if (_canSleep == value) return;
            _canSleep = value;
            if (Body != null) ApplySleeping(Body);
        }
    }

    internal void ApplySleeping(JBody body)
    {
        body.DeactivationTime = _canSleep ? DefaultTimeToSleep : NeverSleeps;
        if (!_canSleep && !body.IsActive) body.SetActivationState(true);
    }

    // Jitter2's own default; a century of stillness stands for never.
    private static readonly TimeSpan DefaultTimeToSleep = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan NeverSleeps = TimeSpan.FromDays(36500);

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsGuard.Finite(force, nameof(force));
        if (!CanBePushed(out var body)) return;
        var impulse = ToImpulse(force, mode).ToJitter();
        body.ApplyImpulse(in impulse);
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        PhysicsGuard.Finite(force, nameof(force));
        PhysicsGuard.Finite(position, nameof(position));
        if (!CanBePushed(out var body)) return;
        var impulse = ToImpulse(force, mode).ToJitter();
        var at = position.ToJitter();
        body.ApplyImpulse(in impulse, in at);
    }

    /// <summary>Torque about world axes (N·m, or N·m·s as an impulse).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsGuard.Finite(torque, nameof(torque));
        if (!CanBePushed(out var body)) return;
        float step = World.Time.FixedDeltaTime;
        var change = torque.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                change *= step;
                change = JVector.Transform(change, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.Impulse:
                change = JVector.Transform(change, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.Acceleration:
                change *= step;
                break;
        }
        body.AngularVelocity += change;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private Vector3 ToImpulse(Vector3 value, ForceMode mode)
    {
        float step = World.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => value * step,
            ForceMode.Impulse => value,
            ForceMode.Acceleration => value * (step * _mass),
            ForceMode.VelocityChange => value * _mass,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode."),
        };
    }

    private bool CanBePushed(out JBody body)
    {
        body = Body!;
        return Body != null && !_isKinematic;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        Physics = World.GetSystem<PhysicsWorld>();
        if (Physics == null)
        {
            World.Log.Warning($"RigidBody on '{Name}' has no PhysicsWorld to join; it will not move.");
            return;
        }
        Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Body != null)
        {
            // Keep the motion so a re-enabled body carries on where it stopped.
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }
        Physics?.Unregister(this);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
