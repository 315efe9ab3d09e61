/*
 * Starts the built game as a child `dotnet` process, waits for it to exit and returns its exit
 * code with everything it wrote to both streams. The Run overloads all end in the one that takes
 * an environment and a timeout, and that one gets its launch settings from StartInfo. StartInfo
 * finds the game through ExecutablePath and points it at a sound cache folder shared by the
 * launches of one test process. Nothing here builds the game, so it must already be built.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the real game executable (built with the tests) and collects what it printed.</summary>
public static class GameProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        /// <summary>The one JSON line that --stats prints at exit.</summary>
        public string? StatsLine => Output.Split('\n').LastOrDefault(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal));
    }

    public static string ExecutablePath
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var dir = new DirectoryInfo(here);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"Cannot find the repository root above {here}.");
            // The tests' own folder decides the configuration: a path such as
            // tests/EndToEnd.Tests/bin/Debug/net10.0/ selects src/CarGame/bin/Debug, and a path
            // without a Debug folder selects Release.
            string configuration = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            var path = Path.Combine(dir.FullName, "src", "CarGame", "bin", configuration, "net10.0", "CarGame.dll");
            if (!File.Exists(path)) throw new InvalidOperationException($"The game is not built: {path} is missing.");
            return path;
        }
    }

    public static Result Run(params string[] args) => Run(new Dictionary<string, string?>(), DefaultTimeout, args);

    public static Result Run(IEnumerable<string> args) => Run(args.ToArray());

    public static Result Run(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        using var p = Process.Start(StartInfo(environment, args))!;
        // Both reads start before the wait, because a child that fills an unread pipe blocks on
        // its next write and would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The kill comes before output.Result is read below: that read completes only once the
            // writing end of the pipe has closed.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s. Output so far: {output.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <param name="workingDirectory">The folder the game starts in; the test's own when null.</param>
    internal static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?> environment, string[] args, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(ExecutablePath);
        // The rendered sounds go to a cache of this test run's own, not the user's; a test may name another.
        start.Environment["XDG_CACHE_HOME"] = SoundCache.Value;
        foreach (var a in args) start.ArgumentList.Add(a);
        // Applied after the cache default, so a caller's own XDG_CACHE_HOME wins. A null value
        // removes a variable the child would otherwise inherit from the tests.
        foreach (var (k, v) in environment)
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        return start;
    }

    /// <summary>
    /// The folder is created at the first launch, reused by later ones and deleted when the test
    /// process exits.
    /// </summary>
    private static readonly Lazy<string> SoundCache = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("cargame-e2e-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } };
        return folder;
    });

    /// <summary>
    /// Each call makes a new folder, and the caller deletes it, as JourneyTests does in Dispose.
    /// </summary>
    public static string NewDataDirectory() => Directory.CreateTempSubdirectory("cargame-e2e-").FullName;
}
