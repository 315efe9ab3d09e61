using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Vehicle;

/// <summary>
/// The scene's skid marks: the most recent <see cref="maxMarks"/> mark points in a ring, drawn as one mesh of quads
/// rebuilt after the frame steps of any frame in which a mark was added. Its vertices are world positions, so the
/// object stays at the origin. Mark opacity is the colours' alpha. Headless nothing draws the mesh, so it is rebuilt
/// only when read.
/// </summary>
public sealed class SkidmarksManager : Behaviour
{
    /// <summary>One mark point of a strip.</summary>
    public sealed class markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;
    }

    public static SkidmarksManager? ins;

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    [NotCloned] public int numMarks;
    [NotCloned] public markSection[] skidmarks = [];
    [NotCloned] public bool updated;

    [NotCloned] private DynamicMesh? _mesh;
    [NotCloned] private bool _meshStale;
    // Sized for the whole ring once, so a rebuild allocates nothing.
    [NotCloned] private Vector3[] _vertices = [];
    [NotCloned] private Vector3[] _normals = [];
    [NotCloned] private Colour[] _colors = [];
    [NotCloned] private Vector2[] _uvs = [];
    [NotCloned] private int[] _triangles = [];

    /// <summary>Segments drawn by the last rebuild.</summary>
    public int SegmentCount
    {
        get
        {
            RebuildIfStale();
            return _segmentCount;
        }
    }

    public MeshData? Mesh
    {
        get
        {
            RebuildIfStale();
            return _mesh?.Mesh;
        }
    }

    [NotCloned] private int _segmentCount;

    protected override void OnCreate()
    {
        ins = this;
        int n = Math.Max(1, maxMarks);
        maxMarks = n;
        skidmarks = new markSection[n];
        for (int i = 0; i < n; i++) skidmarks[i] = new markSection { lastIndex = -1 };
        _vertices = new Vector3[4 * n];
        _normals = new Vector3[4 * n];
        _colors = new Colour[4 * n];
        _uvs = new Vector2[4 * n];
        _triangles = new int[6 * n];
        _mesh = GetComponent<DynamicMesh>() ?? SceneObject.AddComponent<DynamicMesh>();
    }

    protected override void OnEnable()
    {
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Adds a mark point; returns its index (pass it as the next point's lastIndex), or −1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        var c = skidmarks[numMarks % maxMarks];
        c.pos = pos + normal * groundOffset;
        c.normal = normal;
        c.intensity = intensity;
        c.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var p = skidmarks[lastIndex % maxMarks];
            var x = Vector3.Normalize(Vector3.Cross(c.pos - p.pos, normal));
            float half = markWidth * 0.5f;
            c.posl = c.pos + x * half;
            c.posr = c.pos - x * half;
            c.tangent = new Vector4(x, 1f);
            if (p.lastIndex == -1)
            {
                p.tangent = c.tangent;
                p.posl = p.pos + x * half;
                p.posr = p.pos - x * half;
            }
        }
        updated = true;
        return numMarks++;
    }

    /// <summary>Whether the ring slot draws a segment: its predecessor is still in the ring.</summary>
    public bool DrawsSegment(int slot)
    {
        var c = skidmarks[slot];
        return slot < Math.Min(numMarks, maxMarks) && c.lastIndex != -1 && c.lastIndex > numMarks - maxMarks;
    }

    protected override void OnLateFrameStep()
    {
        if (!updated) return;
        updated = false;
        _meshStale = true;
        if (!World.Platform.IsHeadless) RebuildIfStale();
    }

    private void RebuildIfStale()
    {
        if (!_meshStale) return;
        _meshStale = false;
        RebuildMesh();
    }

    private void RebuildMesh()
    {
        int count = Math.Min(numMarks, maxMarks);
        int s = 0;
        for (int j = 0; j < count; j++)
        {
            if (!DrawsSegment(j)) continue;
            var c = skidmarks[j];
            var p = skidmarks[c.lastIndex % maxMarks];
            int v = 4 * s;
            _vertices[v] = p.posl;
            _vertices[v + 1] = p.posr;
            _vertices[v + 2] = c.posl;
            _vertices[v + 3] = c.posr;
            _normals[v] = p.normal;
            _normals[v + 1] = p.normal;
            _normals[v + 2] = c.normal;
            _normals[v + 3] = c.normal;
            _colors[v] = new Colour(0f, 0f, 0f, p.intensity);
            _colors[v + 1] = new Colour(0f, 0f, 0f, p.intensity);
            _colors[v + 2] = new Colour(0f, 0f, 0f, c.intensity);
            _colors[v + 3] = new Colour(0f, 0f, 0f, c.intensity);
            _uvs[v] = new Vector2(0f, 0f);
            _uvs[v + 1] = new Vector2(1f, 0f);
            _uvs[v + 2] = new Vector2(0f, 1f);
            _uvs[v + 3] = new Vector2(1f, 1f);
            int t = 6 * s;
            _triangles[t] = v;
            _triangles[t + 1] = v + 2;
            _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v + 2;
            _triangles[t + 4] = v + 3;
            _triangles[t + 5] = v + 1;
            s++;
        }
        _segmentCount = s;
        if (_mesh == null) return;
        if (s == 0) _mesh.Clear();
        else _mesh.SetGeometry(_vertices.AsSpan(0, 4 * s), _normals.AsSpan(0, 4 * s), _uvs.AsSpan(0, 4 * s), _colors.AsSpan(0, 4 * s), _triangles.AsSpan(0, 6 * s));
    }
}
