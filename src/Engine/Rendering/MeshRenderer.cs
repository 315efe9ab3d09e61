using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, sub-mesh i with material slot i (the last slot serves any extra
/// sub-meshes). <see cref="Materials"/> hands out this renderer's own instances, made on first use, so a clone that
/// is repainted never repaints its template or its siblings; <see cref="SharedMaterials"/> reads and writes the list as is.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];
    // The instances this renderer made its own, by slot. A pooled clone keeps them: taken again, its slots hold its
    // template's materials once more, and the first use refills these from them instead of copying anew. A setter
    // drops the kept instance of every slot it fills, so one that code still holds is never taken back.
    [NotCloned, KeptByPool] private Material?[] _madeOwn = [];

    public MeshData? Mesh { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Bent by the world's curvature like the rest of the world (off for things glued to the camera).</summary>
    public bool Bends { get; set; } = true;

    /// <summary>This renderer's own material instances (a copy of the list; write it back with the setter).</summary>
    public Material[] Materials
    {
        get
        {
            MakeOwn();
            return (Material[])_materials.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Array.Clear(_madeOwn);
            _materials = (Material[])value.Clone();
            Adopt();
            KeepOwnOnly();
        }
    }

    /// <summary>The first material slot, as this renderer's own instance.</summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0) return null;
            MakeOwn();
            return _materials[0];
        }
        set
        {
            Array.Clear(_madeOwn);
            if (value == null) { _materials = []; return; }
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            Adopt();
            KeepOwnOnly();
        }
    }

    /// <summary>The materials without making instances; setting it shares the given materials.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = (Material[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            KeepOwnOnly();
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length == 0 ? null : _materials[0];
        set
        {
            _materials = value == null ? [] : [value];
            KeepOwnOnly();
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Slot i as this renderer's own instance (the others stay as they are); change it in place.</summary>
    public Material MaterialAt(int slot)
    {
        if ((uint)slot >= (uint)_materials.Length) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"The renderer has {_materials.Length} material slot(s).");
        MakeOwn(slot);
        return _materials[slot];
    }

    /// <summary>The material a sub-mesh draws with (no instancing; the draw loop reads it).</summary>
    internal Material? MaterialForSubMesh(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    // Copies every material this renderer does not own yet (shared ones, and those a clone inherited from its source).
    private void MakeOwn()
    {
        for (int i = 0; i < _materials.Length; i++) MakeOwn(i);
    }

    private void MakeOwn(int slot)
    {
        var m = _materials[slot];
        if (m == null || ReferenceEquals(m.Owner, this)) return;
        var kept = slot < _madeOwn.Length ? _madeOwn[slot] : null;
        if (kept != null && !Holds(kept))
        {
            kept.CopyFrom(m);
            _materials[slot] = kept;
            return;
        }
        var copy = m.Clone();
        copy.Owner = this;
        _materials[slot] = copy;
        if (slot >= _madeOwn.Length) Array.Resize(ref _madeOwn, _materials.Length);
        _madeOwn[slot] = copy;
    }

    private bool Holds(Material m)
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            if (ReferenceEquals(_materials[i], m)) return true;
        }
        return false;
    }

    // After a setter: kept are only the instances the slots hold now.
    private void KeepOwnOnly()
    {
        if (_madeOwn.Length < _materials.Length) Array.Resize(ref _madeOwn, _materials.Length);
        for (int i = 0; i < _madeOwn.Length; i++)
        {
            _madeOwn[i] = i < _materials.Length && _materials[i] is { } m && ReferenceEquals(m.Owner, this) ? m : null;
        }
    }

    // A material handed over through the setters becomes this renderer's own when nobody owns it yet.
    private void Adopt()
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_materials[i] is { Owner: null } m) m.Owner = this;
        }
        MakeOwn();
    }

    protected internal override void OnEnable() => RenderSystem.For(World).Join(this);
    protected internal override void OnDisable() => RenderSystem.For(World).Renderers.Remove(this);
}
