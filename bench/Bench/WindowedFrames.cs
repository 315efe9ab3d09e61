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
    /// present; under llvmpipe much of the drawing is only done when the frame is presented) and the renderer's draw
    /// calls of the last frame (shadow pass included).
    /// </summary>
    public sealed record EngineFrames(double[] Times, double Step, double View, double Overlays, double Present, int DrawCalls);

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
            var watch = new Stopwatch();
            for (int i = -warmup; i < frames; i++)
            {
                watch.Restart();
                world.PollDevices();
                world.Step(Frame);
                double step = watch.Elapsed.TotalMilliseconds;
                window.BeginFrame();
                render.DrawFrame(window.Width, window.Height);
                double view = watch.Elapsed.TotalMilliseconds;
                world.DrawOverlays();
                double overlays = watch.Elapsed.TotalMilliseconds;
                window.EndFrame();
                double total = watch.Elapsed.TotalMilliseconds;
                if (i < 0) continue;
                times[i] = total;
                parts[0] += step;
                parts[1] += view - step;
                parts[2] += overlays - view;
                parts[3] += total - overlays;
            }
            return new EngineFrames(times, parts[0] / frames, parts[1] / frames, parts[2] / frames, parts[3] / frames, render.LastDrawCalls);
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

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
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
