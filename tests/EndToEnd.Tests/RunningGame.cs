using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The real game left running, for tests that act while it plays (fill its disk, kill it) and read its lines as they come.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task<string> _error;
    private readonly Thread _reader;

    private RunningGame(Process process)
    {
        _process = process;
        _error = process.StandardError.ReadToEndAsync();
        _reader = new Thread(ReadLines) { IsBackground = true, Name = "game output" };
        _reader.Start();
    }

    public static RunningGame Start(params string[] args) =>
        new(Process.Start(GameProcess.StartInfo(new Dictionary<string, string?>(), args))!);

    /// <summary>Every line printed so far.</summary>
    public string[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>The first line (printed so far or later) that matches; fails when the game exits or the time is up first.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            while (true)
            {
                var found = _lines.FirstOrDefault(match);
                if (found != null) return found;
                if (!_reader.IsAlive) throw new InvalidOperationException("The game ended before printing the line. Output:\n" + string.Join('\n', _lines) + "\n" + _error.Result);
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("The game did not print the line in time. Output:\n" + string.Join('\n', _lines));
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>SIGKILL: the game gets no chance to close anything.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public GameProcess.Result WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s. Output so far:\n" + string.Join('\n', Lines));
        }
        _process.WaitForExit();
        _reader.Join();
        return new GameProcess.Result(_process.ExitCode, string.Join('\n', Lines), _error.Result);
    }

    private void ReadLines()
    {
        string? line;
        while ((line = _process.StandardOutput.ReadLine()) != null)
        {
            lock (_lines)
            {
                _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        }
        lock (_lines) Monitor.PulseAll(_lines);
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
