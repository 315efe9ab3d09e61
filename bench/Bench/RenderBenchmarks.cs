using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content;
using Raylib_cs;
using EngineMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// Frames per second of the showcase scene with 300 extra meshes at 1280×720 (uncapped, median frame time over 10 s),
/// drawn by the engine, by the engine without its shadow map, and by a bare raylib loop that draws the same meshes
/// with raylib's default shader (no sky, fog, shadows, particles or flares), all in this one run.
/// Needs an X display; without DISPLAY it starts its own Xvfb.
/// </summary>
public static partial class RenderBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int ExtraMeshes = 300;
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    public static void Run(ResultTable table)
    {
        using var display = OwnDisplay.EnsureDisplay();
        var engine = MeasureEngine(shadows: true, out int drawCalls);
        var engineNoShadows = MeasureEngine(shadows: false, out _);
        var bare = MeasureBare(out int bareDraws);
        table.Add("render", "engine, showcase + 300 meshes (median)", 1000.0 / engine, "fps", $"{engine:0.##} ms per frame, {drawCalls} draw calls with the shadow pass");
        table.Add("render", "engine without shadow map (median)", 1000.0 / engineNoShadows, "fps", $"{engineNoShadows:0.##} ms per frame");
        table.Add("render", "bare raylib loop, same meshes (median)", 1000.0 / bare, "fps", $"{bare:0.##} ms per frame, {bareDraws} draw calls, default shader");
        table.Add("render", "engine / bare raylib", bare / engine, "x", "fps ratio, same run");
        table.Add("render", "engine without shadows / bare raylib", bare / engineNoShadows, "x", "fps ratio, same run");
    }

    private static World BuildWorld()
    {
        var world = new World(GameScenes.CreateRegistry());
        world.Platform.ScreenWidth = Width;
        world.Platform.ScreenHeight = Height;
        world.Platform.IsHeadless = false;
        RenderSystem.For(world);
        world.Scenes.LoadNow("EngineShowcase");
        var random = new GameRandom(99);
        var box = MeshGenerators.RoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.12f, 2);
        var materials = new[]
        {
            new EngineMaterial("Crate", new Colour(0.7f, 0.5f, 0.3f)),
            new EngineMaterial("Barrel", new Colour(0.2f, 0.4f, 0.8f)) { Glossiness = 0.7f },
            new EngineMaterial("Cone", new Colour(0.95f, 0.45f, 0.1f)),
        };
        var props = world.CreateObject("BenchProps");
        for (int i = 0; i < ExtraMeshes; i++)
        {
            var o = world.CreateObject("Prop" + i, props);
            float side = i % 2 == 0 ? -1f : 1f;
            o.Transform.Position = new Vector3(side * random.Range(4.8f, 9f), 0.4f, random.Range(4f, 90f));
            o.Transform.Rotation = Rotation.Euler(0f, random.Range(0f, 90f), 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = materials[i % materials.Length];
        }
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>Median milliseconds per frame of the engine's full frame (step, 3D, overlays).</summary>
    private static double MeasureEngine(bool shadows, out int drawCalls)
    {
        using var world = BuildWorld();
        var render = RenderSystem.For(world);
        render.Settings.Shadows = shadows;
        var window = GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, TargetFps = 0, VSync = false }, world.Log, out var error)
                     ?? throw new InvalidOperationException(error);
        try
        {
            render.OpenDevice();
            var frames = new List<double>(20000);
            var clock = Stopwatch.StartNew();
            var frame = new Stopwatch();
            while (clock.Elapsed < WarmUp + Measure)
            {
                frame.Restart();
                world.PollDevices();
                world.Step(1f / 60f);
                window.BeginFrame();
                render.DrawFrame(window.Width, window.Height);
                world.DrawOverlays();
                window.EndFrame();
                if (clock.Elapsed > WarmUp) frames.Add(frame.Elapsed.TotalMilliseconds);
            }
            drawCalls = render.LastDrawCalls;
            return Sampler.Median(frames.ToArray());
        }
        finally
        {
            render.CloseDevice();
            window.Dispose();
        }
    }

    /// <summary>The same meshes, transforms and camera, drawn with nothing but raylib calls.</summary>
    private static unsafe double MeasureBare(out int drawCount)
    {
        using var world = BuildWorld();
        var camera = Camera.Main(world)!;
        var renderers = world.FindComponents<MeshRenderer>().Where(r => r.Mesh != null && r.Mesh.IndexCount > 0).ToList();
        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bare raylib");
        Raylib.SetTargetFPS(0);
        var material = Raylib.LoadMaterialDefault();
        var uploaded = new Dictionary<MeshData, Mesh>();
        var draws = new List<(Mesh Mesh, Matrix4x4 Model, Color Colour)>();
        foreach (var r in renderers)
        {
            if (!uploaded.TryGetValue(r.Mesh!, out var mesh))
            {
                mesh = Upload(r.Mesh!);
                uploaded[r.Mesh!] = mesh;
            }
            var c = r.SharedMaterial?.Color ?? Colour.White;
            draws.Add((mesh, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix),
                new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)));
        }
        drawCount = draws.Count;
        var view = Matrix4x4.Transpose(camera.ViewMatrix);
        var projection = Matrix4x4.Transpose(CameraMath.Perspective(camera.FieldOfView, Width / (float)Height, camera.NearClipPlane, camera.FarClipPlane));
        var dummy = new Camera3D(new Vector3(0f, 0f, 1f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        try
        {
            var frames = new List<double>(20000);
            var clock = Stopwatch.StartNew();
            var frame = new Stopwatch();
            while (clock.Elapsed < WarmUp + Measure)
            {
                frame.Restart();
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(190, 215, 235, 255));
                Raylib.BeginMode3D(dummy);
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                foreach (var (mesh, model, colour) in draws)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                    Raylib.DrawMesh(mesh, material, model);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (clock.Elapsed > WarmUp) frames.Add(frame.Elapsed.TotalMilliseconds);
            }
            return Sampler.Median(frames.ToArray());
        }
        finally
        {
            foreach (var mesh in uploaded.Values) Raylib.UnloadMesh(mesh);
            Raylib.UnloadMaterial(material);
            Raylib.CloseWindow();
        }
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        if (data.VertexCount > 65535) throw new InvalidOperationException($"Mesh '{data.Name}' is too large for the bare loop.");
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        var idx = mesh.IndicesAs<ushort>();
        var src = data.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            idx[i] = (ushort)src[i];
            idx[i + 1] = (ushort)src[i + 2];
            idx[i + 2] = (ushort)src[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Uses DISPLAY when set; otherwise starts a private Xvfb for this run and points the process at it.</summary>
    private sealed partial class OwnDisplay : IDisposable
    {
        private Process? _xvfb;

        public static OwnDisplay EnsureDisplay()
        {
            var own = new OwnDisplay();
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return own;
            for (int n = 150; n < 250; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {Width}x{Height}x24 -nolisten tcp")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (p.HasExited) continue;
                own._xvfb = p;
                // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                SetEnv("DISPLAY", $":{n}", 1);
                return own;
            }
            throw new InvalidOperationException("No DISPLAY and Xvfb could not start: install xvfb to run the render suite.");
        }

        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int SetEnv(string name, string value, int overwrite);

        public void Dispose()
        {
            if (_xvfb == null) return;
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
            _xvfb.Dispose();
        }
    }
}
