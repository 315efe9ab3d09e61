using Engine.Storage;

namespace Engine.Core;

/// <summary>How much a line matters: debug lines (the game's running commentary) are kept but shown only on request.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: every diagnostic of the game goes through here. Sinks receive each line and choose which levels they
/// show; tests read <see cref="Entries"/>, which keeps the most recent lines of every level.
/// </summary>
public sealed class Log : IStoreLog
{
    private const int KeptEntries = 4096;
    // Sized once for the lines it keeps, so writing a line never grows the list in the middle of a run.
    private readonly List<LogEntry> _entries = new(KeptEntries);
    private readonly List<Action<LogEntry>> _sinks = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink);
    public void RemoveSink(Action<LogEntry> sink) => _sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    // Content threads (the sound cache) write a line now and then: one writer at a time, in order, to every sink.
    private readonly Lock _writing = new();

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_writing)
        {
            if (_entries.Count == KeptEntries) _entries.RemoveRange(0, KeptEntries / 2);
            _entries.Add(entry);
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i](entry); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    public bool Contains(string fragment)
    {
        lock (_writing) return _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (_writing) return _entries.Count(e => e.Level == level);
    }

    public void Clear()
    {
        lock (_writing) _entries.Clear();
    }

    /// <summary>A sink that writes the lines of a level and above to a text writer, errors and warnings tagged.</summary>
    public static Action<LogEntry> WriterSink(TextWriter writer, LogLevel minimum = LogLevel.Info) => e =>
    {
        if (e.Level < minimum) return;
        writer.WriteLine(e.Level switch
        {
            LogLevel.Warning => "warning: " + e.Message,
            LogLevel.Error => "error: " + e.Message,
            _ => e.Message,
        });
    };
}
