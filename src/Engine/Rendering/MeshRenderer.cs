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
            _materials = (Material[])value.Clone();
            Adopt();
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
            if (value == null) { _materials = []; return; }
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            Adopt();
        }
    }

    /// <summary>The materials without making instances; setting it shares the given materials.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set => _materials = (Material[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    public Material? SharedMaterial
    {
        get => _materials.Length == 0 ? null : _materials[0];
        set => _materials = value == null ? [] : [value];
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The material a sub-mesh draws with (no instancing; the draw loop reads it).</summary>
    internal Material? MaterialForSubMesh(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    // Copies every material this renderer does not own yet (shared ones, and those a clone inherited from its source).
    private void MakeOwn()
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            var m = _materials[i];
            if (m == null || ReferenceEquals(m.Owner, this)) continue;
            var copy = m.Clone();
            copy.Owner = this;
            _materials[i] = copy;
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
