using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Every GPU object the renderer made, each unloaded exactly once: raylib aborts the process on a double free
/// (two models sharing a mesh, two materials sharing a shader), so nothing else ever unloads.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly List<Shader> _shaders = new();
    private readonly List<Raylib_cs.Material> _materials = new();
    private readonly HashSet<uint> _meshVaos = new();
    private readonly List<Mesh> _meshes = new();
    private readonly List<Texture2D> _textures = new();
    private readonly List<uint> _framebuffers = new();
    private bool _disposed;

    public int MeshCount => _meshes.Count;

    public ShaderProgram Add(ShaderProgram program)
    {
        _shaders.Add(program.Shader);
        return program;
    }

    /// <summary>A raylib material that borrows a shader this registry owns.</summary>
    public Raylib_cs.Material CreateMaterial(ShaderProgram program)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = program.Shader;
        _materials.Add(m);
        return m;
    }

    public Mesh AddMesh(Mesh mesh)
    {
        if (!_meshVaos.Add(mesh.VaoId)) throw new InvalidOperationException("The same GPU mesh was registered twice.");
        _meshes.Add(mesh);
        return mesh;
    }

    public void UnloadMesh(Mesh mesh)
    {
        if (!_meshVaos.Remove(mesh.VaoId)) return;
        // A loop, not FindIndex: its lambda would capture the mesh, garbage on every unload.
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_meshes[i].VaoId != mesh.VaoId) continue;
            _meshes.RemoveAt(i);
            break;
        }
        Raylib.UnloadMesh(mesh);
    }

    public Texture2D AddTexture(Texture2D texture)
    {
        _textures.Add(texture);
        return texture;
    }

    public void UnloadTexture(Texture2D texture)
    {
        int i = _textures.FindIndex(t => t.Id == texture.Id);
        if (i < 0) return;
        _textures.RemoveAt(i);
        Raylib.UnloadTexture(texture);
    }

    /// <summary>A framebuffer; unloading it also deletes its attached depth texture.</summary>
    public void AddFramebuffer(uint framebuffer) => _framebuffers.Add(framebuffer);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _materials)
        {
            // Hand the material back to raylib's defaults so unloading it frees only its map array, not our shader or textures.
            var copy = m;
            copy.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            copy.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.UnloadMaterial(copy);
        }
        _materials.Clear();
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        _meshVaos.Clear();
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var f in _framebuffers) Rlgl.UnloadFramebuffer(f);
        _framebuffers.Clear();
        foreach (var s in _shaders) Raylib.UnloadShader(s);
        _shaders.Clear();
    }
}
