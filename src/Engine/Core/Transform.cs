using System.Numerics;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose derived lazily.
/// World = local scale, then local rotation, then local translation, then the parent's world transform.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// The order here is the sibling order, which Find, FindDeep and the component look-ups in
    /// children follow.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Covers the four cached world fields below. It starts true so that the first read computes
    /// them.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>The children in order; a foreach over them allocates nothing (the enumerator is a struct).</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>
    /// A transform detached for removal still has its Parent but is no longer in the list, so this
    /// gives -1 rather than a root index.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here keeps rounding errors from building up when rotations are multiplied
        // onto each other frame after frame.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Mathematics.Rotation.Euler(value);
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { UpdateWorld(); return _position; }
        // The value goes through the parent's current world pose once; if the parent moves later,
        // this object moves with it.
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _rotation; }
        // World rotation is parent * local, so local is inverse(parent) * world. With the parent
        // turned 30 degrees about Y, a world turn of 90 degrees is stored as 60.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Engine.Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Mathematics.Rotation.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    /// <summary>
    /// Rises whenever the world pose goes stale (this transform or one above it moved, turned, scaled or changed
    /// parent): one kept after reading the pose tells, without reading it again, that nothing has changed since.
    /// </summary>
    internal int PoseVersion { get; private set; }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, so keep the result when converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            SetLocalPose(position, rotation);
            return;
        }
        // Both parts are converted before SetLocalPose stores them, so the subtree is marked dirty
        // once instead of twice.
        SetLocalPose(Parent.InverseTransformPoint(position), Quaternion.Inverse(Parent.Rotation) * rotation);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Turns the object to face along the value with world Y as up; any earlier roll is lost.
        set => Rotation = Engine.Mathematics.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>World to local: R⁻¹ · (p − position) / scale.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        // Undoes translation, then rotation, then scale, the reverse of the order in which they
        // are applied. At position (10, 0, 0) with scale 2 and no rotation, world (14, 0, 0)
        // becomes (4, 0, 0) and then (2, 0, 0). It works from the separate pose parts, not the
        // matrix, so it matches TransformPoint only where the chain has no skew.
        var v = Vector3.Transform(world - _position, Quaternion.Conjugate(_rotation));
        return new Vector3(SafeDivide(v.X, _lossyScale.X), SafeDivide(v.Y, _lossyScale.Y), SafeDivide(v.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>A vector with rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world)
    {
        // As InverseTransformPoint but without subtracting the position, because an offset has no
        // place.
        UpdateWorld();
        var v = Vector3.Transform(world, Quaternion.Conjugate(_rotation));
        return new Vector3(SafeDivide(v.X, _lossyScale.X), SafeDivide(v.Y, _lossyScale.Y), SafeDivide(v.Z, _lossyScale.Z));
    }

    /// <summary>
    /// An axis scaled to zero yields 0 instead of infinity or NaN, which would otherwise spread
    /// into local positions and scales.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    // ---- movement ----

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Rotates by angles (degrees) about local axes, or about world axes when worldSpace.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Engine.Mathematics.Rotation.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first. With q on the left the turn comes
        // last, about world axes; with q on the right it comes first, about the object's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Mathematics.Rotation.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same q so that it keeps
        // its side towards the point. About the origin, 180 degrees around Y takes (1, 0, 0) to
        // (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var d = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = Engine.Mathematics.Rotation.LookRotation(d, up);
    }

    // ---- hierarchy ----

    /// <summary>Re-parents; keeps the world pose when worldPositionStays, else keeps the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent, which also catches an object made its own parent. A cycle
        // would make Root and UpdateWorld run without end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        }
        if (parent != null && parent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("Cannot parent across worlds.");

        // Read before the links change, because afterwards the pose would be worked out from the
        // new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var world = SceneObject.World;
        if (Parent != null) Parent._children.Remove(this);
        else world.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else world.AddRoot(SceneObject);

        // Comes after the relinking because the active state is computed from Transform.Parent.
        SceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            if (parent == null)
            {
                // The fields are written directly, here and in the branch below, so that the
                // single MarkDirty at the end covers them all.
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Divides out the new parent's scale per axis: a world scale of 6 under a parent
                // scaled by 2 becomes a local 3.
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, since the same values under another parent
        // give another world pose.
        MarkDirty();
    }

    /// <summary>
    /// Links without keeping a world pose, refreshing activation or touching the root list, and
    /// without marking dirty. It therefore suits a transform whose world pose has not been read
    /// yet, as that one is still dirty from construction.
    /// </summary>
    internal void AttachInitial(Transform? parent)
    {
        Parent = parent;
        parent?._children.Add(this);
    }

    /// <summary>
    /// Parent stays set, so the removed object can still work out its world pose, but later changes
    /// to the parent no longer mark it dirty.
    /// </summary>
    internal void DetachFromParentForRemoval()
    {
        Parent?._children.Remove(this);
    }

    /// <summary>
    /// Does nothing for a root. The index is clamped after the removal, so a large one means last:
    /// index 5 on A in A, B, C is clamped to 2 and gives B, C, A.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a path of child names ("Canvas/CarControls"); sees inactive children too.</summary>
    public Transform? Find(string path)
    {
        // For "Canvas/CarControls" the first pass takes characters 0 to 5 and moves start to 7;
        // the second finds no slash, takes the rest and ends the loop.
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t._children)
            {
                // The first child with the name wins and there is no backtracking: with two
                // children of that name, the second is never searched for the rest of the path.
                if (segment.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Finds a descendant of any depth by name, depth first; sees inactive objects too.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child beats a direct second child. The name of the starting object itself
            // is not tested.
            if (c.SceneObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts at the object itself, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    // ---- world pose cache ----

    // Invariant: a dirty transform has only dirty descendants (reading a child cleans its ancestors first).
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        PoseVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parentMatrix = Parent.LocalToWorldMatrix;
            _localToWorld = local * parentMatrix;
            _position = Vector3.Transform(_localPosition, parentMatrix);
            _rotation = Quaternion.Normalize(Parent._rotation * _localRotation);
            _lossyScale = Parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    // Scale, then rotation, then translation, written out: the same numbers as multiplying the three matrices, without
    // the two products (this runs for every moved object and wheel, every step).
    private static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            scale.X * r.M11, scale.X * r.M12, scale.X * r.M13, 0f,
            scale.Y * r.M21, scale.Y * r.M22, scale.Y * r.M23, 0f,
            scale.Z * r.M31, scale.Z * r.M32, scale.Z * r.M33, 0f,
            position.X, position.Y, position.Z, 1f);
    }
}
