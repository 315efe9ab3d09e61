using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// The real game left running and played from outside: its output read line by line as it comes; in a window on a
/// test display, clicks and keys sent through xdotool and a close request sent as a window manager would; headless,
/// killed or awaited while it plays (fill its disk, SIGKILL it).
/// </summary>
public sealed class RunningGame : IDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(60);
    private const string WindowTitle = "Car Game";

    private readonly Process _process;
    private readonly string _display;
    private readonly BlockingCollection<string> _unread = new();
    private readonly ConcurrentQueue<string> _all = new();
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly Task _stdoutDone;

    private RunningGame(Process process, string display)
    {
        _process = process;
        _display = display;
        var errorDone = new TaskCompletionSource();
        var outputDone = new TaskCompletionSource();
        _stdoutDone = Task.WhenAll(outputDone.Task, errorDone.Task);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { outputDone.TrySetResult(); return; }
            _unread.Add(e.Data);
            _output.Enqueue(e.Data);
            _all.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { errorDone.TrySetResult(); return; }
            _errors.Enqueue(e.Data);
            _all.Enqueue("stderr: " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static RunningGame Start(string display, params string[] args) => Start(display, new Dictionary<string, string?>(), args);

    /// <summary>A run in a window with more of the environment set (a variable null removes it).</summary>
    public static RunningGame Start(string display, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        StartIn(display, null, environment, args);

    /// <summary>A window on the display, the game started in the given folder (the test's own when null).</summary>
    public static RunningGame StartIn(string display, string? workingDirectory, params string[] args) =>
        StartIn(display, workingDirectory, new Dictionary<string, string?>(), args);

    private static RunningGame StartIn(string display, string? workingDirectory, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var variables = new Dictionary<string, string?>(environment) { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        return new(Process.Start(GameProcess.StartInfo(variables, args, workingDirectory))!, display);
    }

    /// <summary>A run without a window (the arguments say --headless): no display, so no clicks or keys.</summary>
    public static RunningGame StartHeadless(params string[] args) =>
        new(Process.Start(GameProcess.StartInfo(new Dictionary<string, string?>(), args))!, "");

    /// <summary>Everything printed so far, stderr lines marked; for failure messages.</summary>
    public string Transcript => string.Join('\n', _all);

    public bool HasExited => _process.HasExited;

    /// <summary>Reads on to the next line containing the fragment and returns it.</summary>
    public string WaitFor(string fragment, TimeSpan? wait = null) =>
        WaitFor(line => line.Contains(fragment, StringComparison.Ordinal), wait, $"\"{fragment}\"");

    /// <summary>Reads on to the next line that matches and returns it; fails when the game exits or the time is up first.</summary>
    public string WaitFor(Func<string, bool> match, TimeSpan? wait = null, string what = "matching line")
    {
        var limit = wait ?? DefaultWait;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (_process.HasExited && _stdoutDone.IsCompleted && _unread.Count == 0) break;
            if (_unread.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && match(line)) return line;
        }
        throw new TimeoutException($"No {what} within {limit.TotalSeconds} s (game exited: {_process.HasExited}). Output:\n{Transcript}");
    }

    /// <summary>SIGKILL: the game gets no chance to close anything.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Waits for the game to end by itself (killing it when the time is up) and returns what it printed.</summary>
    public GameProcess.Result WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s. Output so far:\n{Transcript}");
        }
        _process.WaitForExit();
        _stdoutDone.Wait(TimeSpan.FromSeconds(10));
        return new GameProcess.Result(_process.ExitCode, string.Join('\n', _output), string.Join('\n', _errors));
    }

    // Held across a frame or two: a press and release inside one frame would go unseen.
    public void Click(int x, int y, string hold = "0.15") =>
        Xdotool("mousemove", x.ToString(), y.ToString(), "mousedown", "1", "sleep", hold, "mouseup", "1");

    public void Click(ScreenLayout.Box box, string hold = "0.15") => Click(box.CentreX, box.CentreY, hold);

    public void Press(string key, string hold = "0.15") => Xdotool("keydown", key, "sleep", hold, "keyup", key);

    /// <summary>A key held down until <see cref="Release"/>.</summary>
    public void Hold(string key) => Xdotool("keydown", key);

    public void Release(string key) => Xdotool("keyup", key);

    /// <summary>F12, as a player would: returns the PNG the game says it saved.</summary>
    public string Screenshot()
    {
        Press("F12");
        const string Saved = "Screenshot saved: ";
        var line = WaitFor(Saved);
        return line[(line.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim();
    }

    /// <summary>The player closes the window; returns the exit code.</summary>
    public int Close(TimeSpan wait)
    {
        var found = Xdotool("search", "--name", WindowTitle).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(found.Length > 0, "No window titled '" + WindowTitle + "'.");
        foreach (var id in found) WindowCloseRequest.Send(_display, long.Parse(id));
        if (!_process.WaitForExit(wait)) throw new TimeoutException($"The game did not close within {wait.TotalSeconds} s. Output:\n{Transcript}");
        _process.WaitForExit();
        _stdoutDone.Wait(TimeSpan.FromSeconds(10));
        return _process.ExitCode;
    }

    /// <summary>Lines printed after the last one <see cref="WaitFor"/> read.</summary>
    public IReadOnlyList<string> UnreadLines()
    {
        var lines = new List<string>();
        while (_unread.TryTake(out var line)) lines.Add(line);
        return lines;
    }

    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(10000), "xdotool did not finish.");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed with {p.ExitCode}.");
        return output.Result;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}
