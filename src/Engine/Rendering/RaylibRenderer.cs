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
    private readonly GpuResources _gpu = new();
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _particle;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _depth;
    private readonly Raylib_cs.Material _litMaterial;
    private readonly Raylib_cs.Material _particleMaterial;
    private readonly Raylib_cs.Material _skyMaterial;
    private readonly Raylib_cs.Material _depthMaterial;
    private readonly LitLocations _litLoc;
    private readonly bool _shadowsAllowed;
    private readonly Texture2D _whiteTexture;
    private readonly MeshData _skyDome = MeshGenerators.Sphere(1f, 12, 24);
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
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
    private Material? _lastMaterial;
    private int _lastFlags;
    private RenderQuality _quality = RenderQuality.Full;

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
        _whiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShaderValue(_lit.Shader, _litLoc.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        DeviceName = GlRenderer.Name();
        _log.Info($"Renderer ready on {(DeviceName.Length > 0 ? DeviceName : "an unnamed OpenGL device")}: lit, particle, sky and shadow shaders compiled.");
    }

    public int DrawCalls { get; private set; }

    public string DeviceName { get; }

    public void Render(RenderSystem scene, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        _lastMaterial = null;
        var settings = scene.Settings;
        _quality = scene.Quality;
        var camera = scene.ActiveCamera;
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, 1f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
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
        float aspect = height <= 0 ? 1f : width / (float)height;
        _view = CameraMath.View(_cameraPosition, ct.Rotation);
        float near = MathF.Max(camera.NearClipPlane, 1e-3f);
        float far = MathF.Max(_quality.FarClip(camera.FarClipPlane), near + 0.01f);
        _projection = CameraMath.Perspective(GameMath.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
        var viewProjection = _view * _projection;

        var sun = scene.Sun;
        var toSun = sun != null ? -sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.4f));
        var sunColour = sun != null ? ToVector(sun.Colour) * sun.Intensity : new Vector3(0.2f);

        Collect(scene, camera, viewProjection);

        bool shadows = _shadowsAllowed && settings.Shadows && _quality.DrawsShadows && sun != null && sun.Shadows;
        var lightViewProjection = Matrix4x4.Identity;
        if (shadows) lightViewProjection = RenderShadowMap(settings, sun!, ct.Forward);

        if (_target.Id != 0) Rlgl.Viewport(0, 0, _target.Texture.Width, _target.Texture.Height);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Raylib.ClearBackground(ToColor(camera.Clear == CameraClear.Sky ? settings.SkyHorizonColour : camera.BackgroundColour));

        SetFrameUniforms(settings, toSun, sunColour, lightViewProjection, shadows);
        SetLampUniforms(scene);
        DrawOpaque();
        if (camera.Clear == CameraClear.Sky) DrawSky(settings, toSun, sunColour, far);
        DrawTransparent(settings);
        UnbindShadowMap();
        Raylib.EndMode3D();
        DrawFlares(scene, viewProjection, width, height);
        SweepStale();
    }

    // ---- collection and culling ----

    private void Collect(RenderSystem scene, Camera camera, Matrix4x4 viewProjection)
    {
        _opaque.Clear();
        _transparent.Clear();
        var frustum = new Frustum(viewProjection);
        int mask = camera.CullingMask;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.IndexCount == 0 || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds;
            var centre = Vector3.Transform(b.Centre, world);
            var s = r.Transform.LossyScale;
            float radius = b.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (r.Bends) (centre, radius) = BendSphere(centre, radius);
            if (!frustum.Intersects(centre, radius)) continue;
            var first = r.MaterialForSubMesh(0);
            var item = new DrawItem(DrawKind.Mesh, r, null, null, world, Vector3.DistanceSquared(centre, _cameraPosition),
                first == null ? 0 : RuntimeHelpers.GetHashCode(first));
            // A renderer with solid and see-through slots (a car body and its glass) takes part in both passes.
            var (solid, seeThrough) = SlotKinds(r, mesh.SubMeshes.Count);
            if (solid) _opaque.Add(item);
            if (seeThrough) _transparent.Add(item);
        }
        var systems = scene.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || (mask & (1 << p.SceneObject.Layer)) == 0) continue;
            var pos = p.Transform.Position;
            _transparent.Add(new DrawItem(DrawKind.Particles, null, p, null, Matrix4x4.Identity, Vector3.DistanceSquared(pos, _cameraPosition), 0));
        }
        var sprites = scene.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sp = sprites[i];
            if (sp.Colour.A <= 0f || (mask & (1 << sp.SceneObject.Layer)) == 0) continue;
            var pos = sp.Transform.Position;
            var (c, rad) = BendSphere(pos, sp.WorldSize.Length() * 0.5f * MaxScale(sp.Transform.LossyScale));
            if (!frustum.Intersects(c, rad)) continue;
            _transparent.Add(new DrawItem(DrawKind.Sprite, null, null, sp, Matrix4x4.Identity,
                Vector3.DistanceSquared(c, _cameraPosition) - sp.SortingOrder * 1e-3f, 0));
        }
        _shadowCasters.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastShadows && r.IsActiveAndEnabled && r.Mesh != null && r.Mesh.IndexCount > 0 && (mask & (1 << r.SceneObject.Layer)) != 0) _shadowCasters.Add(r);
        }
        // Sorting a list through an IComparer makes a delegate per call; a cached Comparison sorts without allocating.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque).Sort(OpaqueOrder.Compare);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent).Sort(FarToNear.Compare);
    }

    private static (bool Solid, bool SeeThrough) SlotKinds(MeshRenderer r, int subMeshes)
    {
        bool solid = false, seeThrough = false;
        for (int i = 0; i < Math.Max(1, Math.Min(subMeshes, Math.Max(1, r.MaterialCount))); i++)
        {
            if (r.MaterialForSubMesh(i)?.IsTransparent ?? false) seeThrough = true;
            else solid = true;
        }
        if (subMeshes > r.MaterialCount && r.MaterialCount > 0)
        {
            if (r.MaterialForSubMesh(subMeshes - 1)!.IsTransparent) seeThrough = true;
            else solid = true;
        }
        return (solid, seeThrough);
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    // The bend moves a sphere's centre; its radius grows by how much the bend stretches across it.
    private (Vector3 Centre, float Radius) BendSphere(Vector3 centre, float radius)
    {
        if (_curvature == Vector3.Zero) return (centre, radius);
        var bent = CurvedWorld.Bend(centre, _cameraPosition, _curvature);
        float dz = MathF.Abs(centre.Z - _cameraPosition.Z) + radius;
        float dx = MathF.Abs(centre.X - _cameraPosition.X) + radius;
        float stretch = 2f * CurvedWorld.Scale * radius * (MathF.Abs(_curvature.Y) * dz + MathF.Abs(_curvature.Z) * dz + MathF.Abs(_curvature.X) * dx);
        return (bent, radius + stretch);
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
        var model = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(_cameraPosition);
        // The depth test stays on (the dome sits on the far plane), so pixels the solid pass covered are not shaded.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var chunk in MeshOf(_skyDome).Chunks)
        {
            Raylib.DrawMesh(chunk.Mesh, _skyMaterial, Matrix4x4.Transpose(model));
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(RenderSettings settings, Vector3 toSun, Vector3 sunColour, Matrix4x4 lightViewProjection, bool shadows)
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
        Raylib.SetShaderValue(s, l.Curvature, _curvature, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.BendOrigin, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(s, l.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        float texel = 1f / Math.Max(_shadowSize, 1);
        Raylib.SetShaderValue(s, l.ShadowParams, new Vector3(texel, GameMath.Clamp01(settings.ShadowStrength), shadows ? 1f : 0f), ShaderUniformDataType.Vec3);
        _fogOn = settings.Fog;
        if (shadows) BindShadowMap();

        var p = _particle.Shader;
        Raylib.SetShaderValue(p, _particleLoc.Curvature, _curvature, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.BendOrigin, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.ViewPos, _cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.FogColour, ToVector(settings.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p, _particleLoc.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(p, _particleLoc.FogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private bool _fogOn;

    private void DrawOpaque()
    {
        for (int i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i].Renderer!, _opaque[i].World, transparentPass: false);
    }

    private void DrawTransparent(RenderSettings settings)
    {
        if (_transparent.Count == 0) return;
        // Transparent things are sorted far to near and leave the depth buffer alone, so they never hide each other.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var item = _transparent[i];
            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    DrawRenderer(item.Renderer!, item.World, transparentPass: true);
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
        Rlgl.EnableDepthMask();
    }

    private static void SetBlend(BlendMode mode) =>
        Raylib.BeginBlendMode(mode == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    private void DrawRenderer(MeshRenderer r, Matrix4x4 world, bool transparentPass)
    {
        var gpu = MeshOf(r.Mesh!);
        var model = Matrix4x4.Transpose(world);
        foreach (var chunk in gpu.Chunks)
        {
            if (chunk.TriangleCount == 0) continue;
            var m = r.MaterialForSubMesh(chunk.SubMesh) ?? DefaultMaterial;
            if (m.IsTransparent != transparentPass) continue;
            if (transparentPass) SetBlend(m.Blend);
            ApplyMaterial(m, r.ReceiveShadows, r.Bends);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            var mesh = chunk.Mesh;
            mesh.TriangleCount = chunk.TriangleCount;
            Raylib.DrawMesh(mesh, _litMaterial, model);
            DrawCalls++;
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private static readonly Material DefaultMaterial = new("Default", new Colour(0.8f, 0.8f, 0.8f));

    private void ApplyMaterial(Material m, bool receiveShadows, bool bends)
    {
        int flags = (m.UseVertexColours ? 1 : 0) | (m.Unlit ? 2 : 0) | (receiveShadows ? 4 : 0) | (_fogOn && m.ReceivesFog ? 8 : 0) | (bends ? 16 : 0);
        if (ReferenceEquals(m, _lastMaterial) && flags == _lastFlags && !ReferenceEquals(m, _spriteMaterial)) return;
        _lastMaterial = m;
        _lastFlags = flags;
        var s = _lit.Shader;
        var l = _litLoc;
        var c = m.Colour;
        Raylib.SetShaderValue(s, l.Colour, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Emission, ToVector(m.EmissionColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Surface, new Vector2(m.Metallic, m.Glossiness * m.GlossMapScale), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, l.Flags, new Vector4(flags & 1, (flags >> 1) & 1, (flags >> 2) & 1, (flags >> 3) & 1), ShaderUniformDataType.Vec4);
        var o = m.MainTextureOffset;
        var sc = m.MainTextureScale;
        Raylib.SetShaderValue(s, l.UvTransform, new Vector4(o.X, o.Y, sc.X, sc.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Bend, bends ? 1f : 0f, ShaderUniformDataType.Float);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture == null ? _whiteTexture : TextureOf(m.MainTexture);
    }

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

    internal static byte ToByte(float v) => (byte)(GameMath.Clamp01(v) * 255f + 0.5f);

    private enum DrawKind { Mesh, Particles, Sprite }

    private readonly record struct DrawItem(DrawKind Kind, MeshRenderer? Renderer, ParticleSystem? Particles, SpriteRenderer? Sprite,
        Matrix4x4 World, float DistanceSquared, int MaterialKey);

    private static class OpaqueOrder
    {
        // Same material together (fewer uniform changes), then near to far (early depth rejection).
        public static readonly Comparison<DrawItem> Compare = (a, b) =>
        {
            int c = a.MaterialKey.CompareTo(b.MaterialKey);
            return c != 0 ? c : a.DistanceSquared.CompareTo(b.DistanceSquared);
        };
    }

    private static class FarToNear
    {
        public static readonly Comparison<DrawItem> Compare = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    private readonly struct LitLocations
    {
        public readonly int Colour, Emission, Surface, Flags, UvTransform, Bend;
        public readonly int SunDir, SunColour, AmbientSky, AmbientGround, SkyTop, SkyHorizon, ViewPos, FogColour, FogRange;
        public readonly int Curvature, BendOrigin, LightViewProjection, ShadowMap, ShadowParams;
        public readonly int LampPosition, LampDirection, LampColour, LampCount;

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
        }
    }
}
