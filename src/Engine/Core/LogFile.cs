using System.Text;

namespace Engine.Core;

/// <summary>
/// The session's log on disk: one text file in the data folder, the lines of a level and above, each written through
/// at once (a crash loses none of them). The previous session's file is kept beside it under a second name, so a fresh
/// start never grows the log without end nor loses the session before it. The file is a convenience: a disk that fills
/// up stops the file (the console and the saves go on), it never stops the game, and a session's file stops at
/// <see cref="MaximumBytes"/> so it never crowds the saved progress off a small disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "CarGame.log";
    public const string PreviousFileName = "CarGame.previous.log";

    public const long MaximumBytes = 64 * 1024;

    private readonly StreamWriter _writer;
    private readonly LogLevel _minimum;
    private readonly object _gate = new();
    private bool _closed;
    private long _written;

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
            string tag = entry.Level switch
            {
                LogLevel.Debug => "debug: ",
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => "",
            };
            _written += tag.Length + entry.Message.Length + 1;
            try
            {
                if (_written > MaximumBytes)
                {
                    _writer.WriteLine("(the log stops here: this session's file is full)");
                    Close();
                    return;
                }
                _writer.Write(tag);
                _writer.WriteLine(entry.Message);
            }
            catch (IOException)
            {
                // A full disk: the file ends here.
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        try { _writer.Dispose(); }
        catch (IOException) { /* the buffered end of a file on a full disk is lost with it */ }
    }
}
