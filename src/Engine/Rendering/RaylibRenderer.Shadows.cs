using System.Numerics;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    // A high slot that raylib's material maps never touch.
    private const int ShadowTextureSlot = 10;
    private const float ShadowDepthRange = 240f;

    private uint _shadowFramebuffer;
    private uint _shadowTexture;
    private int _shadowSize;
    private bool _shadowFailed;

    /// <summary>Draws the casters into the sun's depth map; returns the light's view-projection.</summary>
    private Matrix4x4 RenderShadowMap(RenderSettings settings, Light sun, Vector3 cameraForward)
    {
        int size = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)_quality.ShadowMapSize(settings.ShadowMapSize)), 512, 4096);
        if (!EnsureShadowMap(size)) return Matrix4x4.Identity;

        float extent = MathF.Max(_quality.ShadowDistance(settings.ShadowDistance), 5f);
        var flatForward = VectorMath.NormalizedOrZero(new Vector3(cameraForward.X, 0f, cameraForward.Z));
        var focus = _cameraPosition + flatForward * (extent * 0.35f);
        var rotation = Rotation.LookRotation(sun.Transform.Forward, MathF.Abs(sun.Transform.Forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Snap the light to whole texels so shadow edges do not crawl while the camera moves.
        float texel = extent / size;
        float r = Vector3.Dot(focus, right), u = Vector3.Dot(focus, up);
        focus += right * (MathF.Floor(r / texel) * texel - r) + up * (MathF.Floor(u / texel) * texel - u);
        var lightPosition = focus - sun.Transform.Forward * (ShadowDepthRange * 0.5f);
        var view = CameraMath.View(lightPosition, rotation);
        var projection = CameraMath.Orthographic(extent, extent, 0.5f, ShadowDepthRange);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var depth = _depth.Shader;
        Raylib.SetShaderValue(depth, _depthLoc.Curvature, _curvature, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(depth, _depthLoc.BendOrigin, _cameraPosition, ShaderUniformDataType.Vec3);
        var frustum = new Frustum(view * projection);
        bool lastBend = true;
        Raylib.SetShaderValue(depth, _depthLoc.Bend, 1f, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _shadowCasters.Count; i++)
        {
            var r2 = _shadowCasters[i];
            var world = r2.Transform.LocalToWorldMatrix;
            var b = r2.Mesh!.Bounds;
            var centre = Vector3.Transform(b.Centre, world);
            float radius = b.Radius * MaxScale(r2.Transform.LossyScale);
            if (r2.Bends) (centre, radius) = BendSphere(centre, radius);
            if (!frustum.Intersects(centre, radius)) continue;
            if (r2.Bends != lastBend)
            {
                lastBend = r2.Bends;
                Raylib.SetShaderValue(depth, _depthLoc.Bend, lastBend ? 1f : 0f, ShaderUniformDataType.Float);
            }
            var model = Matrix4x4.Transpose(world);
            var gpu = MeshOf(r2.Mesh);
            foreach (var chunk in gpu.Chunks)
            {
                // Glass and other see-through slots let the light through.
                if (chunk.TriangleCount == 0 || (r2.MaterialForSubMesh(chunk.SubMesh)?.IsTransparent ?? false)) continue;
                var mesh = chunk.Mesh;
                mesh.TriangleCount = chunk.TriangleCount;
                Raylib.DrawMesh(mesh, _depthMaterial, model);
                DrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        // Back to where the frame goes: the window, or the texture a picture is drawn into.
        if (_target.Id != 0) Rlgl.EnableFramebuffer(_target.Id);
        else Rlgl.DisableFramebuffer();
        return view * projection;
    }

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
        if (!Rlgl.FramebufferComplete(fb))
        {
            _log.Error("The shadow map framebuffer is incomplete; shadows are off.");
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

    private void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(_shadowTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }
}
