using System.Text;

namespace Engine.Core;

/// <summary>
/// The session's log on disk: one text file in the data folder, the lines of a level and above, each written through
/// at once (a crash loses none of them). The previous session's file is kept beside it under a second name, so a fresh
/// start never grows the log without end nor loses the session before it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "CarGame.log";
    public const string PreviousFileName = "CarGame.previous.log";

    private readonly StreamWriter _writer;
    private readonly LogLevel _minimum;
    private readonly object _gate = new();
    private bool _closed;

    private LogFile(StreamWriter writer, string path, LogLevel minimum)
    {
        _writer = writer;
        _minimum = minimum;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens the data folder's log file; null with the reason when it cannot be written (the game plays on without it).</summary>
    public static LogFile? TryOpen(string folder, LogLevel minimum, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, path, minimum);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The sink to add to the log.</summary>
    public void Write(LogEntry entry)
    {
        if (entry.Level < _minimum) return;
        // Whichever thread logs: a line is written whole.
        lock (_gate)
        {
            if (_closed) return;
            _writer.Write(entry.Level switch
            {
                LogLevel.Debug => "debug: ",
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => "",
            });
            _writer.WriteLine(entry.Message);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _writer.Dispose();
        }
    }
}
