using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// The physics baseline: a bare Jitter2 world with the bodies and shapes of <see cref="PhysicsBenchmarks"/>' road
/// (ten static 480 m tiles, ten static trigger boxes that collide with nothing, one box hull per car), stepped with the
/// same solver settings and nothing else: no wheel colliders, no engine bookkeeping, no contact callbacks.
/// The hulls cruise along the road without gravity, as the wheels would carry them clear of it.
/// </summary>
public sealed class BareJitterRoad : IDisposable
{
    private const float CruiseSpeed = 20f;
    private readonly JWorld _world = new();

    private sealed class TriggersPassThrough(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !IsTrigger(a) && !IsTrigger(b) && (inner?.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration) ?? true);

        private static bool IsTrigger(RigidBodyShape s) => ReferenceEquals(s.RigidBody?.Tag, Trigger);
    }

    private static readonly object Trigger = new();

    public BareJitterRoad(int cars)
    {
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.SubstepCount = 1;
        _world.SolverIterations = (8, 4);
        _world.NarrowPhaseFilter = new TriggersPassThrough(_world.NarrowPhaseFilter);
        for (int i = 0; i < 10; i++)
        {
            float z = 240f + 480f * i;
            AddStatic(new BoxShape(20f, 1f, 480f), new JVector(0f, -0.5f, z), null);
            AddStatic(new BoxShape(20f, 3f, 2f), new JVector(0f, 1.5f, z), Trigger);
        }
        var hull = new Engine.Physics.CarRigSettings();
        for (int i = 0; i < cars; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(hull.HullSize.X, hull.HullSize.Y, hull.HullSize.Z),
                new JVector(hull.HullCenter.X, hull.HullCenter.Y, hull.HullCenter.Z)));
            body.SetMassInertia(hull.Mass);
            body.Position = new JVector(-6f + 3f * (i % 5), hull.RestHeight, 10f + 12f * (i / 5));
            body.AffectedByGravity = false;
            body.Velocity = new JVector(0f, 0f, CruiseSpeed);
        }
    }

    private void AddStatic(RigidBodyShape shape, JVector position, object? tag)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = MotionType.Static;
        body.Tag = tag;
    }

    public void Step(float seconds) => _world.Step(seconds, multiThread: false);

    public void Dispose() => _world.Dispose();
}
