using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    // raylib meshes use 16-bit indices.
    private const int MaxVerticesPerChunk = 65535;
    /// <summary>
    /// Serves as both the sweep interval and the age limit. At frame 1200 the cutoff is 600, so an
    /// entry last used at 599 goes and one used at 600 stays until the next sweep.
    /// </summary>
    private const int StaleAfterFrames = 600;

    private readonly Dictionary<MeshData, GpuMesh> _meshes = new();
    private readonly Dictionary<Texture, GpuTexture> _textures = new();
    private readonly List<Texture> _staleTextures = new();
    private int[] _uploadMap = [];
    private readonly List<int> _uploadUsed = new();
    private readonly List<int> _uploadIndices = new();
    private readonly List<int> _uploadSlots = new();

    private sealed class GpuMesh
    {
        public readonly List<GpuChunk> Chunks = new();
        // The solid slots merged into as few meshes as fit, positions only: a shadow caster in one draw.
        public readonly List<GpuChunk> ShadowChunks = new();
        public int ShadowVersion = -1;
        public int ShadowSlots;
        // Solid slots drawn as one, by the mask of slots merged (renderers sharing the mesh may merge different ones).
        public readonly Dictionary<int, List<GpuChunk>> MergedChunks = new();
        public int MergedVersion = -1;
        public int Version = -1;
        public int VertexCapacity;
        public int TriangleCapacity;
        public long LastUsed;
    }

    /// <summary>
    /// TriangleCount is the number to draw, which for a dynamic mesh can be below what its buffers
    /// hold.
    /// </summary>
    private readonly record struct GpuChunk(int SubMesh, Mesh Mesh, int TriangleCount);

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private GpuMesh MeshOf(MeshData data)
    {
        if (!_meshes.TryGetValue(data, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[data] = gpu;
        }
        gpu.LastUsed = _frame;
        if (gpu.Version != data.Version)
        {
            if (data.IsDynamic) UpdateDynamic(data, gpu);
            else UploadStatic(data, gpu);
            // Set after the upload, so one that throws is tried again at the next lookup.
            gpu.Version = data.Version;
        }
        return gpu;
    }

    private void Release(GpuMesh gpu)
    {
        foreach (var c in gpu.Chunks) _gpu.UnloadMesh(c.Mesh);
        gpu.Chunks.Clear();
        ReleaseShadow(gpu);
        ReleaseMerged(gpu);
        gpu.VertexCapacity = gpu.TriangleCapacity = 0;
    }

    // Each sub-mesh becomes one or more GPU meshes holding only the vertices its triangles use.
    private void UploadStatic(MeshData data, GpuMesh gpu)
    {
        Release(gpu);
        Chunk(data, gpu, slots: -1, ChunkKind.PerSlot);
    }

    private enum ChunkKind { PerSlot, Shadow, Merged }

    /// <summary>
    /// Cuts the chosen slots' triangles into GPU meshes of at most <see cref="MaxVerticesPerChunk"/> vertices, each
    /// holding only the vertices its triangles use: one run of chunks per slot, or one run over all of them (for the
    /// shadow pass, positions only; merged, with each vertex's slot, a vertex two slots share written once for each).
    /// </summary>
    private void Chunk(MeshData data, GpuMesh gpu, int slots, ChunkKind kind)
    {
        bool oneRun = kind != ChunkKind.PerSlot;
        var indices = data.Indices;
        // Scratch kept across uploads: meshes built during play then cost no garbage.
        if (_uploadMap.Length < data.VertexCount) _uploadMap = new int[Math.Max(data.VertexCount, _uploadMap.Length * 2)];
        var map = _uploadMap;
        Array.Fill(map, -1, 0, data.VertexCount);
        var used = _uploadUsed;
        var chunkIndices = _uploadIndices;
        var slotOf = _uploadSlots;
        used.Clear();
        chunkIndices.Clear();
        slotOf.Clear();
        for (int s = 0; s < data.SubMeshes.Count; s++)
        {
            if (s < 32 && (slots & (1 << s)) == 0) continue;
            if (s >= 32 && kind != ChunkKind.PerSlot) continue;
            var sub = data.SubMeshes[s];
            int slotStart = used.Count;
            for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (map[indices[t + k]] < 0) fresh++;
                if (used.Count + fresh > MaxVerticesPerChunk)
                {
                    Emit(data, gpu, s, kind, used, chunkIndices, map);
                    slotStart = 0;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = indices[t + k];
                    if (map[v] < 0)
                    {
                        map[v] = used.Count;
                        used.Add(v);
                        slotOf.Add(s);
                    }
                    chunkIndices.Add(map[v]);
                }
            }
            if (!oneRun) Emit(data, gpu, s, kind, used, chunkIndices, map);
            else if (kind == ChunkKind.Merged)
            {
                // The next slot writes its own copies of shared vertices: a vertex carries one slot.
                for (int i = slotStart; i < used.Count; i++) map[used[i]] = -1;
            }
        }
        if (oneRun) Emit(data, gpu, -1, kind, used, chunkIndices, map);
    }

    private void Emit(MeshData data, GpuMesh gpu, int subMesh, ChunkKind kind, List<int> used, List<int> chunkIndices, int[] map)
    {
        if (kind == ChunkKind.Shadow) FlushShadow(data, gpu, used, chunkIndices, map);
        else Flush(data, kind == ChunkKind.Merged ? gpu.MergedChunks[_mergingSlots] : gpu.Chunks, subMesh, kind == ChunkKind.Merged, used, chunkIndices, map);
        _uploadSlots.Clear();
    }

    private int _mergingSlots;

    private void ReleaseMerged(GpuMesh gpu)
    {
        foreach (var chunks in gpu.MergedChunks.Values)
        {
            foreach (var c in chunks) _gpu.UnloadMesh(c.Mesh);
        }
        gpu.MergedChunks.Clear();
        gpu.MergedVersion = -1;
    }

    /// <summary>The mesh's slots whose bit is set in slots as one GPU mesh (or a few, past 16-bit indices), each vertex with its slot.</summary>
    private List<GpuChunk> MergedChunksOf(MeshData data, GpuMesh gpu, int slots)
    {
        if (gpu.MergedVersion != data.Version) ReleaseMerged(gpu);
        gpu.MergedVersion = data.Version;
        if (gpu.MergedChunks.TryGetValue(slots, out var chunks)) return chunks;
        chunks = new List<GpuChunk>();
        gpu.MergedChunks[slots] = chunks;
        _mergingSlots = slots;
        Chunk(data, gpu, slots, ChunkKind.Merged);
        return chunks;
    }

    private void ReleaseShadow(GpuMesh gpu)
    {
        foreach (var c in gpu.ShadowChunks) _gpu.UnloadMesh(c.Mesh);
        gpu.ShadowChunks.Clear();
        gpu.ShadowVersion = -1;
    }

    /// <summary>
    /// The mesh's slots whose bit is set in solidSlots, merged for the shadow pass (the depth shader reads positions
    /// only, so slots need not be drawn apart).
    /// </summary>
    private List<GpuChunk> ShadowChunksOf(MeshData data, int solidSlots)
    {
        var gpu = MeshOf(data);
        if (gpu.ShadowVersion == data.Version && gpu.ShadowSlots == solidSlots) return gpu.ShadowChunks;
        ReleaseShadow(gpu);
        Chunk(data, gpu, solidSlots, ChunkKind.Shadow);
        gpu.ShadowVersion = data.Version;
        gpu.ShadowSlots = solidSlots;
        return gpu.ShadowChunks;
    }

    private void FlushShadow(MeshData data, GpuMesh gpu, List<int> used, List<int> chunkIndices, int[] map)
    {
        if (chunkIndices.Count > 0)
        {
            var mesh = new Mesh(used.Count, chunkIndices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocIndices();
            var pos = mesh.VerticesAs<Vector3>();
            var vs = data.Vertices;
            for (int i = 0; i < used.Count; i++) pos[i] = vs[used[i]];
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < chunkIndices.Count; i += 3)
            {
                idx[i] = (ushort)chunkIndices[i];
                idx[i + 1] = (ushort)chunkIndices[i + 2];
                idx[i + 2] = (ushort)chunkIndices[i + 1];
            }
            Raylib.UploadMesh(ref mesh, false);
            gpu.ShadowChunks.Add(new GpuChunk(-1, _gpu.AddMesh(mesh), chunkIndices.Count / 3));
        }
        foreach (int v in used) map[v] = -1;
        used.Clear();
        chunkIndices.Clear();
    }

    private void Flush(MeshData data, List<GpuChunk> chunks, int subMesh, bool merged, List<int> used, List<int> chunkIndices, int[] map)
    {
        if (chunkIndices.Count > 0)
        {
            var mesh = new Mesh(used.Count, chunkIndices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            if (data.HasColours) mesh.AllocColors();
            if (merged)
            {
                mesh.AllocTexCoords2();
                var slotOf = _uploadSlots;
                var slotUv = mesh.TexCoords2As<Vector2>();
                for (int i = 0; i < used.Count; i++) slotUv[i] = new Vector2(slotOf[i], 0f);
            }
            mesh.AllocIndices();
            var pos = mesh.VerticesAs<Vector3>();
            var nor = mesh.NormalsAs<Vector3>();
            var uv = mesh.TexCoordsAs<Vector2>();
            var vs = data.Vertices;
            var ns = data.Normals;
            var us = data.Uvs;
            var cs = data.Colours;
            for (int i = 0; i < used.Count; i++)
            {
                int v = used[i];
                pos[i] = vs[v];
                nor[i] = ns[v];
                uv[i] = us[v];
                if (data.HasColours) WriteColour(mesh.Colors, i, cs[v]);
            }
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < chunkIndices.Count; i += 3)
            {
                // Clockwise engine triangles stay clockwise on screen after the view's z mirror: flip them for OpenGL.
                idx[i] = (ushort)chunkIndices[i];
                idx[i + 1] = (ushort)chunkIndices[i + 2];
                idx[i + 2] = (ushort)chunkIndices[i + 1];
            }
            Raylib.UploadMesh(ref mesh, false);
            chunks.Add(new GpuChunk(subMesh, _gpu.AddMesh(mesh), chunkIndices.Count / 3));
        }
        foreach (int v in used) map[v] = -1;
        used.Clear();
        chunkIndices.Clear();
    }

    /// <summary>
    /// Four bytes per vertex in R, G, B, A order: vertex 3 fills bytes 12 to 15.
    /// </summary>
    private static void WriteColour(byte* colours, int vertex, Engine.Mathematics.Colour c)
    {
        colours[vertex * 4] = ToByte(c.R);
        colours[vertex * 4 + 1] = ToByte(c.G);
        colours[vertex * 4 + 2] = ToByte(c.B);
        colours[vertex * 4 + 3] = ToByte(c.A);
    }

    // Dynamic meshes keep GPU buffers sized for their largest state and rewrite them in place (skid marks every frame).
    private void UpdateDynamic(MeshData data, GpuMesh gpu)
    {
        int vertices = data.VertexCount;
        int triangles = data.TriangleCount;
        if (vertices > MaxVerticesPerChunk)
        {
            _log.Error($"Dynamic mesh '{data.Name}' has {vertices} vertices; only {MaxVerticesPerChunk} are drawn.");
            // Triangles that use a dropped vertex are skipped in the index loop below.
            vertices = MaxVerticesPerChunk;
        }
        // The chunk count test matters for a mesh that starts empty: 0 exceeds no capacity, yet
        // Chunks[0] must exist further down.
        if (vertices > gpu.VertexCapacity || triangles > gpu.TriangleCapacity || gpu.Chunks.Count == 0)
        {
            Release(gpu);
            // Powers of two from 64 up leave room to grow: 100 vertices reserve 128. For 40000 the
            // rounded 65536 is cut to 65535, the 16-bit chunk limit.
            int vcap = Math.Min(MaxVerticesPerChunk, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 64)));
            int tcap = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(triangles, 64));
            var fresh = new Mesh(vcap, tcap);
            fresh.AllocVertices();
            fresh.AllocNormals();
            fresh.AllocTexCoords();
            // Allocated even when the data has no colours, so the layout still fits if a later
            // version brings some.
            fresh.AllocColors();
            fresh.AllocIndices();
            new Span<byte>(fresh.Colors, vcap * 4).Fill(255);
            Raylib.UploadMesh(ref fresh, true);
            gpu.Chunks.Add(new GpuChunk(0, _gpu.AddMesh(fresh), 0));
            gpu.VertexCapacity = vcap;
            gpu.TriangleCapacity = tcap;
        }
        // This is a struct copy, but its pointers lead to the same CPU arrays as the stored mesh,
        // so writes through it are kept.
        var mesh = gpu.Chunks[0].Mesh;
        var pos = new Span<Vector3>(mesh.Vertices, gpu.VertexCapacity);
        var nor = new Span<Vector3>(mesh.Normals, gpu.VertexCapacity);
        var uv = new Span<Vector2>(mesh.TexCoords, gpu.VertexCapacity);
        data.Vertices[..vertices].CopyTo(pos);
        data.Normals[..vertices].CopyTo(nor);
        data.Uvs[..vertices].CopyTo(uv);
        if (data.HasColours)
        {
            var cs = data.Colours;
            for (int i = 0; i < vertices; i++) WriteColour(mesh.Colors, i, cs[i]);
        }
        else
        {
            // White is written again on each update, as an earlier version may have left colours
            // here.
            new Span<byte>(mesh.Colors, vertices * 4).Fill(255);
        }
        var idx = new Span<ushort>(mesh.Indices, gpu.TriangleCapacity * 3);
        var src = data.Indices;
        int drawn = 0;
        // The bound ignores an incomplete triangle at the end of the index list.
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            // Kept triangles are packed at the front, so drawn counts them and also gives the next
            // write position. The last two indices are swapped, as in Flush.
            if (src[t] >= vertices || src[t + 1] >= vertices || src[t + 2] >= vertices) continue;
            idx[drawn * 3] = (ushort)src[t];
            idx[drawn * 3 + 1] = (ushort)src[t + 2];
            idx[drawn * 3 + 2] = (ushort)src[t + 1];
            drawn++;
        }
        if (vertices > 0)
        {
            // Buffers 0 to 3 are positions, texture coordinates, normals and colours, and 6 is the
            // indices. Sizes are in bytes: 12 per Vector3, 8 per Vector2, 4 per colour and 6 per
            // triangle of three 16-bit indices.
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vertices * 8, 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, vertices * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4, 0);
        }
        if (drawn > 0) Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, drawn * 6, 0);
        // Data beyond the live part stays in the buffers, so drawing must go by this count; the
        // mesh's own count remains the capacity.
        gpu.Chunks[0] = gpu.Chunks[0] with { TriangleCount = drawn };
    }

    private Texture2D TextureOf(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Version = -1 };
            _textures[texture] = gpu;
        }
        gpu.LastUsed = _frame;
        if (gpu.Version != texture.Version)
        {
            // Id 0 means nothing has been uploaded for this entry yet, so there is no old texture
            // to free.
            if (gpu.Texture.Id != 0) _gpu.UnloadTexture(gpu.Texture);
            gpu.Texture = UploadTexture(texture);
            gpu.Version = texture.Version;
        }
        return gpu.Texture;
    }

    private Texture2D UploadTexture(Texture texture) => _gpu.AddTexture(TexturePixels.Upload(texture));

    /// <summary>
    /// The meshes of renderers that joined since the last frame (a scene's load, a spawn the pools had no clone for)
    /// go up now, with their stand-ins and shadow chunks, and the particle meshes of effects not yet drawn, rather
    /// than in the frame they first come into view.
    /// </summary>
    private void UploadAhead(RenderSystem scene)
    {
        if (scene.ReserveDue)
        {
            Reserve(scene);
            scene.ReserveDue = false;
        }
        if (scene.Joined.Count == 0) return;
        PrepareAll(scene.Joined);
        scene.Joined.Clear();
        // The scene's effects too (a car's exhaust before its first puff, the pools' waiting effects when the device
        // opened after them), each with room for all it can hold.
        PrepareParticles(scene.ParticleSystems);
        PrepareParticles(scene.PooledParticles);
    }

    private void PrepareParticles(List<ParticleSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            if (!_particleMeshes.ContainsKey(systems[i])) ParticleMeshOf(systems[i], systems[i].MaxParticles);
        }
    }

    /// <summary>A pool's clone, made ahead of need: its meshes and effects go up in the step that made it.</summary>
    internal void PrepareClone(RenderSystem scene, List<MeshRenderer> renderers, List<ParticleSystem> particles)
    {
        PrepareAll(renderers);
        PrepareParticles(particles);
        Reserve(scene);
    }

    // The lists a frame fills grow with the scene (its load, a pool filling), not in the frame that first shows more of it.
    private void Reserve(RenderSystem scene)
    {
        _queue.Reserve(scene);
        _shadowDrawn.EnsureCapacity(_queue.ShadowCasters.Capacity);
    }

    private void PrepareAll(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Dynamic meshes are rewritten as they change; the draw keeps them up to date.
            if (renderer.Mesh is not { IsDynamic: false } mesh) continue;
            Prepare(renderer, mesh);
            var levels = mesh.LevelsOfDetail;
            for (int l = 0; l < levels.Count; l++)
            {
                if (levels[l].Mesh is { } level) Prepare(renderer, level);
            }
        }
    }

    private void Prepare(MeshRenderer renderer, MeshData mesh)
    {
        var gpu = MeshOf(mesh);
        // The slots this renderer draws as one go up with the rest, not in the frame it first comes into view.
        int merged = SlotMerge.MergedSlots(renderer, mesh);
        if (merged != 0) MergedChunksOf(mesh, gpu, merged);
        if (_shadowsAllowed && renderer.CastShadows && mesh.SubMeshes.Count <= 31) ShadowChunksOf(mesh, SolidSlots(renderer, mesh.SubMeshes.Count));
    }

    // What a live renderer or a pool's waiting clone holds counts as used, however long it is out of view (a tile
    // behind the car comes round again ahead of it).
    private void TouchHeld(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is not { } mesh) continue;
            Touch(mesh);
            var levels = mesh.LevelsOfDetail;
            for (int l = 0; l < levels.Count; l++)
            {
                if (levels[l].Mesh is { } level) Touch(level);
            }
        }
    }

    private void Touch(MeshData mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) gpu.LastUsed = _frame;
    }

    // Meshes and textures nobody drew for a while and nothing holds (a scene that unloaded) give their GPU memory back.
    private void SweepStale(RenderSystem scene)
    {
        if (_frame % StaleAfterFrames != 0) return;
        long cutoff = _frame - StaleAfterFrames;
        TouchHeld(scene.Renderers);
        TouchHeld(scene.Pooled);
        // Removing while enumerating is allowed for a dictionary, and needs no list that could grow.
        foreach (var (data, gpu) in _meshes)
        {
            if (gpu.LastUsed >= cutoff) continue;
            Release(gpu);
            _meshes.Remove(data);
        }
        _staleTextures.Clear();
        foreach (var (tex, gpu) in _textures)
        {
            if (gpu.LastUsed < cutoff) _staleTextures.Add(tex);
        }
        foreach (var tex in _staleTextures)
        {
            _gpu.UnloadTexture(_textures[tex].Texture);
            _textures.Remove(tex);
        }
        SweepParticles(scene, cutoff);
    }
}
