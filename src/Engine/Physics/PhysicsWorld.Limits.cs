using System.Globalization;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// No body moves faster than this (m/s). Nothing in the game comes near it (the fastest car tops out at 60 m/s); a
    /// body beyond it was flung by a fault, and one fault left alone feeds every body it touches next.
    /// </summary>
    public const float MaxBodySpeed = 100f;

    /// <summary>No body spins faster than this (rad/s), about 80 turns a second: a light thrown body spins fast, not this fast.</summary>
    public const float MaxBodyAngularSpeed = 500f;

    private readonly HashSet<int> _limitReported = new();

    /// <summary>Times a body was held to the limits (too fast, or not a number) since the world began.</summary>
    public int LimitInterventions { get; private set; }

    // After the solver: a body beyond the limits is slowed to them; a body whose pose or motion is not a number goes
    // back to the pose of the last step, at rest. Either way the log hears of it once per body.
    private void HoldBodiesToLimits()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            var position = body.Position;
            var orientation = body.Orientation;
            var velocity = body.Velocity;
            var angular = body.AngularVelocity;
            if (!IsFinite(position) || !IsFinite(velocity) || !IsFinite(angular) || !IsFinite(orientation))
            {
                var rotation = rb.SyncedRotation;
                body.Orientation = rotation.ToJitter();
                body.Position = (rb.SyncedPosition + Vector3.Transform(rb.ActualCenterOfMass, rotation)).ToJitter();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                ReportLimit(rb, "was not a number; put back where it was, at rest");
                continue;
            }
            float speed = velocity.Length();
            if (speed > MaxBodySpeed)
            {
                body.Velocity = velocity * (MaxBodySpeed / speed);
                ReportLimit(rb, $"moved at {Format(speed)} m/s; slowed to {Format(MaxBodySpeed)} m/s");
            }
            float spin = angular.Length();
            if (spin > MaxBodyAngularSpeed)
            {
                body.AngularVelocity = angular * (MaxBodyAngularSpeed / spin);
                ReportLimit(rb, $"spun at {Format(spin)} rad/s; slowed to {Format(MaxBodyAngularSpeed)} rad/s");
            }
        }
    }

    private void ReportLimit(RigidBody rb, string what)
    {
        LimitInterventions++;
        if (!_limitReported.Add(rb.Id)) return;
        World?.Log.Info($"Physics: the body of '{rb.SceneObject.Name}' {what}.");
    }

    private static string Format(float value) => value.ToString("F1", CultureInfo.InvariantCulture);

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
