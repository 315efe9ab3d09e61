using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>Uses DISPLAY when set; otherwise starts a private Xvfb for this run and points the process at it.</summary>
public sealed partial class OwnDisplay : IDisposable
{
    private Process? _xvfb;

    public static OwnDisplay EnsureDisplay()
    {
        var own = new OwnDisplay();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return own;
        for (int n = 150; n < 250; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            // -noreset: by default Xvfb resets when its last client leaves and refuses the next one during the reset.
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {LevelWorld.Width}x{LevelWorld.Height}x24 -nolisten tcp -noreset")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            own._xvfb = p;
            // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            SetEnv("DISPLAY", $":{n}", 1);
            return own;
        }
        throw new InvalidOperationException("No DISPLAY and Xvfb could not start: install xvfb to run the windowed benchmarks.");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (_xvfb == null) return;
        // SIGTERM first: Xvfb then removes its lock file and socket, which a kill would leave behind.
        if (!_xvfb.HasExited) SendSignal(_xvfb.Id, SigTerm);
        if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}
