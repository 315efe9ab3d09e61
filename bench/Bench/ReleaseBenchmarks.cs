using System.Text.Json;

namespace Bench;

/// <summary>
/// The Linux release (made by scripts/release.sh) against the checkout: a fresh process to its first frame, against
/// `dotnet run` as a player of a checkout starts the game and against the built executable, and the first scene's
/// load in the release. Samples of the three are taken in turns, so a busy moment of the machine hits them alike.
/// </summary>
public static class ReleaseBenchmarks
{
    private const int Runs = 5;

    public static void Run(ResultTable table)
    {
        var root = GameProcess.RepositoryFolder;
        var release = Path.Combine(root, "artifacts", "release", $"CarGame-{Game.Menus.GameVersion.Number}-linux-x64", "CarGame");
        if (!File.Exists(release)) throw new InvalidOperationException($"No release at {release}: run `bash scripts/release.sh linux-x64` first.");
        var built = GameProcess.ExecutablePath;
        string[] dotnetRun = ["run", "--project", Path.Combine(root, "src", "CarGame"), "-c", "Release", "--no-launch-profile", "--"];

        StartUp(table, "headless", ["--headless", "--frames", "1"], release, built, dotnetRun);
        using (OwnDisplay.EnsureDisplay())
            StartUp(table, "windowed", ["--frames", "1"], release, built, dotnetRun);

        foreach (var scene in new[] { "MainMenu", "Level1" })
        {
            var inRelease = new List<JsonElement>();
            var inBuild = new List<JsonElement>();
            for (int i = 0; i < Runs; i++)
            {
                inRelease.Add(GameProcess.RunCommandWithStats(release, [], ["--headless", "--scene", scene, "--frames", "1"], out _));
                inBuild.Add(GameProcess.RunWithStats("--headless", "--scene", scene, "--frames", "1"));
            }
            double r = Median(inRelease, "scene_load_ms"), b = Median(inBuild, "scene_load_ms");
            table.Add("release", $"{scene} first load, release", r, "ms", Target.AtMost(200, "ms"), Ratio(r, b, "build"), "a fresh process's first scene (JIT included)");
            table.Add("release", $"{scene} first load, build", b, "ms", null, "baseline", "src/CarGame/bin/Release, precompiled by the build");
        }
    }

    // Launch to exit after one frame: `dotnet run` spends its part before the game starts, which the game's own figure
    // (process start to first frame) cannot see; both are given.
    private static void StartUp(ResultTable table, string mode, string[] options, string release, string built, string[] dotnetRun)
    {
        var wall = new Dictionary<string, List<double>> { ["release"] = [], ["build"] = [], ["dotnet run"] = [] };
        var first = new Dictionary<string, List<double>> { ["release"] = [], ["build"] = [], ["dotnet run"] = [] };
        for (int i = 0; i < Runs; i++)
        {
            foreach (var (name, command, leading) in new[] { ("release", release, Array.Empty<string>()), ("build", "dotnet", new[] { built }), ("dotnet run", "dotnet", dotnetRun) })
            {
                var stats = GameProcess.RunCommandWithStats(command, leading, options, out double ms);
                wall[name].Add(ms);
                first[name].Add(stats.GetProperty("first_frame_ms").GetDouble());
            }
        }
        double runWall = Sampler.Median([.. wall["dotnet run"]]);
        foreach (var name in new[] { "release", "build", "dotnet run" })
        {
            double w = Sampler.Median([.. wall[name]]), f = Sampler.Median([.. first[name]]);
            table.Add("release", $"{name}: launch to exit after 1 frame, {mode}", w, "ms", null, name == "dotnet run" ? "baseline" : Ratio(w, runWall, "dotnet run"),
                $"the game's own process start to first frame: {f:0} ms");
        }
    }

    private static double Median(List<JsonElement> samples, string figure) => Sampler.Median(samples.Select(s => s.GetProperty(figure).GetDouble()).ToArray());

    private static string Ratio(double value, double baseline, string against) => baseline > 0 ? $"{value / baseline:0.00}× {against}" : "";
}
