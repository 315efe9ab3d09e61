using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A private X server for the window tests: Xvfb on a display number of its own choosing, started and stopped by the
/// fixture. Without Xvfb installed the tests fail with a message saying so; they never pass silently.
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
        // -displayfd: the server takes a free display number itself and reports it once it accepts connections, so two
        // test runs starting at the same moment never share (and then lose) one server.
        var start = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out int n) && !p.HasExited)
        {
            _process = p;
            Display = $":{n}";
            return;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        Problem = "Xvfb did not start (it reported no display number within 10 s).";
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
