/*
 * Draws particles, sprites and lens flares, and caches the GPU meshes particles need.
 * DrawParticles gets a system's mesh from ParticleMeshOf, rewrites its positions and colours, and
 * draws the filled part. SweepParticles later retires meshes whose LastUsed fell behind a cutoff,
 * some of them to a spare stack that ParticleMeshOf takes from. Sprites share one quad and one
 * material, refilled for each draw. These methods read the camera fields and _frame as they stand,
 * so those must be current first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly SkyLocations _skyLoc;
    private readonly ParticleLocations _particleLoc;
    private readonly DepthLocations _depthLoc;
    /// <summary>
    /// Entries are structs changed in place through refs; adding to the dictionary while such a ref
    /// is held can leave it pointing at an old table.
    /// </summary>
    private readonly Dictionary<ParticleSystem, ParticleMesh> _particleMeshes = new();
    private const int MaxSpareParticleMeshes = 32;
    private readonly Stack<ParticleMesh> _spareParticleMeshes = new(MaxSpareParticleMeshes);
    private readonly List<MeshRenderer> _shadowCasters = new();
    private readonly MeshData _spriteQuad = BuildSpriteQuad();

    // A struct kept in the dictionary itself: a system drawn for the first time costs no garbage.
    private struct ParticleMesh
    {
        public Mesh Mesh;
        /// <summary>
        /// Room in quads, one per particle, each with 4 vertices and 6 indices. Zero means no mesh
        /// has been made yet.
        /// </summary>
        public int Capacity;
        public long LastUsed;
    }

    // ---- particles: one dynamic mesh of camera-facing quads per system, rewritten each frame ----

    private void DrawParticles(ParticleSystem system)
    {
        int live = system.ParticleCount;
        var pm = ParticleMeshOf(system, live);
        // A lower quality draws fewer of the particles, spread over all of them: the effect thins, it is not cut short.
        int count = Math.Min(_quality.ParticlesDrawn(live), pm.Capacity);
        // Step between drawn particles: with 100 live and 40 drawn it is 2.5, so i = 39 reads
        // particle 97.
        float stride = count > 0 ? live / (float)count : 1f;
        var verts = new Span<Vector3>(pm.Mesh.Vertices, pm.Capacity * 4);
        var colours = pm.Mesh.Colors;
        var particles = system.Particles;
        bool local = !system.WorldSpace;
        var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            // Rounding in the float product could reach live, so the index is held to the last
            // particle.
            ref readonly var p = ref particles[Math.Min(live - 1, (int)(i * stride))];
            // Local particles are moved to world space here, so one identity matrix serves both
            // kinds at the draw. The object's scale moves the centres but not the quad size.
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = system.SizeOf(p) * 0.5f;
            var r = _cameraRight * half;
            var u = _cameraUp * half;
            // The corner order must match the texture coordinates and indices that ParticleMeshOf
            // writes.
            verts[i * 4] = centre - r - u;
            verts[i * 4 + 1] = centre - r + u;
            verts[i * 4 + 2] = centre + r + u;
            verts[i * 4 + 3] = centre + r - u;
            var c = system.ColourOf(p);
            byte cr = ToByte(c.R), cg = ToByte(c.G), cb = ToByte(c.B), ca = ToByte(c.A);
            for (int k = 0; k < 4; k++)
            {
                byte* o = colours + (i * 4 + k) * 4;
                o[0] = cr; o[1] = cg; o[2] = cb; o[3] = ca;
            }
        }
        if (count == 0) return;
        // Buffers 0 and 3 are raylib's positions and colours. Only the filled front is sent, at 12
        // and 4 bytes a vertex: 10 particles upload 480 and 160 bytes.
        Raylib.UpdateMeshBuffer(pm.Mesh, 0, pm.Mesh.Vertices, count * 4 * 12, 0);
        Raylib.UpdateMeshBuffer(pm.Mesh, 3, pm.Mesh.Colors, count * 4 * 4, 0);
        var mesh = pm.Mesh;
        // Mesh is a struct, so this trims the local copy alone; stale quads past count stay
        // undrawn and the cached mesh keeps its full triangle count.
        mesh.TriangleCount = count * 2;
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _particleMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private ParticleMesh ParticleMeshOf(ParticleSystem system, int needed)
    {
        // An unknown system gets a zeroed entry, whose Capacity of 0 leads to a build below unless
        // a spare fills it.
        ref var pm = ref CollectionsMarshal.GetValueRefOrAddDefault(_particleMeshes, system, out bool known);
        // A system seen for the first time (a pooled effect's clone) takes a mesh another one left.
        if (!known && _spareParticleMeshes.Count > 0) pm = _spareParticleMeshes.Pop();
        // A spare may be too small for its new system; it is then unloaded and replaced like an
        // outgrown mesh.
        if (pm.Capacity == 0 || pm.Capacity < needed)
        {
            // Powers of two from 32 up keep a growing effect from reallocating at each step: 100
            // particles get 128 quads, unless the chunk limit is lower. Indices are 16-bit, so the
            // vertex count needs a bound.
            int capacity = Math.Min(MaxVerticesPerChunk / 4, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(needed, 32)));
            if (pm.Capacity > 0) _gpu.UnloadMesh(pm.Mesh);
            var mesh = new Mesh(capacity * 4, capacity * 2);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            var uv = new Span<Vector2>(mesh.TexCoords, capacity * 4);
            var idx = new Span<ushort>(mesh.Indices, capacity * 6);
            for (int i = 0; i < capacity; i++)
            {
                uv[i * 4] = new Vector2(0f, 0f);
                uv[i * 4 + 1] = new Vector2(0f, 1f);
                uv[i * 4 + 2] = new Vector2(1f, 1f);
                uv[i * 4 + 3] = new Vector2(1f, 0f);
                int v = i * 4;
                // Quad 2 starts at vertex 8 and becomes triangles 8, 9, 10 and 8, 10, 11.
                idx[i * 6] = (ushort)v;
                idx[i * 6 + 1] = (ushort)(v + 1);
                idx[i * 6 + 2] = (ushort)(v + 2);
                idx[i * 6 + 3] = (ushort)v;
                idx[i * 6 + 4] = (ushort)(v + 2);
                idx[i * 6 + 5] = (ushort)(v + 3);
            }
            // True asks for dynamic buffers, as DrawParticles rewrites them.
            Raylib.UploadMesh(ref mesh, true);
            pm.Mesh = _gpu.AddMesh(mesh);
            pm.Capacity = capacity;
        }
        pm.LastUsed = _frame;
        return pm;
    }

    private void SweepParticles(RenderSystem scene, long cutoff)
    {
        // A live effect, or one waiting in a pool, keeps its mesh however long it stays quiet.
        TouchParticles(scene.ParticleSystems);
        TouchParticles(scene.PooledParticles);
        foreach (var (system, pm) in _particleMeshes)
        {
            if (pm.LastUsed >= cutoff) continue;
            // Dictionary allows removal while it is enumerated, and pm is a copy, so it stays
            // usable afterwards.
            _particleMeshes.Remove(system);
            // A few are kept for the next systems to come into view; the rest give their GPU memory back.
            if (_spareParticleMeshes.Count < MaxSpareParticleMeshes) _spareParticleMeshes.Push(pm);
            else _gpu.UnloadMesh(pm.Mesh);
        }
    }

    private void TouchParticles(List<ParticleSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            // Looks up without adding: a system that has no mesh gives a null ref, which must be
            // tested before the write.
            ref var pm = ref CollectionsMarshal.GetValueRefOrNullRef(_particleMeshes, systems[i]);
            if (!Unsafe.IsNullRef(ref pm)) pm.LastUsed = _frame;
        }
    }

    // ---- sprites: a unit quad scaled to the sprite, unlit, tinted ----

    private void DrawSprite(SpriteRenderer sprite)
    {
        var size = sprite.WorldSize;
        // A negative scale mirrors the quad and reverses its winding, so culling has to be off for
        // the draw.
        var scale = Matrix4x4.CreateScale(size.X * (sprite.FlipX ? -1f : 1f), size.Y * (sprite.FlipY ? -1f : 1f), 1f);
        Matrix4x4 world;
        if (sprite.Billboard)
        {
            var t = sprite.Transform;
            // CreateWorld turns local −Z, the side the quad's normal faces, towards the camera.
            // The object's own rotation is left out.
            var facing = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(_cameraPosition - t.Position), _cameraUp);
            world = scale * Matrix4x4.CreateScale(t.LossyScale) * facing * Matrix4x4.CreateTranslation(t.Position);
        }
        else
        {
            world = scale * sprite.Transform.LocalToWorldMatrix;
        }
        // The material is reused, so a property not set here would carry over from the previous
        // sprite.
        _spriteMaterial.Colour = sprite.Colour;
        _spriteMaterial.MainTexture = sprite.Sprite?.Texture;
        _spriteMaterial.Blend = sprite.Blend;
        ApplyMaterial(_spriteMaterial, receiveShadows: false, bends: true);
        Rlgl.DisableBackfaceCulling();
        foreach (var chunk in MeshOf(_spriteQuad).Chunks)
        {
            // System.Numerics keeps translation in the last row and raylib in the last column,
            // hence the transpose.
            Raylib.DrawMesh(chunk.Mesh, _litMaterial, Matrix4x4.Transpose(world));
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Corners at ±0.5 centre the quad on its origin, so a scale of 2 by 1 spans exactly that size.
    /// </summary>
    private static MeshData BuildSpriteQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int i = b.AddVertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 0f));
        b.AddVertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 1f));
        b.AddVertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 1f));
        b.AddVertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 0f));
        b.AddQuad(i, i + 1, i + 2, i + 3);
        return b.Build("SpriteQuad");
    }

    // ---- lens flares: additive glows over the finished 3D view ----

    private void DrawFlares(RenderSystem scene, Matrix4x4 viewProjection, int width, int height)
    {
        var flares = scene.Flares;
        if (flares.Count == 0) return;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.Brightness <= 0f) continue;
            var world = f.Bends ? CurvedWorld.Bend(f.Transform.Position, _cameraPosition, _curvature) : f.Transform.Position;
            var s = CameraMath.WorldToScreen(world, viewProjection, width, height);
            if (s.Z <= 0f) continue;
            // Screen space of the engine has y up; raylib draws with y down.
            var p = new Vector2(s.X, height - s.Y);
            // At a height of 1000, a flare up to 200 pixels outside the view is still drawn, since
            // its glow can reach in.
            float margin = height * 0.2f;
            if (p.X < -margin || p.X > width + margin || p.Y < -margin || p.Y > height + margin) continue;
            float strength = MathF.Min(f.Brightness, 3f);
            // Size 0.1 at height 1000 gives 100 pixels at brightness 1 and about 173 from
            // brightness 3 up.
            float radius = f.Size * height * MathF.Sqrt(strength);
            var c = f.Colour;
            Raylib.DrawCircleGradient((int)p.X, (int)p.Y, radius, ToColor(c.WithAlpha(0.55f * MathF.Min(strength, 1.5f))), ToColor(c.WithAlpha(0f)));
            Raylib.DrawCircleGradient((int)p.X, (int)p.Y, radius * 0.25f, ToColor(new Colour(1f, 1f, 1f, 0.8f * MathF.Min(strength, 1f))), ToColor(c.WithAlpha(0f)));
            var streak = ToColor(c.WithAlpha(0.22f * MathF.Min(strength, 1.5f)));
            Raylib.DrawEllipse((int)p.X, (int)p.Y, radius * 2.2f, MathF.Max(1.5f, radius * 0.04f), streak);
            if (!f.Ghosts) continue;
            var axis = centre - p;
            for (int g = 0; g < GhostSteps.Length; g++)
            {
                // Step 0 would be the flare, 1 the screen centre and 2 the mirrored point: a flare
                // at x = 100 in a view 1000 wide has ghosts at 340, 600, 740 and 940.
                var gp = p + axis * GhostSteps[g];
                var gc = Colour.Lerp(c, GhostTints[g], 0.6f).WithAlpha(0.12f * MathF.Min(strength, 1f));
                Raylib.DrawCircleGradient((int)gp.X, (int)gp.Y, radius * GhostSizes[g], ToColor(gc), ToColor(gc.WithAlpha(0f)));
            }
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The loop runs over this array's length, so GhostSizes and GhostTints need an entry for each
    /// step.
    /// </summary>
    private static readonly float[] GhostSteps = [0.6f, 1.25f, 1.6f, 2.1f];
    private static readonly float[] GhostSizes = [0.35f, 0.22f, 0.5f, 0.3f];
    private static readonly Colour[] GhostTints = [new(0.5f, 1f, 0.6f), new(0.6f, 0.7f, 1f), new(1f, 0.6f, 0.4f), new(0.8f, 0.5f, 1f)];

    /// <summary>
    /// Locations are looked up once, when the struct is built; the names must match the shader's
    /// uniforms.
    /// </summary>
    private readonly struct SkyLocations(ShaderProgram p)
    {
        public readonly int Top = p.Location("u_skyTop");
        public readonly int Horizon = p.Location("u_skyHorizon");
        public readonly int Ground = p.Location("u_skyGround");
        public readonly int SunDir = p.Location("u_sunDir");
        public readonly int SunColour = p.Location("u_sunColor");
    }

    private readonly struct ParticleLocations(ShaderProgram p)
    {
        public readonly int Curvature = p.Location("u_curvature");
        public readonly int BendOrigin = p.Location("u_bendOrigin");
        public readonly int ViewPos = p.Location("u_viewPos");
        public readonly int FogColour = p.Location("u_fogColor");
        public readonly int FogRange = p.Location("u_fogRange");
        public readonly int FogOn = p.Location("u_fogOn");
    }

    /// <summary>
    /// Locations belong to the program they were read from, so a new program needs a new struct.
    /// </summary>
    private readonly struct DepthLocations(ShaderProgram p)
    {
        public readonly int Curvature = p.Location("u_curvature");
        public readonly int BendOrigin = p.Location("u_bendOrigin");
        public readonly int Bend = p.Location("u_bend");
    }
}
