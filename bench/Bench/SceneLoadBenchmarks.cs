using System.Diagnostics;
namespace Bench;

/// <summary>
/// How long a scene that shows the cars takes to load, headless: a fresh world loads the scene and steps its first
/// frame (the car records load and the showroom places the car then). The first load of the process pays for the
/// shared meshes and the JIT; the median is over the loads after it.
/// </summary>
public static class SceneLoadBenchmarks
{
    private const int Samples = 15;

    public static void Run(ResultTable table)
    {
        foreach (var scene in new[] { "Garage", "Level1" })
        {
            double first = LoadOnce(scene);
            var loads = new double[Samples];
            for (int i = 0; i < Samples; i++) loads[i] = LoadOnce(scene);
            table.Add("level", $"{scene} load + first frame (median)", Sampler.Median(loads) / 1000.0, "ms", $"first load of the process {first / 1000.0:0.#} ms");
        }
    }

    private static double LoadOnce(string scene)
    {
        using var world = LevelBenchmarks.CreateWorld(out _);
        var watch = Stopwatch.StartNew();
        world.Scenes.LoadNow(scene);
        world.Step(1f / 60f);
        return watch.Elapsed.TotalMicroseconds;
    }
}
