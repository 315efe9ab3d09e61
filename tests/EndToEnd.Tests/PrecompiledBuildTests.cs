namespace EndToEnd.Tests;

/// <summary>The Release build runs the game's own code precompiled: a fresh process loads its first level without jitting it.</summary>
public sealed class PrecompiledBuildTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("MainMenu")]
    public void A_first_scene_reaches_its_first_frame_without_jitting_the_games_own_methods(string scene)
    {
        // The build compiles ahead of time on Linux x64 Release only; elsewhere the output is IL, and this does not apply.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64
            || !GameProcess.ExecutablePath.Contains("/Release/", StringComparison.Ordinal)) return;
        // The JIT's list goes to standard output: a list file is closed at exit while pool threads may still be compiling.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DOTNET_JitStdOutFile"] = null, ["DOTNET_JitDisasmSummary"] = "1" }, Timeout,
            "--headless", "--scene", scene, "--frames", "1", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(result.ExitCode == 0, result.Error);

        // Tier-1 recompiles of hot methods are expected; a first compile (tier 0) of our code means it was not precompiled.
        var ours = result.Output.Split('\n')
            .Where(l => l.Contains("[Tier0", StringComparison.Ordinal) || l.Contains("Instrumented", StringComparison.Ordinal))
            .Where(l => l.Contains("JIT compiled Game.", StringComparison.Ordinal) || l.Contains("JIT compiled Engine.", StringComparison.Ordinal) || l.Contains("JIT compiled CarGame.", StringComparison.Ordinal))
            .ToList();
        Assert.True(ours.Count == 0, $"{ours.Count} of the game's methods were jitted from scratch, e.g.:\n{string.Join('\n', ours.Take(10))}");
    }
}
