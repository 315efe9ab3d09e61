using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class WheelCollider
{
    // Below this contact speed the slip ratio is measured against it, so a standing wheel does not divide by zero.
    private const float MinimumSlipSpeed = 0.1f;

    [NotCloned] private float _angularVelocity;
    [NotCloned] private float _spinAngle;
    [NotCloned] private float _compression;
    [NotCloned] private bool _grounded;
    [NotCloned] private WheelHit _hit;
    [NotCloned] private float _sprungMass;
    [NotCloned] internal Vector3 AnchorLocal;

    // Per physics step: contact frame, scaled sizes and the body's effective masses at the force point.
    [NotCloned] private Vector3 _up;
    [NotCloned] private Vector3 _forward;
    [NotCloned] private Vector3 _sideways;
    [NotCloned] private Vector3 _groundNormal;
    [NotCloned] private Vector3 _contactPoint;
    [NotCloned] private Vector3 _forcePoint;
    // The two points relative to the body's centre of mass: the body does not move while its wheels push it.
    [NotCloned] private JVector _forceArm;
    [NotCloned] private JVector _contactArm;
    [NotCloned] private float _travel;
    [NotCloned] private float _wheelRadius;
    [NotCloned] private float _inertia;
    [NotCloned] private float _forwardMass;
    [NotCloned] private float _sidewaysMass;
    [NotCloned] private float _loadImpulse;
    [NotCloned] private float _subStepLoad;
    [NotCloned] private float _forwardSlipSum;
    [NotCloned] private float _sidewaysSlipSum;
    [NotCloned] private int _subSteps;
    [NotCloned] private float _forwardImpulse;
    [NotCloned] private float _sidewaysImpulse;
    [NotCloned] private float _forwardSlip;
    [NotCloned] private float _sidewaysSlip;
    [NotCloned] private JBody? _groundBody;
    [NotCloned] private Collider? _groundCollider;

    internal void SetSprungMass(float mass) => _sprungMass = mass;

    /// <summary>Tyre force along the rolling direction in the last physics step (N), as applied to the body.</summary>
    internal float ForwardForce => _lastForwardForce;

    internal float SidewaysForce => _lastSidewaysForce;

    [NotCloned] private float _lastForwardForce;
    [NotCloned] private float _lastSidewaysForce;

    /// <summary>The pose of the body the wheels ride on, worked out once per step for all of them.</summary>
    internal readonly record struct BodyFrame(Transform Body, Vector3 Origin, Quaternion Rotation, Vector3 Up, Vector3 Forward);

    /// <summary>Places this step's suspension ray (<see cref="RayStart"/>, down the body's −Y for <see cref="RayLength"/>); true when the mount moved on the body.</summary>
    internal bool BeginStep(in BodyFrame frame)
    {
        var local = MountOnBody(frame.Body, out float scale);
        _travel = _suspensionDistance * scale;
        _wheelRadius = _radius * scale;
        _inertia = 0.5f * _mass * _wheelRadius * _wheelRadius;

        bool moved = Vector3.DistanceSquared(local, AnchorLocal) > 1e-10f;
        AnchorLocal = local;

        _up = frame.Up;
        _anchor = frame.Origin + Vector3.Transform(local, frame.Rotation);
        return moved;
    }

    /// <summary>
    /// The wheel centre at full compression in the body's frame (along its axes from its origin, in metres), and the
    /// wheel's y scale, from the local poses between the wheel and the body. It is the same wherever the body is: a
    /// round trip through world space is only as exact as floats are that far out, and a few hundred metres from the
    /// origin it would make a still mount look moved every step.
    /// </summary>
    internal Vector3 MountOnBody(Transform body, out float scaleY)
    {
        var p = _center;
        float chainScale = 1f;
        for (var t = Transform; t != body && t != null; t = t.Parent)
        {
            var s = t.LocalScale;
            p = t.LocalPosition + Vector3.Transform(p * s, t.LocalRotation);
            chainScale *= s.Y;
        }
        var bodyScale = body.LossyScale;
        scaleY = MathF.Abs(chainScale * bodyScale.Y);
        return p * bodyScale;
    }

    [NotCloned] private Vector3 _anchor;

    internal Vector3 RayStart => _anchor;

    internal float RayLength => _travel + _wheelRadius;

    /// <summary>
    /// Finds the ground under the wheel among the colliders the physics world gathered around the body's rays and
    /// sets up this step's contact frame.
    /// </summary>
    internal void FindGround(PhysicsWorld physics, JBody body, in BodyFrame frame)
    {
        var anchor = _anchor;
        var forward = frame.Forward;
        if (_steerAngle != 0f) forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(_up, _steerAngle * (MathF.PI / 180f)));

        int mask = physics.CollisionMatrix.MaskOfLayer(SceneObject.Layer);
        _groundBody = null;
        _groundCollider = null;
        if (physics.CastWheelRay(anchor.ToJitter(), (-_up).ToJitter(), _travel + _wheelRadius, mask, body, out var ground, out var normal, out float distance))
        {
            _grounded = true;
            _compression = Math.Clamp(_travel - (distance - _wheelRadius), 0f, _travel);
            _contactPoint = anchor - _up * distance;
            var n = normal.ToNumerics();
            _groundNormal = n.LengthSquared() > 0.5f ? Vector3.Normalize(n) : _up;
            var f = forward - _groundNormal * Vector3.Dot(forward, _groundNormal);
            _forward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : forward;
            _sideways = Vector3.Cross(_groundNormal, _forward);
            _groundCollider = ground;
            if (ground.Attached?.Body is { } gb && gb.MotionType != MotionType.Static) _groundBody = gb;
        }
        else
        {
            _grounded = false;
            _compression = 0f;
            _forward = forward;
            _sideways = Vector3.Cross(_up, forward);
        }

        float restDrop = _travel * (1f - _suspensionSpring.TargetPosition);
        _forcePoint = anchor - _up * (restDrop + _wheelRadius - _forceAppPointDistance);
        _forceArm = _forcePoint.ToJitter() - body.Position;
        _contactArm = _contactPoint.ToJitter() - body.Position;
        _forwardMass = InverseMassAt(body, _forceArm, _forward);
        _sidewaysMass = InverseMassAt(body, _forceArm, _sideways);
        _loadImpulse = 0f;
        _forwardSlipSum = 0f;
        _sidewaysSlipSum = 0f;
        _subSteps = 0;
        _forwardImpulse = 0f;
        _sidewaysImpulse = 0f;
    }

    // How much a unit impulse along direction at a point (r from the centre of mass) changes the point's velocity along it.
    private static float InverseMassAt(JBody body, JVector r, Vector3 direction)
    {
        if (body.MotionType != MotionType.Dynamic) return 0f;
        var d = direction.ToJitter();
        var rd = JVector.Cross(r, d);
        ref var data = ref body.Data;
        var turned = JVector.Transform(rd, data.InverseInertiaWorld);
        return 1f / body.Mass + JVector.Dot(rd, turned);
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point)
    {
        var r = point.ToJitter() - body.Position;
        return (body.Velocity + JVector.Cross(body.AngularVelocity, r)).ToNumerics();
    }

    // Velocity of the wheel's point at arm (from the body's centre of mass) relative to the ground under it.
    private Vector3 ContactVelocity(JBody body, in JVector arm, Vector3 point)
    {
        ref var data = ref body.Data;
        var v = (data.Velocity + JVector.Cross(data.AngularVelocity, arm)).ToNumerics();
        return _groundBody == null ? v : v - PointVelocity(_groundBody, point);
    }

    /// <summary>
    /// First half of a sub-step: the suspension impulse. All wheels of a body push before any tyre reads its slip,
    /// so one wheel's push (which rolls the body a little) never shows up as sideways slip at another.
    /// </summary>
    internal void SubStepSuspension(JBody body, float h, float gravity)
    {
        if (!_grounded) return;
        // load = m_s·g + k·(x − t·D) + c·ẋ, never pulling.
        var spring = _suspensionSpring;
        float compressionSpeed = -Vector3.Dot(ContactVelocity(body, _forceArm, _forcePoint), _up);
        float load = _sprungMass * gravity + spring.Spring * (_compression - spring.TargetPosition * _travel) + spring.Damper * compressionSpeed;
        _subStepLoad = MathF.Max(0f, load);
        _loadImpulse += _subStepLoad * h;
        Push(body, _up * (_subStepLoad * h));
    }

    /// <summary>Second half of a sub-step: tyre forces along and across the wheel, and the wheel's spin.</summary>
    internal void SubStepTyre(JBody body, float h)
    {
        if (!_grounded)
        {
            SpinFree(h);
            return;
        }
        float load = _subStepLoad;

        // Rolling direction, solved with the drive torque in one semi-implicit step: the slip velocity u = vx − ω·r after
        // the tyre impulse J is u₀ − h·T·r/I + J·K, and J = h·F(u) is linearised about the slip at the start of the
        // sub-step. A light wheel under a big load then stays stable at any step.
        var v = ContactVelocity(body, _contactArm, _contactPoint);
        float vx = Vector3.Dot(v, _forward);
        float reference = MathF.Max(MathF.Abs(vx), MinimumSlipSpeed);
        float r = _wheelRadius;
        float slipSpeed = vx - _angularVelocity * r;
        float grip = _forwardFriction.Evaluate(slipSpeed / reference, out float slope);
        float force = -Sign(slipSpeed) * grip * load;
        // −dF/du; only the rising part of the curve stabilises, the falling part is taken explicitly.
        float stiffness = MathF.Max(0f, slope) * load / reference;
        float combined = _forwardMass + r * r / _inertia;
        // Rolling resistance joins the drive torque while the wheel turns; near standstill it holds like a brake.
        float resistance = _rollingResistance * load * r;
        bool rolling = MathF.Abs(_angularVelocity) > h * resistance / _inertia;
        float torque = rolling ? _motorTorque - Sign(_angularVelocity) * resistance : _motorTorque;
        float spinUp = h * torque * r / _inertia;
        float impulse = h * (force + stiffness * spinUp) / (1f + h * stiffness * combined);
        // Friction never drives the slip past zero, and never beats the curve's peak.
        float freeSlip = slipSpeed - spinUp;
        float limit = MathF.Min(MathF.Abs(freeSlip) / combined, h * _forwardFriction.Peak * load);
        impulse = freeSlip > 0f ? Math.Clamp(impulse, -limit, 0f) : Math.Clamp(impulse, 0f, limit);
        _angularVelocity = Brake(_angularVelocity + h * torque / _inertia - r * impulse / _inertia, h, rolling ? _brakeTorque : _brakeTorque + resistance);
        _forwardSlipSum += (vx + impulse * _forwardMass - _angularVelocity * r) / reference;
        _forwardImpulse += impulse;
        Push(body, _forward * impulse);

        // Sideways: slip angle atan(vy / |vx|), the same semi-implicit form against the body's effective mass.
        float vy = Vector3.Dot(ContactVelocity(body, _contactArm, _contactPoint), _sideways);
        float ratio = vy / reference;
        float angle = MathF.Atan(ratio);
        float sideGrip = _sidewaysFriction.Evaluate(angle, out float sideSlope);
        float dAngle = 1f / (reference * (1f + ratio * ratio));
        float side = -Sign(vy) * sideGrip * load * h / (1f + h * MathF.Max(0f, sideSlope) * load * dAngle * _sidewaysMass);
        if (_sidewaysMass > 0f)
        {
            float sideLimit = MathF.Abs(vy) / _sidewaysMass;
            side = Math.Clamp(side, -sideLimit, sideLimit);
        }
        _sidewaysSlipSum += MathF.Atan((vy + side * _sidewaysMass) / reference);
        _subSteps++;
        _sidewaysImpulse += side;
        Push(body, _sideways * side);
    }

    // Jitter's ApplyImpulse, on the arm worked out once a step: the same arithmetic, without finding the arm again
    // and waking the body for every one of a step's dozen pushes (the first wakes it).
    private void Push(JBody body, Vector3 impulse)
    {
        var j = impulse.ToJitter();
        if (MathHelper.CloseToZero(in j)) return;
        var rb = Attached;
        if (rb is not { WheelsWoke: true })
        {
            body.SetActivationState(true);
            if (rb != null) rb.WheelsWoke = true;
        }
        ref var data = ref body.Data;
        var turn = JVector.Cross(in _forceArm, in j);
        data.Velocity += JVector.Multiply(in j, in data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(in turn, in data.InverseInertiaWorld);
        if (_groundBody is { MotionType: MotionType.Dynamic } ground)
        {
            var back = -j;
            var at = _forcePoint.ToJitter();
            ground.ApplyImpulse(in back, in at);
        }
    }

    // Math.Sign without its exception: a slip that is not a number pushes nothing, and the body's limits catch it.
    private static float Sign(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;

    private void SpinFree(float h) => _angularVelocity = Brake(_angularVelocity + h * _motorTorque / _inertia, h, _brakeTorque);

    // Brake (and rolling resistance) take spin away and never reverse it.
    private float Brake(float spin, float h, float torque)
    {
        if (torque <= 0f) return spin;
        float stop = h * torque / _inertia;
        return MathF.Abs(spin) <= stop ? 0f : spin - MathF.Sign(spin) * stop;
    }

    /// <summary>A wheel on a kinematic body rolls with the ground, pushes nothing and reports its share of the weight.</summary>
    internal void FollowGround(JBody body, float dt, float gravity)
    {
        if (!_grounded)
        {
            SpinFree(dt);
            return;
        }
        float vx = Vector3.Dot(ContactVelocity(body, _contactArm, _contactPoint), _forward);
        _angularVelocity = _wheelRadius > 0f ? vx / _wheelRadius : 0f;
        _forwardSlip = 0f;
        _sidewaysSlip = 0f;
        _loadImpulse = _sprungMass * gravity * dt;
    }

    internal void EndStep(float dt)
    {
        // Slips are averaged over the sub-steps: within a step they ripple with the step's gravity and the other wheels.
        _forwardSlip = _subSteps > 0 ? _forwardSlipSum / _subSteps : _forwardSlip;
        _sidewaysSlip = _subSteps > 0 ? _sidewaysSlipSum / _subSteps : _sidewaysSlip;
        _lastForwardForce = _forwardImpulse / dt;
        _lastSidewaysForce = _sidewaysImpulse / dt;
        _spinAngle = Engine.Mathematics.GameMath.Repeat(_spinAngle + _angularVelocity * dt * (180f / MathF.PI), 360f);
        _hit = _grounded
            ? new WheelHit(_contactPoint, _groundNormal, _forward, _sideways, _loadImpulse / dt, _forwardSlip, _sidewaysSlip, _groundCollider!)
            : default;
        if (!_grounded) { _forwardSlip = 0f; _sidewaysSlip = 0f; }
    }
}
