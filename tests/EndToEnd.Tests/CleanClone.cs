using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A fresh clone of the commit under test in a temporary folder, as a new player or a CI machine gets it, and the
/// commands run in it (builds, the release script) with a time limit each. Uncommitted changes are not in it.
/// Removed with the fixture.
/// </summary>
public sealed class CleanClone : IDisposable
{
    public static readonly TimeSpan CommandTimeout = TimeSpan.FromMinutes(6);

    public CleanClone()
    {
        var source = RepositoryRoot();
        Root = Directory.CreateTempSubdirectory("cargame-clone-").FullName;
        var commit = RunIn(source, "git", ["-C", source, "rev-parse", "HEAD"]).Output.Trim();
        // A worktree's clone would check out the main branch: take the commit itself.
        Require(RunIn(source, "git", ["clone", "--quiet", "--no-checkout", source, Root]));
        Require(RunIn(Root, "git", ["-C", Root, "checkout", "--quiet", "--detach", commit]));
    }

    public string Root { get; }

    /// <summary>The machine's NuGet package folder, named the way the fault needed it: without the closing slash.</summary>
    public static string PackageFolderWithoutSlash
    {
        get
        {
            var folder = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
            if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
            return folder.TrimEnd('/');
        }
    }

    public GameProcess.Result Run(string command, string[] args, IReadOnlyDictionary<string, string?>? environment = null) =>
        RunIn(Root, command, args, environment);

    public static void Require(GameProcess.Result result) =>
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs a command in a folder with a time limit; the test host's build settings are not passed on.</summary>
    public static GameProcess.Result RunIn(string workingDirectory, string command, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(command)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The test host's own build settings (MSBuild's paths, its node handles) belong to the build that made it.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        // No build servers outliving the test.
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_DO_NOT_USE_MSBUILD_SERVER"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(CommandTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{command} {string.Join(' ', args)}' did not finish within {CommandTimeout.TotalMinutes} min. Output so far:\n{output.Result}");
        }
        p.WaitForExit();
        return new GameProcess.Result(p.ExitCode, output.Result, error.Result);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
