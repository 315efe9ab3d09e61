/*
 * Turns a scene into one raylib frame. Render resolves the camera and sun, has RenderQueue cull
 * and sort the work, then runs the passes in a fixed order, because the passes communicate through
 * fields and GPU state set by earlier ones. SetFrameUniforms must precede the mesh passes, since
 * it loads the lit shader's frame values and the fog switch that ApplyMaterial reads. DrawRenderer
 * serves both mesh passes, sending merged slots through ApplySlots and the rest through
 * ApplyMaterial, which skips uploads when the material has not changed. GPU objects are registered
 * with one GpuResources, which Dispose releases.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The one owner of raylib's GPU calls and resources: uploads meshes and textures lazily, draws the shadow map,
/// the sky, the solid renderers, then transparent renderers, particles and sprites far to near, then lens flares.
/// Matrices are System.Numerics (row vectors) everywhere and transposed once here, at the raylib boundary.
/// The draw loop allocates nothing: lists are reused, uniform locations were looked up at load.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private readonly Log _log;
    /// <summary>
    /// Shader programs and materials made in the constructor are registered here, so one Dispose
    /// call covers them, including when construction stops halfway.
    /// </summary>
    private readonly GpuResources _gpu = new();
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _particle;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _depth;
    /// <summary>
    /// The raylib material is a struct whose Maps member is a pointer, so the draw code can change
    /// the albedo texture through this readonly field.
    /// </summary>
    private readonly Raylib_cs.Material _litMaterial;
    private readonly Raylib_cs.Material _particleMaterial;
    private readonly Raylib_cs.Material _skyMaterial;
    private readonly Raylib_cs.Material _depthMaterial;
    private readonly LitLocations _litLoc;
    private readonly bool _shadowsAllowed;
    private readonly Texture2D _whiteTexture;
    /// <summary>
    /// Unit radius: DrawSky scales it by the far plane in use, so the same mesh fits any draw
    /// distance.
    /// </summary>
    private readonly MeshData _skyDome = MeshGenerators.Sphere(1f, 12, 24);
    private readonly RenderQueue _queue = new();
    /// <summary>
    /// ApplyMaterial never skips the upload for this material: comparing references cannot reveal
    /// that its properties changed between two draws.
    /// </summary>
    private readonly Material _spriteMaterial = new("Sprite") { Unlit = true, DoubleSided = true, Blend = BlendMode.Transparent };
    private long _frame;
    private bool _disposed;

    // Per-frame state shared by the passes.
    private Vector3 _cameraPosition;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _curvature;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    /// <summary>
    /// The material whose uniforms the lit shader currently holds, valid only together with
    /// _lastFlags. Null forces a full upload; code that overwrites the per-material uniforms by
    /// another route must reset it, as ApplySlots does.
    /// </summary>
    private Material? _lastMaterial;
    private int _lastFlags;
    private RenderQuality _quality = new();

    /// <summary>
    /// The programs are compiled first because the locations and materials below are built from
    /// them. If one fails, the caller gets no object to dispose, so the catch releases the programs
    /// already added before passing the exception on.
    /// </summary>
    public RaylibRenderer(Log log, bool shadowsAllowed)
    {
        _log = log;
        _shadowsAllowed = shadowsAllowed;
        try
        {
            _lit = _gpu.Add(new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment));
            _particle = _gpu.Add(new ShaderProgram("particle", Shaders.ParticleVertex, Shaders.ParticleFragment));
            _sky = _gpu.Add(new ShaderProgram("sky", Shaders.SkyVertex, Shaders.SkyFragment));
            _depth = _gpu.Add(new ShaderProgram("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment));
        }
        catch
        {
            _gpu.Dispose();
            throw;
        }
        _litLoc = new LitLocations(_lit);
        _skyLoc = new SkyLocations(_sky);
        _particleLoc = new ParticleLocations(_particle);
        _depthLoc = new DepthLocations(_depth);
        _litMaterial = _gpu.CreateMaterial(_lit);
        _particleMaterial = _gpu.CreateMaterial(_particle);
        _skyMaterial = _gpu.CreateMaterial(_sky);
        _depthMaterial = _gpu.CreateMaterial(_depth);
        // Wraps raylib's built-in default texture by its id. It is not added to _gpu, because
        // raylib owns it and unloads it itself.
        _whiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A sampler uniform stores a texture unit number and keeps it for the life of the program,
        // so setting it once here is enough; later only the texture bound to that unit changes.
        Raylib.SetShaderValue(_lit.Shader, _litLoc.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        DeviceName = GlRenderer.Name();
        _log.Info($"Renderer ready on {(DeviceName.Length > 0 ? DeviceName : "an unnamed OpenGL device")}: lit, particle, sky and shadow shaders compiled.");
    }

    public int DrawCalls { get; private set; }

    public string DeviceName { get; }

    /// <summary>Vertices sent to the GPU in the last frame, shadow pass included.</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>
    /// Draws one frame at the given picture size. The counters restart at zero, so between frames
    /// they describe the last one. Width and height shape the projection and the flares, while the
    /// viewport is taken from the actual target.
    /// </summary>
    public void Render(RenderSystem scene, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        DrawnVertices = 0;
        // Material properties may have been edited since the last frame, which a reference
        // comparison would miss, so the first material drawn is uploaded in full.
        _lastMaterial = null;
        var settings = scene.Settings;
        _quality = scene.Quality;
        var camera = scene.ActiveCamera;
        // This camera only gets raylib into its 3D mode, with depth testing on and the old
        // matrices saved; its own view is replaced below by the scene camera's matrices. EndMode3D
        // must follow on each way out.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, 1f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Without a camera the frame is plain black and both counters stay at zero.
        if (camera == null)
        {
            Raylib.ClearBackground(Color.Black);
            Raylib.EndMode3D();
            return;
        }

        var ct = camera.Transform;
        _cameraPosition = ct.Position;
        _cameraRight = ct.Right;
        _cameraUp = ct.Up;
        _curvature = settings.Curvature;
        float far;
        (_view, _projection, far) = RenderQueue.ViewOf(camera, settings, scene.Quality, width, height);
        var viewProjection = _view * _projection;

        var sun = scene.Sun;
        // Forward is the way the light travels, so it is negated to point towards the sun. A scene
        // without a sun still gets a fixed direction and a dim grey light.
        var toSun = sun != null ? -sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.4f));
        var sunColour = sun != null ? ToVector(sun.Colour) * sun.Intensity : new Vector3(0.2f);

        // Any one of these conditions can veto shadows. The null check on the sun is what makes
        // the sun! below valid.
        bool shadows = _shadowsAllowed && scene.Quality.Shadows && settings.Shadows && sun != null && sun.Shadows;
        UploadAhead(scene);
        // Must run before the shadow map and the draw passes: it refills the lists they read. When
        // shadows is false it adds no casters.
        _queue.Collect(scene, camera, viewProjection, _cameraPosition, _curvature, scene.Quality.DetailDistanceScale, shadows);

        // SetFrameUniforms uploads a light matrix whether or not there are shadows, so the
        // unshadowed case needs a valid one.
        var lightViewProjection = Matrix4x4.Identity;
        if (shadows)
        {
            lightViewProjection = RenderShadowMap(settings, scene.Quality, sun!, ct, scene.ShadowProbe != ShadowProbe.NoCasters);
            // A map that could not be made is never read: the frame is drawn unshadowed instead of dark.
            shadows = !_shadowFailed;
            // This probe still renders the map but leaves it unbound, whereas LookupOff keeps it
            // bound and only switches off the shader's lookup through ShadowParams.
            if (scene.ShadowProbe == ShadowProbe.MapNotRead) shadows = false;
        }

        // Covers the whole of whichever surface is drawn to: the render target if one is set (a
        // non-zero id), otherwise the window at its render size.
        if (_target.Id != 0) Rlgl.Viewport(0, 0, _target.Texture.Width, _target.Texture.Height);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Replaces the matrices BeginMode3D loaded. DrawMesh combines whatever is current here
        // with the model matrix, so both must be set before the first draw.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        // Clears depth as well as colour, so it has to come after the viewport and matrices are
        // settled and before any solid mesh is drawn.
        Raylib.ClearBackground(ToColor(camera.Clear == CameraClear.Sky ? settings.SkyHorizonColour : camera.BackgroundColour));

        SetFrameUniforms(settings, toSun, sunColour, lightViewProjection, shadows, scene.ShadowProbe == ShadowProbe.LookupOff);
        SetLampUniforms(scene);
        DrawOpaque();
        // The sky goes after the solid pass so that covered pixels are rejected, and before the
        // transparent pass because that writes no depth: a later sky would paint over glass and
        // particles.
        if (camera.Clear == CameraClear.Sky) DrawSky(settings, toSun, sunColour, far);
        DrawTransparent(settings);
        UnbindShadowMap();
        Raylib.EndMode3D();
        DrawFlares(scene, viewProjection, width, height);
        SweepStale(scene);
    }

    // ---- passes ----

    private void DrawSky(RenderSettings settings, Vector3 toSun, Vector3 sunColour, float far)
    {
        var sky = _sky.Shader;
        Raylib.SetShaderValue(sky, _skyLoc.Top, ToVector(settings.SkyTopColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, _skyLoc.Horizon, ToVector(settings.SkyHorizonColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, _skyLoc.Ground, ToVector(settings.SkyGroundColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, _skyLoc.SunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, _skyLoc.SunColour, sunColour, ShaderUniformDataType.Vec3);
        // Centred on the camera so the dome can never be approached. With a far plane of 1000 its
        // radius is 500, well inside the clip range.
        var model = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(_cameraPosition);
        // The depth test stays on (the dome sits on the far plane), so pixels the solid pass covered are not shaded.
        Rlgl.DisableDepthMask();
        // The camera sits inside the sphere, where culling could remove the very faces it looks
        // at.
        Rlgl.DisableBackfaceCulling();
        foreach (var chunk in MeshOf(_skyDome).Chunks)
        {
            Raylib.DrawMesh(chunk.Mesh, _skyMaterial, Matrix4x4.Transpose(model));
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(RenderSettings settings, Vector3 toSun, Vector3 sunColour, Matrix4x4 lightViewProjection, bool shadows, bool lookupOff)
    {
        var s = _lit.Shader;
        var l = _litLoc;
        Raylib.SetShaderValue(s, l.SunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.SunColour, sunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.AmbientSky, ToVector(settings.AmbientSkyColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.AmbientGround, ToVector(settings.AmbientGroundColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.SkyTop, ToVector(settings.SkyTopColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.SkyHorizon, ToVector(settings.SkyHorizonColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.ViewPos, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogColour, ToVector(settings.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        // The same curvature and origin that RenderQueue uses to bend bounding spheres; if the two
        // differed, objects would be culled where they are still visible.
        Raylib.SetShaderValue(s, l.Curvature, _curvature, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.BendOrigin, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(s, l.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        // Size of one shadow texel in texture coordinates, for example 1/2048. Max avoids dividing
        // by zero while no map has been made.
        float texel = 1f / Math.Max(_shadowSize, 1);
        // Packed as x texel size, y strength held to 0..1, z lookup switch, w the reciprocal of
        // the light's depth range.
        Raylib.SetShaderValue(s, l.ShadowParams, new Vector4(texel, GameMath.Clamp01(settings.ShadowStrength), shadows && !lookupOff ? 1f : 0f, 1f / _shadowDepthRange), ShaderUniformDataType.Vec4);
        // Kept in a field because fog is decided per draw: ApplyMaterial combines it with the
        // material's own ReceivesFog.
        _fogOn = settings.Fog;
        if (shadows) BindShadowMap();

        // Uniforms belong to one program, so the particle shader needs its own copy of the bend
        // and fog values.
        var p = _particle.Shader;
        Raylib.SetShaderValue(p, _particleLoc.Curvature, _curvature, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.BendOrigin, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.ViewPos, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.FogColour, ToVector(settings.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(p, _particleLoc.FogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private bool _fogOn;

    /// <summary>
    /// The queue is sorted by material first, so neighbours often share one and ApplyMaterial can
    /// return early.
    /// </summary>
    private void DrawOpaque()
    {
        var opaque = _queue.Opaque;
        for (int i = 0; i < opaque.Count; i++) DrawRenderer(opaque[i], transparentPass: false);
    }

    private void DrawTransparent(RenderSettings settings)
    {
        var transparent = _queue.Transparent;
        if (transparent.Count == 0) return;
        // Transparent things are sorted far to near and leave the depth buffer alone, so they never hide each other.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            var item = transparent[i];
            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    // A renderer with both solid and see-through slots is in both queues; here
                    // only its see-through slots are drawn.
                    DrawRenderer(item, transparentPass: true);
                    break;
                case DrawKind.Particles:
                    SetBlend(item.Particles!.Blend);
                    DrawParticles(item.Particles!);
                    break;
                case DrawKind.Sprite:
                    SetBlend(item.Sprite!.Blend);
                    DrawSprite(item.Sprite!);
                    break;
            }
        }
        Raylib.EndBlendMode();
        // Depth writes must come back on: OpenGL's depth clear obeys this mask too, so leaving it
        // off would keep stale depth into the next frame.
        Rlgl.EnableDepthMask();
    }

    private static void SetBlend(BlendMode mode) =>
        Raylib.BeginBlendMode(mode == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    /// <summary>
    /// Draws the slots of one renderer that belong to the given pass: first those that can share a
    /// draw, then the remaining chunks one by one.
    /// </summary>
    private void DrawRenderer(in DrawItem item, bool transparentPass)
    {
        var r = item.Renderer!;
        var gpu = MeshOf(item.Mesh!);
        var model = Matrix4x4.Transpose(item.World);
        // A bit mask of submesh indices: 5 (binary 101) means slots 0 and 2 are drawn together and
        // skipped in the loop below. Transparent slots are not merged, as zero here turns merging
        // off.
        int merged = transparentPass ? 0 : SlotMerge.MergedSlots(r, item.Mesh!);
        if (merged != 0)
        {
            ApplySlots(r, merged);
            foreach (var chunk in MergedChunksOf(item.Mesh!, gpu, merged))
            {
                var mesh = chunk.Mesh;
                // Mesh is a struct, so this changes a local copy and leaves the cached chunk as it
                // was.
                mesh.TriangleCount = chunk.TriangleCount;
                Raylib.DrawMesh(mesh, _litMaterial, model);
                DrawCalls++;
                DrawnVertices += mesh.VertexCount;
            }
        }
        foreach (var chunk in gpu.Chunks)
        {
            if (chunk.TriangleCount == 0) continue;
            // C# uses only the low five bits of an int shift, so without the range test submesh 33
            // would be taken for slot 1 and might be skipped.
            if (chunk.SubMesh < 32 && (merged & (1 << chunk.SubMesh)) != 0) continue;
            var m = r.MaterialForSubMesh(chunk.SubMesh) ?? DefaultMaterial;
            // Keeps a car's glass out of the solid pass and its body out of the transparent one.
            if (m.IsTransparent != transparentPass) continue;
            // Set per chunk, because slots of one renderer may blend differently.
            if (transparentPass) SetBlend(m.Blend);
            ApplyMaterial(m, r.ReceiveShadows, r.Bends);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            var mesh = chunk.Mesh;
            mesh.TriangleCount = chunk.TriangleCount;
            Raylib.DrawMesh(mesh, _litMaterial, model);
            DrawCalls++;
            DrawnVertices += mesh.VertexCount;
            // Later draws rely on culling being on, so it is restored straight away.
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private static readonly Material DefaultMaterial = new("Default", new Colour(0.8f, 0.8f, 0.8f));

    private void ApplyMaterial(Material m, bool receiveShadows, bool bends)
    {
        // Gathers the switches into bits so they can be compared at once: vertex colours, shadows
        // and bend give 1 + 4 + 16 = 21. ReceiveShadows and Bends come from the renderer, so two
        // renderers sharing a material can still need different uniforms.
        int flags = (m.UseVertexColours ? 1 : 0) | (m.Unlit ? 2 : 0) | (receiveShadows ? 4 : 0) | (_fogOn && m.ReceivesFog ? 8 : 0) | (bends ? 16 : 0);
        if (ReferenceEquals(m, _lastMaterial) && flags == _lastFlags && !ReferenceEquals(m, _spriteMaterial)) return;
        _lastMaterial = m;
        _lastFlags = flags;
        var s = _lit.Shader;
        var l = _litLoc;
        // The last draw was merged, so the shader is switched back from the slot tables to the
        // single-material uniforms.
        if (_slotted)
        {
            _slotted = false;
            Raylib.SetShaderValue(s, l.Slotted, 0f, ShaderUniformDataType.Float);
        }
        var c = m.Colour;
        Raylib.SetShaderValue(s, l.Colour, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Emission, ToVector(m.EmissionColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Surface, new Vector2(m.Metallic, m.Glossiness * m.GlossMapScale), ShaderUniformDataType.Vec2);
        // Spreads the low four bits into components: 21 becomes (1, 0, 1, 0). The fifth bit, the
        // bend, has its own uniform below.
        Raylib.SetShaderValue(s, l.Flags, new Vector4(flags & 1, (flags >> 1) & 1, (flags >> 2) & 1, (flags >> 3) & 1), ShaderUniformDataType.Vec4);
        var o = m.MainTextureOffset;
        var sc = m.MainTextureScale;
        Raylib.SetShaderValue(s, l.UvTransform, new Vector4(o.X, o.Y, sc.X, sc.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Bend, bends ? 1f : 0f, ShaderUniformDataType.Float);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture == null ? _whiteTexture : TextureOf(m.MainTexture);
    }

    private bool _slotted = true;
    /// <summary>
    /// Indexed by slot number and reused between draws, so a merged draw allocates nothing.
    /// </summary>
    private readonly Vector4[] _slotColour = new Vector4[SlotMerge.MaxSlots];
    private readonly Vector3[] _slotEmission = new Vector3[SlotMerge.MaxSlots];
    private readonly Vector4[] _slotSurface = new Vector4[SlotMerge.MaxSlots];

    // A merged draw: every merged slot's material in the shader's tables, read through each vertex's slot index.
    private void ApplySlots(MeshRenderer r, int slots)
    {
        // Ends as the highest merged slot plus one, not the number of slots. Slots 0 and 2 give 3,
        // so entry 1 is uploaded too, with whatever an earlier draw left in it.
        int count = 0;
        for (int i = 0; i < SlotMerge.MaxSlots; i++)
        {
            if ((slots & (1 << i)) == 0) continue;
            var m = r.MaterialForSubMesh(i) ?? DefaultMaterial;
            var c = m.Colour;
            _slotColour[i] = new Vector4(c.R, c.G, c.B, c.A);
            _slotEmission[i] = ToVector(m.EmissionColour);
            // Unlit and vertex colours vary by slot, so they travel in z and w here, and the
            // draw-wide Flags below sends zero for both.
            _slotSurface[i] = new Vector4(m.Metallic, m.Glossiness * m.GlossMapScale, m.Unlit ? 1f : 0f, m.UseVertexColours ? 1f : 0f);
            count = i + 1;
        }
        var s = _lit.Shader;
        var l = _litLoc;
        // Pins the array so the garbage collector cannot move it while native code reads through
        // the pointer.
        fixed (Vector4* colour = _slotColour) Raylib.SetShaderValueV(s, l.SlotColour, colour, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* emission = _slotEmission) Raylib.SetShaderValueV(s, l.SlotEmission, emission, ShaderUniformDataType.Vec3, count);
        fixed (Vector4* surface = _slotSurface) Raylib.SetShaderValueV(s, l.SlotSurface, surface, ShaderUniformDataType.Vec4, count);
        if (!_slotted)
        {
            _slotted = true;
            Raylib.SetShaderValue(s, l.Slotted, 1f, ShaderUniformDataType.Float);
        }
        // Merged slots all take fog; shadows and the bend are the renderer's.
        Raylib.SetShaderValue(s, l.Flags, new Vector4(0f, 0f, r.ReceiveShadows ? 1f : 0f, _fogOn ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Bend, r.Bends ? 1f : 0f, ShaderUniformDataType.Float);
        // One draw has one albedo map for all its slots, so no slot's MainTexture or UV transform
        // is sent here.
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _whiteTexture;
        // The next material draw sets its own uniforms again.
        _lastMaterial = null;
    }

    /// <summary>
    /// Calling it again does nothing. The lookup tables are emptied before the resources go, so no
    /// cached entry is left pointing at an unloaded one.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Clear();
        _textures.Clear();
        _particleMeshes.Clear();
        _gpu.Dispose();
        _log.Info("Renderer closed: GPU resources unloaded.");
    }

    // ---- helpers ----

    internal static Vector3 ToVector(Colour c) => new(c.R, c.G, c.B);

    internal static Color ToColor(Colour c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds to nearest instead of truncating: 0.5 gives 127.5 + 0.5 = 128. Clamping first keeps
    /// the cast in range, so 1 gives 255.5, cut to 255, and negative input gives 0.
    /// </summary>
    internal static byte ToByte(float v) => (byte)(GameMath.Clamp01(v) * 255f + 0.5f);

    /// <summary>
    /// Uniform locations stay fixed once a program is linked, so they are looked up by name once
    /// and the draw loop uses plain integers.
    /// </summary>
    private readonly struct LitLocations
    {
        public readonly int Colour, Emission, Surface, Flags, UvTransform, Bend;
        public readonly int SunDir, SunColour, AmbientSky, AmbientGround, SkyTop, SkyHorizon, ViewPos, FogColour, FogRange;
        public readonly int Curvature, BendOrigin, LightViewProjection, ShadowMap, ShadowParams;
        public readonly int LampPosition, LampDirection, LampColour, LampCount;
        public readonly int Slotted, SlotColour, SlotEmission, SlotSurface;

        /// <summary>
        /// These strings must match the uniform names in the lit shader's source; renaming one
        /// there means renaming it here.
        /// </summary>
        public LitLocations(ShaderProgram p)
        {
            Colour = p.Location("u_color");
            Emission = p.Location("u_emission");
            Surface = p.Location("u_surface");
            Flags = p.Location("u_flags");
            UvTransform = p.Location("u_uvTransform");
            Bend = p.Location("u_bend");
            SunDir = p.Location("u_sunDir");
            SunColour = p.Location("u_sunColor");
            AmbientSky = p.Location("u_ambientSky");
            AmbientGround = p.Location("u_ambientGround");
            SkyTop = p.Location("u_skyTop");
            SkyHorizon = p.Location("u_skyHorizon");
            ViewPos = p.Location("u_viewPos");
            FogColour = p.Location("u_fogColor");
            FogRange = p.Location("u_fogRange");
            Curvature = p.Location("u_curvature");
            BendOrigin = p.Location("u_bendOrigin");
            LightViewProjection = p.Location("u_lightVP");
            ShadowMap = p.Location("u_shadowMap");
            ShadowParams = p.Location("u_shadowParams");
            LampPosition = p.Location("u_lampPos");
            LampDirection = p.Location("u_lampDir");
            LampColour = p.Location("u_lampColor");
            LampCount = p.Location("u_lampCount");
            Slotted = p.Location("u_slotted");
            SlotColour = p.Location("u_slotColor");
            SlotEmission = p.Location("u_slotEmission");
            SlotSurface = p.Location("u_slotSurface");
        }
    }
}
