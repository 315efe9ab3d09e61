using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    // The cast filters read these fields; delegates are made once so a cast allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _castMask;
    private bool _castTriggers;
    private JBody? _castIgnore;

    /// <summary>
    /// The nearest collider hit by a ray within maxDistance on the layers of layerMask. Triggers are skipped unless
    /// includeTriggers. The direction need not be normalised.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        PhysicsGuard.Finite(origin, nameof(origin));
        var dir = Direction(direction);
        float length = CastLength(maxDistance);
        ApplyPendingChanges();
        if (!CastRay(origin.ToJitter(), dir.ToJitter(), length, layerMask, includeTriggers, null, out var owner, out var normal, out float distance))
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(origin + dir * distance, normal.ToNumerics(), distance, owner);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>
    /// Sweeps a box (half extents, orientation) from center along direction and reports the first collider it touches.
    /// A box that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance,
        int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        PhysicsGuard.Finite(center, nameof(center));
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !float.IsFinite(halfExtents.X + halfExtents.Y + halfExtents.Z))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "A box cast needs finite half extents above zero.");
        var dir = Direction(direction);
        float length = CastLength(maxDistance);
        ApplyPendingChanges();
        _castMask = layerMask;
        _castTriggers = includeTriggers;
        _castIgnore = null;
        var half = halfExtents.ToJitter();
        var q = Quaternion.Normalize(orientation).ToJitter();
        var position = center.ToJitter();
        var sweep = dir.ToJitter();
        if (!_jitter.DynamicTree.SweepCastBox(in half, in q, in position, in sweep, length, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda) || OwnerOf(proxy) is not { } owner)
        {
            hit = default;
            return false;
        }
        // Jitter's sweep normal points from the box towards what it hit; report the surface normal facing the box.
        hit = new RaycastHit(pointB.ToNumerics(), -normal.ToNumerics(), lambda, owner);
        return true;
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion? orientation = null,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        BoxCast(center, halfExtents, direction, orientation ?? Quaternion.Identity, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>The ray cast behind the public one and the wheels: no checks, no allocation.</summary>
    internal bool CastRay(JVector origin, JVector unitDirection, float length, int layerMask, bool includeTriggers, JBody? ignore,
        out Collider collider, out JVector normal, out float distance)
    {
        _castMask = layerMask;
        _castTriggers = includeTriggers;
        _castIgnore = ignore;
        bool found = _jitter.DynamicTree.RayCast(origin, unitDirection, length, _rayPre, null, out var proxy, out normal, out distance);
        _castIgnore = null;
        if (found && OwnerOf(proxy) is { } owner)
        {
            collider = owner;
            return true;
        }
        collider = null!;
        return false;
    }

    // The colliders whose bounds cross the box around one body's wheel rays: one walk of the tree for all its wheels.
    private readonly List<IDynamicTreeProxy> _wheelGround = new();

    /// <summary>Gathers what the wheels of one body could stand on this step (their rays' bounds, a centimetre wider).</summary>
    internal void GatherWheelGround(List<WheelCollider> wheels, Vector3 up)
    {
        _wheelGround.Clear();
        var start = wheels[0].RayStart;
        var box = new JBoundingBox(start.ToJitter(), start.ToJitter());
        for (int i = 0; i < wheels.Count; i++)
        {
            var from = wheels[i].RayStart;
            JBoundingBox.AddPointInPlace(ref box, from.ToJitter());
            JBoundingBox.AddPointInPlace(ref box, (from - up * wheels[i].RayLength).ToJitter());
        }
        var margin = new JVector(0.01f);
        box.Min -= margin;
        box.Max += margin;
        _jitter.DynamicTree.Query(_wheelGround, in box);
    }

    /// <summary>
    /// The nearest hit of a wheel ray among the gathered colliders, as the tree's own ray cast finds it: the same exact
    /// test on each, the nearest below the length wins.
    /// </summary>
    internal bool CastWheelRay(JVector origin, JVector unitDirection, float length, int layerMask, JBody ignore,
        out Collider collider, out JVector normal, out float distance)
    {
        _castMask = layerMask;
        _castTriggers = false;
        _castIgnore = ignore;
        IDynamicTreeProxy? best = null;
        normal = JVector.Zero;
        distance = length;
        for (int i = 0; i < _wheelGround.Count; i++)
        {
            var proxy = _wheelGround[i];
            if (proxy is not IRayCastable castable || !Accepts(proxy)) continue;
            if (castable.RayCast(in origin, in unitDirection, out var n, out float lambda) && lambda < distance)
            {
                best = proxy;
                normal = n;
                distance = lambda;
            }
        }
        _castIgnore = null;
        if (best != null && OwnerOf(best) is { } owner)
        {
            collider = owner;
            return true;
        }
        collider = null!;
        normal = JVector.Zero;
        distance = 0f;
        return false;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        if (shape.IsTrigger && !_castTriggers) return false;
        if ((_castMask & (1 << shape.Layer)) == 0) return false;
        return _castIgnore == null || !ReferenceEquals(shape.RigidBody, _castIgnore);
    }

    private static Vector3 Direction(Vector3 direction)
    {
        PhysicsGuard.Finite(direction, nameof(direction));
        float length = direction.Length();
        if (length < 1e-12f) throw new ArgumentException("A cast needs a direction that is not zero.", nameof(direction));
        return direction / length;
    }

    private static float CastLength(float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A cast length must be zero or more.");
        return float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
    }
}
