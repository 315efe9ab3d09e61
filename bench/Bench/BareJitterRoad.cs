using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// The physics baseline: a bare Jitter2 world with the bodies and shapes of <see cref="PhysicsBenchmarks"/>' road
/// (ten static 480 m tiles, ten static trigger boxes that collide with nothing, one box hull per car), stepped with the
/// same solver settings (the deterministic solver a seeded run needs) and nothing else: no engine bookkeeping, no
/// contact callbacks. Each car casts its four suspension rays down from its wheel mounts before the step, against the
/// road only, as the wheels do; the hulls cruise along the road without gravity, as the wheels would carry them clear of it.
/// </summary>
public sealed class BareJitterRoad : IDisposable
{
    private const float CruiseSpeed = 20f;
    private readonly JWorld _world = new();
    private readonly List<RigidBody> _cars = new();
    private readonly JVector[] _mounts;
    private readonly float _rayLength;
    private readonly DynamicTree.RayCastFilterPre _roadOnly;

    /// <summary>Rays that found the road in the last step: the casts cannot be optimised away.</summary>
    public int Hits { get; private set; }

    private sealed class TriggersPassThrough(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !IsTrigger(a) && !IsTrigger(b) && (inner?.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration) ?? true);

        private static bool IsTrigger(RigidBodyShape s) => ReferenceEquals(s.RigidBody?.Tag, Trigger);
    }

    private static readonly object Trigger = new();
    private static readonly object Road = new();

    public BareJitterRoad(int cars)
    {
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.SubstepCount = 1;
        _world.SolverIterations = (8, 4);
        _world.SolveMode = SolveMode.Deterministic;
        _world.NarrowPhaseFilter = new TriggersPassThrough(_world.NarrowPhaseFilter);
        _roadOnly = proxy => proxy is RigidBodyShape { RigidBody.Tag: var tag } && ReferenceEquals(tag, Road);
        for (int i = 0; i < 10; i++)
        {
            float z = 240f + 480f * i;
            AddStatic(new BoxShape(20f, 1f, 480f), new JVector(0f, -0.5f, z), Road);
            AddStatic(new BoxShape(20f, 3f, 2f), new JVector(0f, 1.5f, z), Trigger);
        }
        var hull = new Engine.Physics.CarRigSettings();
        _mounts =
        [
            new JVector(hull.HalfTrack, hull.WheelMountY, hull.FrontAxleZ), new JVector(-hull.HalfTrack, hull.WheelMountY, hull.FrontAxleZ),
            new JVector(hull.HalfTrack, hull.WheelMountY, hull.RearAxleZ), new JVector(-hull.HalfTrack, hull.WheelMountY, hull.RearAxleZ),
        ];
        _rayLength = hull.SuspensionDistance + hull.WheelRadius;
        for (int i = 0; i < cars; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(hull.HullSize.X, hull.HullSize.Y, hull.HullSize.Z),
                new JVector(hull.HullCenter.X, hull.HullCenter.Y, hull.HullCenter.Z)));
            body.SetMassInertia(hull.Mass);
            body.Position = new JVector(-6f + 3f * (i % 5), hull.RestHeight, 10f + 12f * (i / 5));
            body.AffectedByGravity = false;
            body.Velocity = new JVector(0f, 0f, CruiseSpeed);
            _cars.Add(body);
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

    public void Step(float seconds)
    {
        int hits = 0;
        for (int i = 0; i < _cars.Count; i++)
        {
            var body = _cars[i];
            var down = JVector.Transform(-JVector.UnitY, body.Orientation);
            for (int w = 0; w < _mounts.Length; w++)
            {
                var origin = body.Position + JVector.Transform(_mounts[w], body.Orientation);
                if (_world.DynamicTree.RayCast(origin, down, _rayLength, _roadOnly, null, out _, out _, out _)) hits++;
            }
        }
        Hits = hits;
        _world.Step(seconds, multiThread: false);
    }

    public void Dispose() => _world.Dispose();
}
