using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The rigid-body simulation of one world (Jitter2 inside). Each fixed step, in <see cref="OnSimulate"/>: apply queued
/// changes (new bodies and colliders, rebuilt shapes), move bodies whose objects game code moved, step the wheel
/// colliders, step the simulation, copy body poses back to their objects, then deliver trigger and collision contacts.
/// Structural changes never happen inside the simulation step: they wait for the next <see cref="ApplyPendingChanges"/>.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    private readonly JWorld _jitter;
    // Room for a busy level's bodies and shapes from the start: spawns then never grow these.
    private const int UsualBodies = 128;
    private const int UsualColliders = 512;

    private readonly List<RigidBody> _bodies = new(UsualBodies);
    private readonly List<Collider> _colliders = new(UsualColliders);
    private readonly List<Collider> _staticColliders = new(UsualBodies);
    private readonly List<WheelCollider> _wheels = new(UsualBodies);
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(UsualColliders);
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> _pairFilter;
    private bool _attachmentsDirty;
    private bool _anyDirty;
    private bool _stepping;
    private int _matrixVersion;
    private float _dampingStep = GameTime.DefaultFixedStep;
    private int _nextId;

    public PhysicsWorld()
    {
        _jitter = new JWorld();
        _jitter.Gravity = new JVector(0f, -GameMath.StandardGravity, 0f);
        _jitter.SubstepCount = 1;
        _jitter.SolverIterations = (8, 4);
        // The regular solver reorders contacts for the cache, and that order differs from process to process even on
        // one thread: the same seed then drifts apart after a few thousand steps. A seeded run must replay exactly.
        _jitter.SolveMode = Jitter2.SolveMode.Deterministic;
        WarmUpContactPools();
        _pairFilter = AcceptPair;
        _jitter.DynamicTree.Filter = _pairFilter;
        _beginCollide = OnBeginCollide;
        _narrowPhase = new ContactFilter(this, _jitter.NarrowPhaseFilter);
        _jitter.NarrowPhaseFilter = _narrowPhase;
        _rayPre = RayPreFilter;
        _sweepPre = SweepPreFilter;
    }

    /// <summary>Adds a physics world to a world (the usual set-up for the game and for tests).</summary>
    public static PhysicsWorld AddTo(World world) => world.GetSystem<PhysicsWorld>() ?? world.AddSystem(new PhysicsWorld());

    public CollisionMatrix CollisionMatrix { get; } = new();

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = PhysicsGuard.Finite(value, nameof(Gravity)).ToJitter();
    }

    /// <summary>Bodies may fall asleep when they come to rest (a sleeping body costs nothing until touched).</summary>
    public bool AllowSleeping
    {
        get => _jitter.AllowDeactivation;
        set => _jitter.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Managed bytes allocated on the frame thread inside Jitter's own steps since this world began (Jitter grows its
    /// contact bookkeeping on a new peak, and it cannot be sized from outside): a frame's bytes apart from these are the
    /// engine's and the game's.
    /// </summary>
    public long SolverBytesAllocated { get; private set; }
    public int ColliderCount => _colliders.Count;

    internal JWorld Jitter => _jitter;

    // ---- the fixed step ----

    protected internal override void OnSimulate(float fixedStep)
    {
        ApplyPendingChanges();
        if (fixedStep != _dampingStep)
        {
            _dampingStep = fixedStep;
            for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
        }
        PushMovedObjects();
        BeginContactStep();
        _stepping = true;
        try
        {
            StepVehicles(fixedStep);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _jitter.Step(fixedStep, multiThread: false);
            SolverBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            _stepping = false;
        }
        HoldBodiesToLimits();
        PullBodyPoses();
        DeliverContacts();
    }

    protected internal override void OnDetached()
    {
        _jitter.Dispose();
    }

    // ---- registration (called by the components) ----

    internal void Register(RigidBody rb)
    {
        if (rb.Body != null) return;
        var kept = TakeKept(ref rb.KeptBody);
        var body = kept ?? _jitter.CreateRigidBody();
        body.Tag = rb;
        body.Friction = 0.5f;
        rb.Body = body;
        rb.Id = ++_nextId;
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.MotionType;
        if (kept != null)
        {
            // Back from its pool: as a new body would be, awake and with the sleep setting of this clone.
            rb.ApplySleeping(body);
            if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
        }
        else if (!rb.CanSleep)
        {
            rb.ApplySleeping(body);
        }
        body.BeginCollide += _beginCollide;
        ApplyDamping(rb);
        rb.ShapesDirty = true;
        _bodies.Add(rb);
        _attachmentsDirty = true;
        _anyDirty = true;
        // Whatever version it kept from an earlier life, this first sync compares the pose itself.
        rb.SyncedPoseVersion = rb.Transform.PoseVersion - 1;
        PushPose(rb);
        body.Velocity = rb.StoredVelocity.ToJitter();
        body.AngularVelocity = rb.StoredAngularVelocity.ToJitter();
    }

    internal void Unregister(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            c.Attached = null;
            c.Shape = null;
        }
        rb.Colliders.Clear();
        for (int i = 0; i < rb.Wheels.Count; i++) rb.Wheels[i].Attached = null;
        rb.Wheels.Clear();
        foreach (var shape in body.Shapes) _shapeOwners.Remove(shape.ShapeId);
        body.BeginCollide -= _beginCollide;
        if (GoesToPool(rb.SceneObject))
        {
            for (int i = 0; i < body.Shapes.Count; i++)
            {
                if (body.Shapes[i] is ColliderShape kept) Keep(kept);
            }
            rb.KeptBody = Park(body);
        }
        else
        {
            _jitter.Remove(body);
        }
        rb.Body = null;
        _bodies.Remove(rb);
        // Its colliders now belong to a body further up, or become static.
        _attachmentsDirty = true;
        _anyDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Id = ++_nextId;
        _colliders.Add(c);
        _attachmentsDirty = true;
        _anyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        // Takes the shape out of the simulation at once and marks the former body for a rebuild,
        // so that its mass distribution no longer counts this collider.
        Detach(c);
        c.Registered = false;
        _colliders.Remove(c);
    }

    internal void Register(WheelCollider w)
    {
        if (w.Registered) return;
        w.Registered = true;
        _wheels.Add(w);
        _attachmentsDirty = true;
        _anyDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        if (!w.Registered) return;
        w.Registered = false;
        if (w.Attached != null)
        {
            w.Attached.Wheels.Remove(w);
            // The remaining wheels must carry the whole mass between them. StepVehicles checks
            // this flag itself, so _anyDirty is not needed.
            w.Attached.SprungMassDirty = true;
            w.Attached = null;
        }
        _wheels.Remove(w);
    }

    internal void MarkGeometryChanged(Collider c)
    {
        if (!c.Registered) return;
        // A body is rebuilt as a whole, because one changed collider shifts the centroid and
        // inertia. For a static collider the null Shape is itself the request: ApplyPendingChanges
        // looks for it, and the old static body stays in place until RebuildStatic replaces it.
        if (c.Attached != null) c.Attached.ShapesDirty = true;
        else c.Shape = null;
        _anyDirty = true;
    }

    internal void MarkShapesDirty(RigidBody rb)
    {
        if (rb.Body == null) return;
        rb.ShapesDirty = true;
        _anyDirty = true;
    }

    // ---- applying queued changes ----

    /// <summary>Builds what components asked for since the last step: attachments, shapes, centres of mass, pair filters.</summary>
    public void ApplyPendingChanges()
    {
        // The flags stay set, so work asked for during the step is done by the next call after it.
        if (_stepping) return;
        if (_matrixVersion != CollisionMatrix.Version)
        {
            _matrixVersion = CollisionMatrix.Version;
            // Reassigning the filter makes the tree re-evaluate every candidate pair.
            _jitter.DynamicTree.Filter = _pairFilter;
        }
        if (!_anyDirty) return;
        // Cleared before the work because Detach can set it again. The next call then makes one
        // more pass, which finds nothing to build unless something else has changed.
        _anyDirty = false;
        if (_attachmentsDirty)
        {
            _attachmentsDirty = false;
            // Must precede the rebuilds below: a collider that changes owner marks the bodies it
            // leaves and joins, or ends up static with a null Shape. The loop is unaffected by
            // Detach, which edits the lists of owners but not _colliders.
            for (int i = 0; i < _colliders.Count; i++) ResolveAttachment(_colliders[i]);
            for (int i = 0; i < _wheels.Count; i++) ResolveAttachment(_wheels[i]);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].ShapesDirty) RebuildBody(_bodies[i]);
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            // A null Shape means either a collider that has just become static or one whose
            // geometry changed.
            if (_staticColliders[i].Shape == null) RebuildStatic(_staticColliders[i]);
        }
    }

    private static RigidBody? FindBody(Transform from)
    {
        // Starts at the object itself and walks up. A RigidBody without a Jitter body, such as a
        // disabled one, is passed over, so its colliders go to a body further up or become static.
        for (var t = from; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    private void ResolveAttachment(Collider c)
    {
        var rb = FindBody(c.Transform);
        if (rb != null && rb == c.Attached) return;
        // Already static with a body built, so there is nothing to do. A collider still waiting
        // for its static body goes on; Detach takes it off the static list first, so it is not
        // listed twice.
        if (rb == null && c.Attached == null && c.StaticBody != null) return;
        Detach(c);
        if (rb != null)
        {
            c.Attached = rb;
            rb.Colliders.Add(c);
            rb.ShapesDirty = true;
        }
        else
        {
            _staticColliders.Add(c);
        }
    }

    private void Detach(Collider c)
    {
        bool toPool = GoesToPool(c.SceneObject);
        if (c.Attached != null)
        {
            var rb = c.Attached;
            rb.Colliders.Remove(c);
            if (c.Shape != null && rb.Body != null)
            {
                _shapeOwners.Remove(c.Shape.ShapeId);
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                if (toPool) Keep(c.Shape);
            }
            rb.ShapesDirty = true;
            _anyDirty = true;
            c.Attached = null;
        }
        if (c.StaticBody != null)
        {
            if (c.Shape != null) _shapeOwners.Remove(c.Shape.ShapeId);
            if (toPool)
            {
                if (c.Shape != null) Keep(c.Shape);
                c.KeptStaticBody = Park(c.StaticBody);
            }
            else
            {
                _jitter.Remove(c.StaticBody);
            }
            c.StaticBody = null;
        }
        _staticColliders.Remove(c);
        c.Shape = null;
    }

    // ---- pooled objects keep their bodies and shapes ----

    // Bodies waiting with their objects in pools: none of them is in the tree or stepped. A scene that goes takes
    // them with it, as it takes the pools.
    private readonly HashSet<JBody> _parked = new(ReferenceEqualityComparer.Instance);

    // An object removed on its way into its pool, or part of one that is.
    private static bool GoesToPool(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.Pool != null && o.IsRemoved) return true;
        }
        return false;
    }

    // One at a time from the last: Jitter's ClearShapes builds a set of the shapes and enumerates them boxed.
    private static void RemoveShapes(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private JBody Park(JBody body)
    {
        RemoveShapes(body);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Tag = null;
        _parked.Add(body);
        return body;
    }

    private JBody? TakeKept(ref JBody? kept)
    {
        var body = kept;
        kept = null;
        return body != null && _parked.Remove(body) ? body : null;
    }

    private static void Keep(ColliderShape shape)
    {
        shape.Owner.KeptShape = shape;
        shape.Owner.KeptSize = shape.Owner.BuiltSize;
    }

    // A clone made ahead of need gets its bodies and shapes now, parked: its first spawn builds no more than a later one.
    protected internal override void OnPrewarmed(SceneObject clone)
    {
        var bodies = new List<RigidBody>();
        clone.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var rb in bodies) rb.KeptBody ??= Park(_jitter.CreateRigidBody());
        var colliders = new List<Collider>();
        clone.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.KeptShape != null) continue;
            var size = c.ShapeSize(c.Transform.LossyScale);
            c.KeptShape = new ColliderShape(c, c.CreateShape(size), JVector.Zero, JMatrix.Identity);
            c.KeptSize = size;
            if (c.SceneObject.GetComponentInParent<RigidBody>() == null) c.KeptStaticBody ??= Park(_jitter.CreateRigidBody());
        }
    }

    protected internal override void OnSceneUnloaded()
    {
        foreach (var body in _parked) _jitter.Remove(body);
        _parked.Clear();
    }

    /// <summary>
    /// Wheels add no shape to the body, so a change of owner only edits the wheel lists and asks
    /// for new mass shares on both sides.
    /// </summary>
    private void ResolveAttachment(WheelCollider w)
    {
        var rb = FindBody(w.Transform);
        if (rb == w.Attached) return;
        if (w.Attached != null)
        {
            w.Attached.Wheels.Remove(w);
            w.Attached.SprungMassDirty = true;
        }
        w.Attached = rb;
        if (rb != null)
        {
            rb.Wheels.Add(w);
            rb.SprungMassDirty = true;
            w.OnAttached(rb);
        }
    }

    private ColliderShape BuildShape(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var local = Quaternion.Normalize(rotation * c.ShapeRotation);
        var offset = position + Vector3.Transform(c.Center * scale, rotation);
        var size = c.ShapeSize(scale);
        var kept = c.KeptShape;
        c.KeptShape = null;
        ColliderShape shape;
        if (kept != null && kept.RigidBody == null && c.KeptSize == size && kept.Layer == (c.SceneObject.Layer & 31) && kept.IsTrigger == c.IsTrigger)
        {
            shape = kept;
            shape.Translation = offset.ToJitter();
            shape.Transformation = local.ToJitterMatrix();
        }
        else
        {
            shape = new ColliderShape(c, c.CreateShape(size), offset.ToJitter(), local.ToJitterMatrix());
        }
        c.BuiltPosition = position;
        c.BuiltRotation = rotation;
        c.BuiltScale = scale;
        c.BuiltSize = size;
        c.Shape = shape;
        return shape;
    }

    private void RebuildBody(RigidBody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body!;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _shapeOwners.Remove(shapes[i].ShapeId);
        RemoveShapes(body);

        var t = rb.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Conjugate(rotation);

        var centroid = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var ct = c.Transform;
            var shape = BuildShape(c, Vector3.Transform(ct.Position - origin, inverse), Quaternion.Normalize(inverse * ct.Rotation), ct.LossyScale);
            if (c.IsTrigger) continue;
            shape.CalculateMassInertia(out _, out var com, out var v);
            centroid += com.ToNumerics() * v;
            volume += v;
        }
        var centerOfMass = rb.HasExplicitCenterOfMass ? rb.CenterOfMass : volume > 0f ? centroid / volume : Vector3.Zero;
        rb.ActualCenterOfMass = centerOfMass;

        var inertia = JSymmetricMatrix.Zero;
        var shift = centerOfMass.ToJitter();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var shape = rb.Colliders[i].Shape!;
            // Jitter puts the body origin at the centre of mass.
            shape.Translation -= shift;
            if (!shape.IsTrigger)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out _);
                inertia += shapeInertia;
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape.ShapeId] = rb.Colliders[i];
        }
        rb.InertiaPerKilogram = volume > 0f ? inertia * (1f / volume) : JSymmetricMatrix.Identity * 0.4f;
        ApplyMass(rb);
        PushPose(rb, force: true);
        rb.SprungMassDirty = true;
    }

    private void RebuildStatic(Collider c)
    {
        if (c.StaticBody != null)
        {
            var shapes = c.StaticBody.Shapes;
            for (int i = 0; i < shapes.Count; i++) _shapeOwners.Remove(shapes[i].ShapeId);
            _jitter.Remove(c.StaticBody);
        }
        var t = c.Transform;
        var body = TakeKept(ref c.KeptStaticBody) ?? _jitter.CreateRigidBody();
        body.Tag = c;
        body.Friction = 0.5f;
        var shape = BuildShape(c, Vector3.Zero, Quaternion.Identity, t.LossyScale);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
        c.BuiltPosition = t.Position;
        c.BuiltRotation = t.Rotation;
        c.BuiltPoseVersion = t.PoseVersion;
        _shapeOwners[shape.ShapeId] = c;
    }

    internal void ApplyMass(RigidBody rb)
    {
        var body = rb.Body!;
        // A change of mass needs no shape work: the stored inertia for one kilogram is multiplied
        // by the new mass. The wheels' shares depend on the mass too, hence the flag.
        var inertia = rb.InertiaPerKilogram * rb.Mass;
        body.SetMassInertia(in inertia, rb.Mass);
        rb.SprungMassDirty = true;
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Body!;
        if (_stepping) throw new InvalidOperationException("Motion types cannot change inside the simulation step.");
        // Read before the switch and written back for a dynamic body, so its motion carries over
        // whatever the switch does to it. The body is also woken, so that it starts to react at
        // once.
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        body.MotionType = rb.MotionType;
        if (rb.MotionType == MotionType.Dynamic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angular;
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// With drag 0.5 and a step of 0.02 s the fraction is 1 - 1 / 1.01, about 0.0099. Zero drag
    /// gives 0, and however large the drag, the fraction does not pass 1, so damping cannot reverse
    /// a velocity.
    /// </summary>
    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body == null) return;
        // Jitter damps by a fraction per step; drag is per second, so convert with the step length.
        float linear = 1f - 1f / (1f + rb.Drag * _dampingStep);
        float angular = 1f - 1f / (1f + rb.AngularDrag * _dampingStep);
        rb.Body.Damping = (linear, angular);
    }

    // ---- poses between objects and bodies ----

    /// <summary>Moves the body to its object's pose (teleport): game code moved the object.</summary>
    internal void PushPose(RigidBody rb, bool force = false)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        if (!force && t.PoseVersion == rb.SyncedPoseVersion) return;
        var position = t.Position;
        var rotation = t.Rotation;
        rb.SyncedPoseVersion = t.PoseVersion;
        if (!force && position == rb.SyncedPosition && rotation == rb.SyncedRotation) return;
        body.Position = (position + Vector3.Transform(rb.ActualCenterOfMass, rotation)).ToJitter();
        body.Orientation = rotation.ToJitter();
        rb.SyncedPosition = position;
        rb.SyncedRotation = rotation;
    }

    private void PushMovedObjects()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            PushPose(rb);
            if (ChildCollidersMoved(rb)) RebuildBody(rb);
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var body = c.StaticBody;
            if (body == null) continue;
            var t = c.Transform;
            // A still collider costs a look at its layer: most of a road's scenery never moves.
            bool still = t.PoseVersion == c.BuiltPoseVersion;
            if (still && c.Shape!.Layer == (c.SceneObject.Layer & 31)) continue;
            if (t.LossyScale != c.BuiltScale || c.Shape!.Layer != (c.SceneObject.Layer & 31))
            {
                RebuildStatic(c);
                continue;
            }
            var position = t.Position;
            var rotation = t.Rotation;
            c.BuiltPoseVersion = t.PoseVersion;
            if (position == c.BuiltPosition && rotation == c.BuiltRotation) continue;
            body.Position = position.ToJitter();
            body.Orientation = rotation.ToJitter();
            c.BuiltPosition = position;
            c.BuiltRotation = rotation;
        }
    }

    // A collider on a child object keeps its pose relative to the body unless game code moves or rescales it.
    private static bool ChildCollidersMoved(RigidBody rb)
    {
        var colliders = rb.Colliders;
        if (colliders.Count == 0) return false;
        var bodyObject = rb.SceneObject;
        Vector3 origin = default;
        Quaternion inverse = default;
        bool haveBodyPose = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape == null) return true;
            if (c.Shape.Layer != (c.SceneObject.Layer & 31)) return true;
            var ct = c.Transform;
            if (ct.LossyScale != c.BuiltScale) return true;
            // A collider on the body's own object moves with it, so its relative pose cannot
            // change.
            if (c.SceneObject == bodyObject) continue;
            // The body's pose is read only once, and only if some collider sits on another object.
            if (!haveBodyPose)
            {
                origin = rb.Transform.Position;
                inverse = Quaternion.Conjugate(rb.Transform.Rotation);
                haveBodyPose = true;
            }
            var relative = Vector3.Transform(ct.Position - origin, inverse);
            // The limit is on the squared distance, so it allows about 0.00001 units of rounding
            // error from the change of frame.
            if (Vector3.DistanceSquared(relative, c.BuiltPosition) > 1e-10f) return true;
            var relativeRotation = inverse * ct.Rotation;
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so this trips at roughly
            // 0.001 radians.
            if (MathF.Abs(Quaternion.Dot(relativeRotation, c.BuiltRotation)) < 0.9999999f) return true;
        }
        return false;
    }

    private void PullBodyPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (!body.IsActive) continue;
            var rotation = body.Orientation.ToNumerics();
            var position = body.Position.ToNumerics() - Vector3.Transform(rb.ActualCenterOfMass, rotation);
            var t = rb.Transform;
            t.SetPositionAndRotation(position, rotation);
            // Read back what the transform holds so a later comparison sees only game-code moves.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
            rb.SyncedPoseVersion = t.PoseVersion;
        }
    }

    /// <summary>
    /// Gives null for a null proxy and for one that is not a ColliderShape.
    /// </summary>
    internal static Collider? OwnerOf(Jitter2.Collision.IDynamicTreeProxy? proxy) => (proxy as ColliderShape)?.Owner;

    internal bool IsStepping => _stepping;

    /// <summary>
    /// False for static colliders, which have no attached body, and for colliders whose body is
    /// asleep.
    /// </summary>
    internal static bool IsMoving(Collider c) => c.Attached?.Body is { IsActive: true };
}
