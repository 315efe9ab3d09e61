using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Milliseconds per windowed frame of a world, two ways over the same frames: the engine's full frame (step, 3D view,
/// overlays, as the game's window loop does it), and a bare raylib loop that steps the same world and draws the same
/// meshes from the same camera with raylib's default shader (no bending, sky, fog, shadows, particles, flares or UI).
/// Each loop opens its own 1280×720 window, uncapped; the world advances a fixed 1/60 s per frame, so both draw the
/// same frames of a moving scene.
/// </summary>
public static class WindowedFrames
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The engine's frame times, with the mean milliseconds of each part of the frame (world step, 3D view, overlays,
    /// present; under llvmpipe much of the drawing is only done when the frame is presented), the renderer's draw
    /// calls and vertices of the last frame (shadow pass included) and the interface's draw calls of that frame.
    /// </summary>
    public sealed record EngineFrames(double[] Times, double Step, double View, double Overlays, double Present, int DrawCalls, int Vertices, double DrawBytes, int UiDrawCalls);

    public static EngineFrames Engine(World world, int warmup, int frames)
    {
        var render = RenderSystem.For(world);
        var window = GameWindow.TryOpen(new WindowOptions { Width = LevelWorld.Width, Height = LevelWorld.Height, TargetFps = 0, VSync = false }, world.Log, out var error)
                     ?? throw new InvalidOperationException(error);
        try
        {
            render.OpenDevice();
            var times = new double[frames];
            var parts = new double[4];
            long drawBytes = 0;
            var watch = new Stopwatch();
            for (int i = -warmup; i < frames; i++)
            {
                watch.Restart();
                world.PollDevices();
                world.Step(Frame);
                double step = watch.Elapsed.TotalMilliseconds;
                long drawStart = GC.GetAllocatedBytesForCurrentThread();
                window.BeginFrame();
                render.DrawFrame(window.Width, window.Height);
                double view = watch.Elapsed.TotalMilliseconds;
                world.DrawOverlays();
                double overlays = watch.Elapsed.TotalMilliseconds;
                window.EndFrame();
                double total = watch.Elapsed.TotalMilliseconds;
                if (i < 0) continue;
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - drawStart;
                times[i] = total;
                parts[0] += step;
                parts[1] += view - step;
                parts[2] += overlays - view;
                parts[3] += total - overlays;
            }
            return new EngineFrames(times, parts[0] / frames, parts[1] / frames, parts[2] / frames, parts[3] / frames, render.LastDrawCalls, render.LastDrawnVertices,
                drawBytes / (double)frames, world.GetSystem<Engine.UI.UiSystem>()?.LastDrawCalls ?? 0);
        }
        finally
        {
            render.CloseDevice();
            window.Dispose();
        }
    }

    /// <summary>
    /// The bare loop's frame times. The list of mesh renderers is gathered between frames, outside the timing, and only
    /// those in front of the camera and within its far plane are drawn (one draw per renderer, first material's colour).
    /// drawCount is the number of draws of the last frame; meshes beyond 16-bit indices are left out and counted in tooLarge.
    /// </summary>
    public static unsafe double[] BareRaylib(World world, int warmup, int frames, out int drawCount, out int tooLarge)
    {
        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(LevelWorld.Width, LevelWorld.Height, "bare raylib");
        Raylib.SetTargetFPS(0);
        var material = Raylib.LoadMaterialDefault();
        var uploaded = new Dictionary<MeshData, Mesh>();
        var renderers = new List<MeshRenderer>();
        // BeginMode3D only needs some camera: the matrices are replaced right after it.
        var placeholder = new Camera3D { Position = new Vector3(0f, 0f, 1f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60f };
        drawCount = 0;
        var large = new HashSet<MeshData>();
        try
        {
            var times = new double[frames];
            var watch = new Stopwatch();
            for (int i = -warmup; i < frames; i++)
            {
                renderers.Clear();
                foreach (var r in world.FindComponents<MeshRenderer>())
                {
                    if (r.Mesh is not { IndexCount: > 0 } mesh) continue;
                    if (mesh.VertexCount <= ushort.MaxValue) renderers.Add(r);
                    else large.Add(mesh);
                }
                foreach (var r in renderers)
                {
                    if (!uploaded.ContainsKey(r.Mesh!)) uploaded[r.Mesh!] = Upload(r.Mesh!);
                }
                watch.Restart();
                world.Step(Frame);
                var camera = Camera.Main(world) ?? throw new InvalidOperationException("The world has no camera to draw from.");
                var eye = camera.Transform.Position;
                var forward = camera.Transform.Forward;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(190, 215, 235, 255));
                Raylib.BeginMode3D(placeholder);
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
                int draws = 0;
                foreach (var r in renderers)
                {
                    if (r.SceneObject.IsRemoved) continue;
                    var model = r.Transform.LocalToWorldMatrix;
                    var bounds = r.Mesh!.Bounds;
                    var centre = Vector3.Transform(bounds.Centre, model);
                    float radius = bounds.Radius * MaxScale(r.Transform.LossyScale);
                    float ahead = Vector3.Dot(centre - eye, forward);
                    if (ahead < -radius || ahead > camera.FarClipPlane + radius) continue;
                    var c = r.SharedMaterial?.Colour ?? Colour.White;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                    Raylib.DrawMesh(uploaded[r.Mesh!], material, Matrix4x4.Transpose(model));
                    draws++;
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (i >= 0) times[i] = watch.Elapsed.TotalMilliseconds;
                drawCount = draws;
            }
            tooLarge = large.Count;
            return times;
        }
        finally
        {
            foreach (var mesh in uploaded.Values) Raylib.UnloadMesh(mesh);
            Raylib.UnloadMaterial(material);
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The bare loop with the engine's own lit shader: the renderer's visible set (its culling, far plane and the
    /// detail picked for each distance, gathered between the world step and the drawing, outside the timing), one draw
    /// per renderer with its first material's colour, the frame's sun, ambient and fog set once; no shadow map, sky,
    /// particles, sprites, flares or UI. What the engine spends beyond this is its draw overhead.
    /// </summary>
    public static unsafe double[] BareLit(World world, int warmup, int frames, out int drawCount, out int vertexCount)
    {
        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(LevelWorld.Width, LevelWorld.Height, "bare raylib, lit shader");
        Raylib.SetTargetFPS(0);
        var render = RenderSystem.For(world);
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        int colour = Raylib.GetShaderLocation(shader, "u_color"), flags = Raylib.GetShaderLocation(shader, "u_flags");
        int bend = Raylib.GetShaderLocation(shader, "u_bend"), uv = Raylib.GetShaderLocation(shader, "u_uvTransform");
        var uploaded = new Dictionary<MeshData, Mesh>();
        var queue = new RenderQueue();
        var placeholder = new Camera3D { Position = new Vector3(0f, 0f, 1f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60f };
        drawCount = vertexCount = 0;
        try
        {
            var times = new double[frames];
            var watch = new Stopwatch();
            for (int i = -warmup; i < frames; i++)
            {
                watch.Restart();
                world.Step(Frame);
                watch.Stop();
                var camera = render.ActiveCamera ?? throw new InvalidOperationException("The world has no camera to draw from.");
                var settings = render.Settings;
                var (view, projection, _) = RenderQueue.ViewOf(camera, settings, render.Quality, LevelWorld.Width, LevelWorld.Height);
                var eye = camera.Transform.Position;
                queue.Collect(render, camera, view * projection, eye, settings.Curvature, render.Quality.DetailDistanceScale, shadows: false);
                foreach (var item in queue.Opaque)
                {
                    if (!uploaded.ContainsKey(item.Mesh!) && item.Mesh!.VertexCount <= ushort.MaxValue) uploaded[item.Mesh!] = Upload(item.Mesh!, colours: true);
                }
                watch.Start();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(190, 215, 235, 255));
                Raylib.BeginMode3D(placeholder);
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                SetFrame(shader, render, eye);
                int draws = 0, vertices = 0;
                foreach (var item in queue.Opaque)
                {
                    if (!uploaded.TryGetValue(item.Mesh!, out var mesh)) continue;
                    var m = item.Renderer!.SharedMaterial;
                    var c = m?.Colour ?? Colour.White;
                    Raylib.SetShaderValue(shader, colour, new Vector4(c.R, c.G, c.B, 1f), ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, flags, new Vector4(m is { UseVertexColours: true } ? 1f : 0f, m is { Unlit: true } ? 1f : 0f, 0f, settings.Fog ? 1f : 0f), ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, bend, item.Renderer.Bends ? 1f : 0f, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(shader, uv, new Vector4(0f, 0f, 1f, 1f), ShaderUniformDataType.Vec4);
                    Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(item.World));
                    draws++;
                    vertices += mesh.VertexCount;
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (i >= 0) times[i] = watch.Elapsed.TotalMilliseconds;
                drawCount = draws;
                vertexCount = vertices;
            }
            return times;
        }
        finally
        {
            foreach (var mesh in uploaded.Values) Raylib.UnloadMesh(mesh);
            material.Shader = default;
            Raylib.UnloadMaterial(material);
            Raylib.UnloadShader(shader);
            Raylib.CloseWindow();
        }
    }

    // The frame's light as the engine sets it: sun, hemisphere ambient, sky, fog and the bend, no shadows or lamps.
    private static void SetFrame(Shader shader, RenderSystem render, Vector3 eye)
    {
        var s = render.Settings;
        var sun = render.Sun;
        var toSun = sun != null ? -sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.4f));
        var sunColour = sun != null ? Rgb(sun.Colour) * sun.Intensity : new Vector3(0.2f);
        void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Vec3("u_sunDir", toSun);
        Vec3("u_sunColor", sunColour);
        Vec3("u_ambientSky", Rgb(s.AmbientSkyColour));
        Vec3("u_ambientGround", Rgb(s.AmbientGroundColour));
        Vec3("u_skyTop", Rgb(s.SkyTopColour));
        Vec3("u_skyHorizon", Rgb(s.SkyHorizonColour));
        Vec3("u_viewPos", eye);
        Vec3("u_fogColor", Rgb(s.FogColour));
        Vec3("u_curvature", s.Curvature);
        Vec3("u_bendOrigin", eye);
        Vec3("u_emission", Vector3.Zero);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_fogRange"), new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_surface"), new Vector2(0f, 0.2f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_shadowParams"), Vector4.Zero, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_lampCount"), 0, ShaderUniformDataType.Int);
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    private static unsafe Mesh Upload(MeshData data, bool colours = false)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        if (colours && data.HasColours)
        {
            mesh.AllocColors();
            var source = data.Colours;
            for (int i = 0; i < source.Length; i++)
            {
                mesh.Colors[i * 4] = (byte)(Math.Clamp(source[i].R, 0f, 1f) * 255f);
                mesh.Colors[i * 4 + 1] = (byte)(Math.Clamp(source[i].G, 0f, 1f) * 255f);
                mesh.Colors[i * 4 + 2] = (byte)(Math.Clamp(source[i].B, 0f, 1f) * 255f);
                mesh.Colors[i * 4 + 3] = 255;
            }
        }
        var idx = mesh.IndicesAs<ushort>();
        var src = data.Indices;
        // Mirrored z flips the winding, as in the engine's own upload.
        for (int i = 0; i < src.Length; i += 3)
        {
            idx[i] = (ushort)src[i];
            idx[i + 1] = (ushort)src[i + 2];
            idx[i + 2] = (ushort)src[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
