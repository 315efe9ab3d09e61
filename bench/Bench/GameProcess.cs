using System.Diagnostics;
using System.Text.Json;

namespace Bench;

/// <summary>Runs the built game executable with <c>--stats</c> and reads back the one JSON line it prints at exit.</summary>
public static class GameProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The executable beside this harness's build, e.g. src/CarGame/bin/Release/net10.0/CarGame.dll.</summary>
    public static string ExecutablePath
    {
        get
        {
            // The harness's own output folder supplies the last two path parts: from
            // bin/Release/net10.0 come "net10.0" and, one level up, "Release". The game measured
            // therefore has the same configuration and framework as the harness.
            var root = RepositoryRoot();
            var tfm = new DirectoryInfo(AppContext.BaseDirectory).Name;
            var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            return Path.Combine(root, "src", "CarGame", "bin", configuration, tfm, "CarGame.dll");
        }
    }

    /// <summary>Starts the game with the given options (plus --stats and a fresh data folder) and returns its figures.</summary>
    public static JsonElement RunWithStats(params string[] options)
    {
        var exe = ExecutablePath;
        if (!File.Exists(exe)) throw new InvalidOperationException($"The game is not built at {exe}: run `dotnet build CarGame.slnx -c Release` first.");
        return RunCommandWithStats("dotnet", [exe], options, out _);
    }

    /// <summary>
    /// Starts a command that runs the game (a release's executable, `dotnet run`...) with the options plus --stats and
    /// a fresh data folder; returns the game's figures and the milliseconds from the start of the command to its exit.
    /// </summary>
    public static JsonElement RunCommandWithStats(string command, string[] leading, string[] options, out double wallMilliseconds)
    {
        var data = Directory.CreateTempSubdirectory("bench-data-");
        try
        {
            var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in leading) start.ArgumentList.Add(a);
            foreach (var o in options) start.ArgumentList.Add(o);
            start.ArgumentList.Add("--stats");
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data.FullName);
            var wall = Stopwatch.StartNew();
            using var process = Process.Start(start) ?? throw new InvalidOperationException(command + " did not start.");
            var stderr = process.StandardError.ReadToEndAsync();
            string? statsLine = null;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("{\"scene\"", StringComparison.Ordinal)) statsLine = line;
            }
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not finish within {Limit.TotalSeconds:0} s: {string.Join(' ', options)}");
            }
            wallMilliseconds = wall.Elapsed.TotalMilliseconds;
            if (process.ExitCode != 0 || statsLine == null)
                throw new InvalidOperationException($"The game exited with code {process.ExitCode} ({string.Join(' ', options)}): {stderr.Result.Trim()}");
            using var doc = JsonDocument.Parse(statsLine);
            return doc.RootElement.Clone();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    public static string RepositoryFolder => RepositoryRoot();

    /// <summary>
    /// Walks up from the build folder until a directory holds the solution file, so the result does
    /// not depend on the current directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The harness runs from outside the repository: CarGame.slnx not found above " + AppContext.BaseDirectory);
    }
}
