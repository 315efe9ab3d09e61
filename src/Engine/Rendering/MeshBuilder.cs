using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Assembles low-poly meshes: vertices, triangles wound clockwise seen from the front, flat-shaded faces, sub-meshes
/// for material slots, and whole meshes merged in under a transform (static scenery becomes one draw call).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Colour> _colours = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;
    private bool _hasColours;

    /// <summary>Colour given to vertices added without one.</summary>
    public Colour VertexColour { get; set; } = Colour.White;

    public int VertexCount => _vertices.Count;

    internal List<Vector3> PeekVertices() => _vertices;
    internal List<Vector3> PeekNormals() => _normals;
    public int IndexCount => _indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colours.Add(VertexColour);
        if (VertexColour != Colour.White) _hasColours = true;
        return _vertices.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Colour colour)
    {
        int i = AddVertex(position, normal, uv);
        _colours[i] = colour;
        _hasColours |= colour != Colour.White;
        return i;
    }

    /// <summary>A triangle of existing vertices, clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d: corners given clockwise seen from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat-shaded triangle with its own vertices.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, new Vector2(0f, 0f));
        AddVertex(b, n, new Vector2(0f, 1f));
        AddVertex(c, n, new Vector2(1f, 1f));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat-shaded quad with its own vertices, corners clockwise seen from the front.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int i = AddVertex(a, n, new Vector2(0f, 0f));
        AddVertex(b, n, new Vector2(0f, 1f));
        AddVertex(c, n, new Vector2(1f, 1f));
        AddVertex(d, n, new Vector2(1f, 0f));
        AddQuad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box under a transform (scale, rotation and position of the part).</summary>
    public void AddBox(Vector3 centre, Vector3 size, Quaternion rotation) =>
        AddMesh(MeshGenerators.Box(size), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre));

    public void AddBox(Vector3 centre, Vector3 size) => AddBox(centre, size, Quaternion.Identity);

    /// <summary>Merges a whole mesh under a transform; its sub-meshes fold into the current one.</summary>
    public void AddMesh(MeshData mesh, Matrix4x4 transform)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        int baseIndex = _vertices.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colours;
        for (int i = 0; i < v.Length; i++)
        {
            _vertices.Add(Vector3.Transform(v[i], transform));
            _normals.Add(VectorMath.NormalizedOrZero(Vector3.TransformNormal(n[i], normalMatrix)));
            _uvs.Add(uv[i]);
            var c = mesh.HasColours ? col[i] * VertexColour : VertexColour;
            _colours.Add(c);
            _hasColours |= c != Colour.White;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // A mirroring transform turns clockwise faces anticlockwise: swap two corners to keep the front.
            _indices.Add(baseIndex + idx[i]);
            _indices.Add(baseIndex + idx[mirrored ? i + 2 : i + 1]);
            _indices.Add(baseIndex + idx[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>Closes the current sub-mesh; the triangles added after this go to the next material slot.</summary>
    public void NextSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
    }

    public MeshData Build(string name)
    {
        var subs = new List<SubMesh>(_subMeshes) { new(_subMeshStart, _indices.Count - _subMeshStart) };
        return new MeshData(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _hasColours ? _colours.ToArray() : null,
            _indices.ToArray(), subs.ToArray());
    }

    /// <summary>Normal of a triangle wound clockwise seen from its front; zero for a degenerate one.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => VectorMath.NormalizedOrZero(Vector3.Cross(b - a, c - a));
}
