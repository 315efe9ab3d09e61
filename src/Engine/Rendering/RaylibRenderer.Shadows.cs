using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    // A high slot that raylib's material maps never touch.
    private const int ShadowTextureSlot = 10;
    // The farthest a caster may stand up-sun of the shadowed square, or a receiver down-sun, in metres.
    private const float ShadowDepthReach = 120f;
    // Depth kept about the square's centre even with no caster there (the ground the shadows fall on).
    private const float ShadowGroundDepth = 6f;

    private const uint GlTexture2D = 0x0DE1;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinear = 0x2601;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLessOrEqual = 0x0203;

    private uint _shadowFramebuffer;
    private uint _shadowTexture;
    private int _shadowSize;
    private bool _shadowFailed;
    private float _shadowDepthRange = 1f;

    /// <summary>
    /// Draws the casters that can shadow the square near the camera into the sun's depth map; returns the light's
    /// view-projection. The square (the scene's shadow distance on a side, mostly ahead of the camera) fixes the map's
    /// width and height; its depth reaches only from the highest caster over the square to the lowest thing in it.
    /// </summary>
    private Matrix4x4 RenderShadowMap(RenderSettings settings, RenderQuality quality, Light sun, Engine.Core.Transform camera, bool drawCasters)
    {
        int wanted = (int)MathF.Min(settings.ShadowMapSize * quality.ShadowResolutionScale, 4096f);
        int size = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(wanted, 512)), 512, 4096);
        if (!EnsureShadowMap(size)) return Matrix4x4.Identity;

        float extent = MathF.Max(settings.ShadowDistance * quality.ShadowDistanceScale, 5f);
        var cameraForward = camera.Forward;
        var flatForward = VectorMath.NormalizedOrZero(new Vector3(cameraForward.X, 0f, cameraForward.Z));
        var focus = _cameraPosition + flatForward * (extent * 0.35f);
        var toward = sun.Transform.Forward;
        var rotation = Rotation.LookRotation(toward, MathF.Abs(toward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Snap the light to whole texels so shadow edges do not crawl while the camera moves.
        float texel = extent / size;
        float r = Vector3.Dot(focus, right), u = Vector3.Dot(focus, up);
        focus += right * (MathF.Floor(r / texel) * texel - r) + up * (MathF.Floor(u / texel) * texel - u);

        // Keep the casters whose bounds cross the square seen along the sun, and fit the depth range around them.
        float half = extent * 0.5f;
        float nearest = -ShadowGroundDepth, farthest = ShadowGroundDepth;
        _shadowDrawn.Clear();
        var casters = _queue.ShadowCasters;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var offset = c.Centre - focus;
            if (MathF.Abs(Vector3.Dot(offset, right)) > half + c.Radius || MathF.Abs(Vector3.Dot(offset, up)) > half + c.Radius) continue;
            float depth = Vector3.Dot(offset, toward);
            if (depth + c.Radius < -ShadowDepthReach || depth - c.Radius > ShadowDepthReach) continue;
            nearest = MathF.Min(nearest, depth - c.Radius);
            farthest = MathF.Max(farthest, depth + c.Radius);
            _shadowDrawn.Add(i);
        }
        nearest = MathF.Max(nearest, -ShadowDepthReach) - 0.5f;
        farthest = MathF.Min(farthest, ShadowDepthReach) + 0.5f;
        _shadowDepthRange = farthest - nearest;
        var lightPosition = focus + toward * nearest;
        var view = CameraMath.View(lightPosition, rotation);
        var projection = CameraMath.Orthographic(extent, extent, 0f, _shadowDepthRange);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var depthShader = _depth.Shader;
        Raylib.SetShaderValue(depthShader, _depthLoc.Curvature, _curvature, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(depthShader, _depthLoc.BendOrigin, _cameraPosition, ShaderUniformDataType.Vec3);
        bool lastBend = true;
        Raylib.SetShaderValue(depthShader, _depthLoc.Bend, 1f, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        int drawn = drawCasters ? _shadowDrawn.Count : 0;
        for (int k = 0; k < drawn; k++)
        {
            var caster = casters[_shadowDrawn[k]];
            var renderer = caster.Renderer;
            if (renderer.Bends != lastBend)
            {
                lastBend = renderer.Bends;
                Raylib.SetShaderValue(depthShader, _depthLoc.Bend, lastBend ? 1f : 0f, ShaderUniformDataType.Float);
            }
            var model = Matrix4x4.Transpose(caster.World);
            // Glass and other see-through slots let the light through; the solid ones go in one draw where they can.
            var chunks = caster.Mesh.IsDynamic || caster.Mesh.SubMeshes.Count > 31
                ? MeshOf(caster.Mesh).Chunks
                : ShadowChunksOf(caster.Mesh, SolidSlots(renderer, caster.Mesh.SubMeshes.Count));
            foreach (var chunk in chunks)
            {
                if (chunk.TriangleCount == 0 || (chunk.SubMesh >= 0 && (renderer.MaterialForSubMesh(chunk.SubMesh)?.IsTransparent ?? false))) continue;
                var mesh = chunk.Mesh;
                mesh.TriangleCount = chunk.TriangleCount;
                Raylib.DrawMesh(mesh, _depthMaterial, model);
                DrawCalls++;
                DrawnVertices += mesh.VertexCount;
            }
        }
        Rlgl.EnableBackfaceCulling();
        // Back to where the frame goes: the window, or the texture a picture is drawn into.
        if (_target.Id != 0) Rlgl.EnableFramebuffer(_target.Id);
        else Rlgl.DisableFramebuffer();
        return view * projection;
    }

    private readonly List<int> _shadowDrawn = new();

    private static int SolidSlots(MeshRenderer renderer, int subMeshes)
    {
        int slots = 0;
        for (int i = 0; i < subMeshes; i++)
        {
            if (!(renderer.MaterialForSubMesh(i)?.IsTransparent ?? false)) slots |= 1 << i;
        }
        return slots;
    }

    /// <summary>Shadow casters drawn into the map in the last frame.</summary>
    public int ShadowCastersDrawn => _shadowDrawn.Count;

    private bool EnsureShadowMap(int size)
    {
        if (_shadowFailed) return false;
        if (_shadowSize == size && _shadowFramebuffer != 0) return true;
        if (_shadowFramebuffer != 0)
        {
            // A size change (rare): the old map stays registered and is freed at shutdown with the rest.
            _shadowFramebuffer = 0;
        }
        uint fb = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fb, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fb);
        if (!complete) _log.Error("The shadow map framebuffer is incomplete; shadows are off.");
        if (!complete || !UseDepthCompare(tex))
        {
            Rlgl.UnloadFramebuffer(fb);
            _shadowFailed = true;
            return false;
        }
        _gpu.AddFramebuffer(fb);
        _shadowFramebuffer = fb;
        _shadowTexture = tex;
        _shadowSize = size;
        return true;
    }

    // The map is read through the hardware's depth compare with linear filtering: one lookup gives the lit share of
    // the four nearest texels, in place of nine plain lookups.
    private bool UseDepthCompare(uint texture)
    {
        try
        {
            BindTexture(GlTexture2D, texture);
            TexParameter(GlTexture2D, GlTextureMinFilter, GlLinear);
            TexParameter(GlTexture2D, GlTextureMagFilter, GlLinear);
            TexParameter(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            TexParameter(GlTexture2D, GlTextureCompareFunc, GlLessOrEqual);
            BindTexture(GlTexture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _log.Error($"The shadow map's depth compare cannot be set ({e.Message}); shadows are off.");
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(uint target, int name, int value);

    private void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(_shadowTexture);
        // Back to slot 0, so later texture binds do not replace the shadow map.
        Rlgl.ActiveTextureSlot(0);
    }

    private void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }
}
