using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using EngineMaterial = Engine.Rendering.Material;
using Game.Content.Scenes;

namespace Bench;

/// <summary>
/// Frames per second of the showcase scene with 300 extra meshes at 1280×720 (uncapped, median frame time over 1000 frames),
/// drawn by the engine, by the engine without its shadow map, by a bare raylib loop that draws the same meshes
/// with raylib's default shader (no sky, fog, shadows, particles or flares), and by a bare loop that draws the
/// renderer's own visible set with its lit shader, all in this one run.
/// Needs an X display; without DISPLAY it starts its own Xvfb.
/// </summary>
public static class RenderBenchmarks
{
    private const int ExtraMeshes = 300;
    private const int WarmUpFrames = 100;
    private const int MeasuredFrames = 1000;
    private const int NightRounds = 3;

    public static void Run(ResultTable table)
    {
        using var display = OwnDisplay.EnsureDisplay();
        var engine = MeasureEngine(shadows: true, out int drawCalls);
        var engineNoShadows = MeasureEngine(shadows: false, out _);
        var bare = MeasureBare(out int bareDraws);
        var bareLit = MeasureBareLit(out int litDraws, out int litVertices);
        table.Add("render", "engine, showcase + 300 meshes (median)", 1000.0 / engine, "fps", $"{engine:0.##} ms per frame, {drawCalls} draw calls with the shadow pass");
        table.Add("render", "engine without shadow map (median)", 1000.0 / engineNoShadows, "fps", $"{engineNoShadows:0.##} ms per frame");
        table.Add("render", "bare raylib loop, same meshes (median)", 1000.0 / bare, "fps", $"{bare:0.##} ms per frame, {bareDraws} draw calls, default shader");
        table.Add("render", "bare raylib loop, the renderer's visible meshes, lit shader (median)", 1000.0 / bareLit, "fps", $"{bareLit:0.##} ms per frame, {litDraws} draw calls, {litVertices} vertices, no shadow map");
        // Taken in turns, so a busy machine weighs on both alike.
        var litRuns = new double[NightRounds];
        var unlitRuns = new double[NightRounds];
        for (int i = 0; i < NightRounds; i++)
        {
            litRuns[i] = MeasureNight(lamps: true);
            unlitRuns[i] = MeasureNight(lamps: false);
        }
        double lit = Sampler.Median(litRuns), unlit = Sampler.Median(unlitRuns);
        table.Add("render", "\"Level21\" at night, the car's lamps on (median)", 1000.0 / lit, "fps", $"{lit:0.##} ms per frame, scripted player, median of {NightRounds} runs");
        table.Add("render", "\"Level21\" at night, no lamps (median)", 1000.0 / unlit, "fps", $"{unlit:0.##} ms per frame, the same frames");
        table.Add("render", "lamps on / off, frame time", lit / unlit, "x", "same run, runs in turns");
        Overlay(table);
        table.Add("render", "engine / bare raylib", bare / engine, "x", "fps ratio, same run");
        table.Add("render", "engine without shadows / bare raylib", bare / engineNoShadows, "x", "fps ratio, same run");
        table.Add("render", "engine / bare lit loop, frame time", engine / bareLit, "x", "draw overhead, same run");
        table.Add("render", "engine without shadows / bare lit loop, frame time", engineNoShadows / bareLit, "x", "draw overhead, same run");
    }

    /// <summary>On its own (suite "overlay"): the overlay rows, with a display of its own when none is set.</summary>
    public static void RunOverlay(ResultTable table)
    {
        using var display = OwnDisplay.EnsureDisplay();
        Overlay(table);
    }

    // The frame-rate plate (F3) shown against hidden, over the same frames of "Level1", in turns.
    private static void Overlay(ResultTable table)
    {
        var shownRuns = new double[NightRounds];
        var hiddenRuns = new double[NightRounds];
        for (int i = 0; i < NightRounds; i++)
        {
            // Which goes first alternates: the first world of a pair pays for the one before it going.
            if (i % 2 == 0) shownRuns[i] = MeasureOverlay(shown: true);
            hiddenRuns[i] = MeasureOverlay(shown: false);
            if (i % 2 == 1) shownRuns[i] = MeasureOverlay(shown: true);
        }
        double shown = Sampler.Median(shownRuns), hidden = Sampler.Median(hiddenRuns);
        table.Add("render", "\"Level1\", frame-rate overlay shown (median)", 1000.0 / shown, "fps", $"{shown:0.##} ms per frame, scripted player, median of {NightRounds} runs");
        table.Add("render", "\"Level1\", frame-rate overlay hidden (median)", 1000.0 / hidden, "fps", $"{hidden:0.##} ms per frame, the same frames");
        table.Add("render", "overlay shown / hidden, frame time", shown / hidden, "x", "same run, runs in turns");
    }

    private static double MeasureOverlay(bool shown)
    {
        using var world = LevelWorld.Create("Level1", traffic: 6, autopilot: true, headless: false);
        world.AddSystem(new FrameRateOverlay()).Visible = shown;
        return Sampler.Median(WindowedFrames.Engine(world, WarmUpFrames, MeasuredFrames).Times);
    }

    private static World BuildWorld()
    {
        var world = new World(GameScenes.CreateRegistry());
        world.Platform.ScreenWidth = LevelWorld.Width;
        world.Platform.ScreenHeight = LevelWorld.Height;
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
        RenderSystem.For(world).Settings.Shadows = shadows;
        var frames = WindowedFrames.Engine(world, WarmUpFrames, MeasuredFrames);
        drawCalls = frames.DrawCalls;
        return Sampler.Median(frames.Times);
    }

    /// <summary>Median milliseconds per frame of the night city with the scripted player, its car lit by its own lamps or not.</summary>
    private static double MeasureNight(bool lamps)
    {
        using var world = LevelWorld.Create("Level21", traffic: 6, autopilot: true, headless: false);
        if (!lamps) world.FindComponent<Game.Vehicle.CarLamps>()!.Strength = 0f;
        return Sampler.Median(WindowedFrames.Engine(world, WarmUpFrames, MeasuredFrames).Times);
    }

    /// <summary>The renderer's own visible set drawn with its lit shader in a bare raylib loop.</summary>
    private static double MeasureBareLit(out int drawCount, out int vertexCount)
    {
        using var world = BuildWorld();
        return Sampler.Median(WindowedFrames.BareLit(world, WarmUpFrames, MeasuredFrames, out drawCount, out vertexCount));
    }

    /// <summary>The same meshes, transforms and camera, drawn with nothing but raylib calls.</summary>
    private static double MeasureBare(out int drawCount)
    {
        using var world = BuildWorld();
        return Sampler.Median(WindowedFrames.BareRaylib(world, WarmUpFrames, MeasuredFrames, out drawCount, out _));
    }
}
