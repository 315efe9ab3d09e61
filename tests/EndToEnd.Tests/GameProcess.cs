using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the real game executable (built beside the tests) and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public string[] ErrorLines => StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        public string? StatsLine => StandardOutput.Split('\n').LastOrDefault(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal));
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "CarGame.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"CarGame {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string NewDataDirectory() =>
        Directory.CreateTempSubdirectory("cargame-e2e-").FullName;
}
