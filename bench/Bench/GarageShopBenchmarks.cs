using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Garage;

namespace Bench;

/// <summary>
/// The garage shop's figures: a headless garage frame with the customize menu open and with the body colour list open
/// (median µs and bytes per frame while the pointer rests on a colour button and no control moves), and in a window the
/// frame in which a colour button's press is released: the car is repainted in that frame's step and drawn by its end.
/// </summary>
public static class GarageShopBenchmarks
{
    private const float Frame = LevelWorld.Frame;
    private const int Runs = 5;
    private const int Frames = 600;
    private const int WarmUp = 120;
    private const int Presses = 40;
    private const string Swatch = "ScrollView/Viewport/Content/ColorButton";

    /// <summary>On its own (suite "shop"): the report's garage lines, with a display of its own when none is set.</summary>
    public static void Run(ResultTable table)
    {
        OwnDisplay? display = null;
        try
        {
            display = OwnDisplay.EnsureDisplay();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Bench: windowed garage figure skipped: {e.Message}");
        }
        using (display) Report(table, windowed: display != null);
    }

    public static void Report(ResultTable table, bool windowed)
    {
        foreach (var (label, open, resting) in new (string, Action<World>, string)[]
                 { ("customize menu", OpenCustomizeMenu, "PAINT"), ("colour list", OpenColourList, "a colour button") })
        {
            var times = new double[Runs];
            var bytes = new double[Runs];
            int elements = 0;
            for (int run = 0; run < Runs; run++)
            {
                using var world = Garage(headless: true);
                open(world);
                world.StepFrames(WarmUp, Frame);
                elements = world.FindComponents<RectTransform>().Count;
                times[run] = Sampler.Median(Sampler.Microseconds(() => world.Step(Frame), Frames));
                bytes[run] = Sampler.BytesPerCall(() => world.Step(Frame), Frames);
            }
            table.Add("report", $"Garage frame, {label} open", Sampler.Median(times), "µs", Target.AtMost(500, "µs"), "",
                $"headless, pointer resting on {resting}, {elements} UI elements shown; median of {Runs} runs");
            table.Add("report", $"  bytes per frame, {label} open", Sampler.Median(bytes), "B", Target.AtMost(0, "B"), "", "main thread, no control moving");
        }
        if (windowed) PressToDrawn(table);
        else table.Add("report", "colour press to repainted car drawn", double.NaN, "ms", null, "", "SKIPPED: no X display and no Xvfb");
    }

    private static World Garage(bool headless)
    {
        var world = LevelWorld.Create("Garage", 0, autopilot: false, headless: headless);
        world.StepFrames(2, Frame);
        return world;
    }

    private static void OpenCustomizeMenu(World world)
    {
        CustomizePanel.ins!.showCustomizePanel();
        world.StepFrames(2, Frame);
        Rest(world, "CustomizePanel/MainMenu/BgImage/PaintButton");
    }

    // The player's way to the list with the paint already unlocked: CUSTOMIZE, PAINT, BODY PAINT.
    private static void OpenColourList(World world)
    {
        CarSetupManager.ins!.unlockBodyPaint();
        CustomizePanel.ins!.showCustomizePanel();
        CustomizePanel.ins.showPaintOptions();
        CarHolderManager.ins!.OnBodyPaintButtonClicked();
        world.StepFrames(2, Frame);
        Rest(world, Swatch + "5");
    }

    private static void Rest(World world, string path) => world.GetSystem<InputSystem>()!.Device.MousePosition = Centre(world, path);

    private static Vector2 Centre(World world, string path)
    {
        var rect = world.Find("CanvasGroup/Canvas")!.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>()
                   ?? throw new InvalidOperationException($"No '{path}' on the garage canvas.");
        var c = rect.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    // Presses alternate between two colour buttons: down in one frame, up in the next; the click comes with the release.
    private static void PressToDrawn(ResultTable table)
    {
        using var world = Garage(headless: false);
        OpenColourList(world);
        var render = RenderSystem.For(world);
        var window = GameWindow.TryOpen(new WindowOptions { Width = LevelWorld.Width, Height = LevelWorld.Height, TargetFps = 0, VSync = false }, world.Log, out var error)
                     ?? throw new InvalidOperationException(error);
        var pressFrames = new double[Presses];
        var otherFrames = new List<double>();
        int slowest = 0;
        try
        {
            render.OpenDevice();
            var device = world.GetSystem<InputSystem>()!.Device;
            var car = CarSetupManager.ins!.getSelectedCar()!;
            var watch = new Stopwatch();
            double DrawnFrame()
            {
                watch.Restart();
                world.Step(Frame);
                window.BeginFrame();
                render.DrawFrame(window.Width, window.Height);
                world.DrawOverlays();
                window.EndFrame();
                return watch.Elapsed.TotalMilliseconds;
            }
            for (int i = 0; i < WarmUp; i++) DrawnFrame();
            for (int press = -5; press < Presses; press++)
            {
                string swatch = Swatch + (press % 2 == 0 ? "6" : "12");
                var colour = world.Find("CanvasGroup/Canvas")!.Transform.Find(swatch)!.SceneObject.GetComponent<Image>()!.Colour;
                device.MousePosition = Centre(world, swatch);
                otherFrames.Add(DrawnFrame());
                device.SetMouseButton(0, true);
                otherFrames.Add(DrawnFrame());
                device.SetMouseButton(0, false);
                // Frames from the release until the car is drawn in the new colour, the release's own frame counted.
                int frames = 0;
                double time = 0;
                while (frames < 10)
                {
                    watch.Restart();
                    world.Step(Frame);
                    bool repainted = car.bodyColor == colour;
                    window.BeginFrame();
                    render.DrawFrame(window.Width, window.Height);
                    world.DrawOverlays();
                    window.EndFrame();
                    time += watch.Elapsed.TotalMilliseconds;
                    frames++;
                    if (repainted) break;
                }
                if (press < 0) continue;
                pressFrames[press] = time;
                slowest = Math.Max(slowest, frames);
            }
        }
        finally
        {
            render.CloseDevice();
            window.Dispose();
        }
        double median = Sampler.Median(pressFrames);
        table.Add("report", "colour press to repainted car drawn", slowest, "frames", Target.AtMost(1, "frames"), "",
            $"the slowest of {Presses} presses: the release's step repaints the body and the same frame draws it");
        table.Add("report", "  that frame, release to drawn", median, "ms", null, $"{median / Sampler.Median(otherFrames.ToArray()):0.00}× other frames",
            "1280×720 Xvfb, uncapped; the frame's step, 3D view, UI and present");
    }
}
