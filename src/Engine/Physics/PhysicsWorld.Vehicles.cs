/*
 * Advances the wheels of each body just before Jitter's own step, while _stepping is set, so
 * structural changes stay queued throughout. For each body with wheels, StepVehicles begins every
 * wheel's step, finds ground, refreshes the mass shares if needed, then applies suspension and
 * tyres in sub-steps. UpdateSprungMass supplies those shares through scratch arrays that all
 * bodies reuse, so their contents mean nothing between calls.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private Vector2[] _sprungPoints = new Vector2[8];
    private int _vehicleSweep;
    private float[] _sprungMasses = new float[8];

    // Wheels of one body advance together, sub-step by sub-step, so each sees the others' impulses.
    private void StepVehicles(float dt)
    {
        float gravity = _jitter.Gravity.ToNumerics().Length();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var wheels = rb.Wheels;
            if (wheels.Count == 0) continue;
            var body = rb.Body!;
            rb.WheelsWoke = false;
            var origin = rb.Transform.Position;
            var rotation = rb.Transform.Rotation;
            var frame = new WheelCollider.BodyFrame(rb.Transform, origin, rotation, Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
            bool moved = false;
            for (int w = 0; w < wheels.Count; w++) moved |= wheels[w].BeginStep(in frame);
            GatherWheelGround(wheels, frame.Up);
            for (int w = 0; w < wheels.Count; w++) wheels[w].FindGround(this, body, in frame);
            // Shares depend on the mounts and the centre of mass, so they are recomputed only
            // after one may have changed, and before the suspension runs.
            if (moved || rb.SprungMassDirty) UpdateSprungMass(rb);

            if (body.MotionType == MotionType.Dynamic)
            {
                float g = body.AffectedByGravity ? gravity : 0f;
                int steps = rb.Substeps.StepsAt(body.Velocity.ToNumerics().Length());
                // Sub-steps split dt evenly: dt 0.02 with 4 steps gives h = 0.005.
                float h = dt / steps;
                for (int s = 0; s < steps; s++)
                {
                    // Each wheel sees the impulses of the wheels before it; alternating the order keeps that from
                    // turning into a steady pull to one side.
                    bool reverse = ((_vehicleSweep + s) & 1) != 0;
                    int count = wheels.Count;
                    // All wheels finish suspension before any tyre runs in this sub-step.
                    for (int k = 0; k < count; k++) wheels[reverse ? count - 1 - k : k].SubStepSuspension(body, h, g);
                    for (int k = 0; k < count; k++) wheels[reverse ? count - 1 - k : k].SubStepTyre(body, h);
                }
            }
            else
            {
                for (int w = 0; w < wheels.Count; w++) wheels[w].FollowGround(body, dt, gravity);
            }
            for (int w = 0; w < wheels.Count; w++) wheels[w].EndStep(dt);
        }
        // Flips the starting order for the next step: with 3 sub-steps, forward-reverse-forward is
        // followed by reverse-forward-reverse. Only the low bit matters, so integer wrap-around is
        // harmless.
        _vehicleSweep++;
    }

    /// <summary>Shares the body's mass out over its wheels by the lever rule about the centre of mass.</summary>
    internal void UpdateSprungMass(RigidBody rb)
    {
        if (_stepping && rb.Body == null) return;
        // Does nothing during a step. Outside one it may rebuild the body and set SprungMassDirty
        // again, so the flag is cleared afterwards.
        ApplyPendingChanges();
        rb.SprungMassDirty = false;
        var wheels = rb.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        // Both arrays grow together, so one length check covers both; 9 wheels give 18 slots.
        if (_sprungPoints.Length < n)
        {
            _sprungPoints = new Vector2[n * 2];
            _sprungMasses = new float[n * 2];
        }
        var t = rb.Transform;
        var com = rb.CenterOfMass;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var local = w.MountOnBody(t, out _);
            w.AnchorLocal = local;
            _sprungPoints[i] = new Vector2(local.X - com.X, local.Z - com.Z);
        }
        // Sliced to n, since later slots may hold another body's values.
        SprungMass.Solve(_sprungPoints.AsSpan(0, n), rb.Mass, _sprungMasses.AsSpan(0, n));
        for (int i = 0; i < n; i++) wheels[i].SetSprungMass(_sprungMasses[i]);
    }
}
