using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A range of a mesh's index list drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// A mesh as CPU data: positions, normals, texture coordinates, optional vertex colours and triangle indices, split
/// into sub-meshes, one per material slot. Front faces wind clockwise seen from the front (left-handed frame).
/// The renderer uploads it lazily and again whenever <see cref="Version"/> changes; headless nothing touches the GPU.
/// </summary>
public sealed class MeshData
{
    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Colour[]? _colours;
    private int[] _indices;
    private SubMesh[] _subMeshes;
    // The one whole-mesh range a rebuilt mesh uses, rewritten in place so a rebuild every frame makes no garbage.
    private SubMesh[]? _wholeMesh;
    private BoundingSphere? _bounds;
    private MeshLevel[] _levels = [];

    public MeshData(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Colour[]? colours, int[] indices, SubMesh[]? subMeshes = null)
    {
        Name = name;
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _colours = colours;
        _indices = indices;
        _subMeshes = subMeshes ?? [new SubMesh(0, indices.Length)];
        VertexCount = vertices.Length;
        IndexCount = indices.Length;
        Validate();
    }

    public string Name { get; set; }

    /// <summary>Vertices in use; arrays of a dynamic mesh may be longer (spare capacity).</summary>
    public int VertexCount { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Colour> Colours => _colours == null ? default : _colours.AsSpan(0, VertexCount);
    public bool HasColours => _colours != null;
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    /// <summary>Dynamic meshes change often; the renderer keeps room for growth and updates buffers in place.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Grows on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Sphere around the vertices in mesh space.</summary>
    public BoundingSphere Bounds => _bounds ??= BoundingSphere.Of(Vertices);

    /// <summary>The coarser stand-ins drawn from a distance on, nearest first (none: the mesh is drawn at every distance).</summary>
    public IReadOnlyList<MeshLevel> LevelsOfDetail => _levels;

    /// <summary>
    /// Sets the coarser stand-ins: distances growing, each stand-in with no more sub-meshes than this mesh (its slots
    /// are this mesh's), none with stand-ins of its own.
    /// </summary>
    public void SetLevelsOfDetail(params MeshLevel[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (!(level.FromDistance > 0f) || float.IsInfinity(level.FromDistance))
                throw new ArgumentException($"Mesh '{Name}': level {i} starts at {level.FromDistance} m; it needs a distance above 0.");
            if (i > 0 && level.FromDistance <= levels[i - 1].FromDistance)
                throw new ArgumentException($"Mesh '{Name}': level {i} starts at {level.FromDistance} m, not beyond level {i - 1} at {levels[i - 1].FromDistance} m.");
            if (level.Mesh == null) continue;
            if (ReferenceEquals(level.Mesh, this) || level.Mesh._levels.Length > 0)
                throw new ArgumentException($"Mesh '{Name}': the stand-in '{level.Mesh.Name}' of level {i} may not have stand-ins of its own.");
            if (level.Mesh.SubMeshes.Count > SubMeshes.Count)
                throw new ArgumentException($"Mesh '{Name}': the stand-in '{level.Mesh.Name}' has {level.Mesh.SubMeshes.Count} sub-meshes, more than the {SubMeshes.Count} slots of the mesh.");
        }
        _levels = (MeshLevel[])levels.Clone();
    }

    /// <summary>The mesh to draw at a distance from the camera: this one, a stand-in, or null where nothing is drawn.</summary>
    public MeshData? ForDistance(float distance)
    {
        MeshData? chosen = this;
        for (int i = 0; i < _levels.Length && distance >= _levels[i].FromDistance; i++) chosen = _levels[i].Mesh;
        return chosen;
    }

    /// <summary>Replaces the geometry (a dynamic mesh rebuilt in place keeps its arrays when they are large enough).</summary>
    public void SetGeometry(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Colour> colours, ReadOnlySpan<int> indices)
    {
        int n = vertices.Length;
        if (normals.Length != n || uvs.Length != n || (colours.Length != 0 && colours.Length != n))
            throw new ArgumentException($"Mesh '{Name}': normals, uvs and colours need one entry per vertex ({n}).");
        EnsureCapacity(ref _vertices, n);
        EnsureCapacity(ref _normals, n);
        EnsureCapacity(ref _uvs, n);
        if (colours.Length != 0) EnsureCapacity(ref _colours!, n);
        else _colours = null;
        EnsureCapacity(ref _indices, indices.Length);
        vertices.CopyTo(_vertices);
        normals.CopyTo(_normals);
        uvs.CopyTo(_uvs);
        if (colours.Length != 0) colours.CopyTo(_colours);
        indices.CopyTo(_indices);
        VertexCount = n;
        IndexCount = indices.Length;
        SetWholeMeshRange();
        Validate();
        MarkChanged();
    }

    /// <summary>Empties the mesh, keeping its arrays.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        SetWholeMeshRange();
        MarkChanged();
    }

    private void SetWholeMeshRange()
    {
        _wholeMesh ??= new SubMesh[1];
        _wholeMesh[0] = new SubMesh(0, IndexCount);
        _subMeshes = _wholeMesh;
    }

    /// <summary>Call after writing into the arrays directly.</summary>
    public void MarkChanged()
    {
        _bounds = null;
        Version++;
    }

    /// <summary>The raw arrays (at least <see cref="VertexCount"/> long) for code that fills them in place.</summary>
    internal Vector3[] VertexArray => _vertices;
    internal Vector3[] NormalArray => _normals;
    internal Vector2[] UvArray => _uvs;
    internal Colour[]? ColourArray => _colours;
    internal int[] IndexArray => _indices;

    public static MeshData Empty(string name) => new(name, [], [], [], null, []);

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array == null || array.Length < count) array = new T[Math.Max(count, (array?.Length ?? 0) * 2)];
    }

    private void Validate()
    {
        if (_normals.Length < VertexCount || _uvs.Length < VertexCount || (_colours != null && _colours.Length < VertexCount))
            throw new ArgumentException($"Mesh '{Name}': normals, uvs and colours need one entry per vertex ({VertexCount}).");
        if (IndexCount % 3 != 0) throw new ArgumentException($"Mesh '{Name}': the index count {IndexCount} is not a multiple of 3.");
        for (int i = 0; i < IndexCount; i++)
        {
            if ((uint)_indices[i] >= (uint)VertexCount)
                throw new ArgumentException($"Mesh '{Name}': index {_indices[i]} at {i} is outside the {VertexCount} vertices.");
        }
        foreach (var s in _subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > IndexCount || s.IndexCount % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': sub-mesh {s} does not fit the {IndexCount} indices.");
        }
    }
}

/// <summary>A sphere that holds a set of points (centre of their box, radius to the farthest).</summary>
public readonly record struct BoundingSphere(Vector3 Centre, float Radius)
{
    public static BoundingSphere Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new BoundingSphere(Vector3.Zero, 0f);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var c = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in points) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        return new BoundingSphere(c, MathF.Sqrt(r2));
    }
}
