using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A private X server for the window tests: a free display number, Xvfb started and stopped by the fixture. Without
/// Xvfb installed the tests fail with a message saying so; they never pass silently.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _process;

    public XvfbDisplay()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Problem = "Xvfb is not installed: the window tests need it (apt-get install xvfb, or run scripts/test.sh, which installs it).";
            return;
        }
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _process = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb did not start on any free display number.";
    }

    /// <summary>The display to pass as DISPLAY; null when Xvfb could not start (see <see cref="Problem"/>).</summary>
    public string? Display { get; }
    public string? Problem { get; }

    public string Require() => Display ?? throw new InvalidOperationException(Problem);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (_process == null) return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}
