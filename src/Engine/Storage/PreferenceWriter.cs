using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Commits the store's flushes on a thread of its own, so a slow, locked or full disk never holds up a frame. Flushes
/// are applied in the order they were made; those that pile up while a commit runs go in the next one transaction
/// (the last value of a key wins, as it would one by one). A save is reported only once SQLite has committed it, so
/// whatever the report names survives a kill. The writer never logs itself: its reports wait for the frame thread.
/// </summary>
internal sealed class PreferenceWriter
{
    // Past this the journal is folded into the file and cut back, so it never outgrows a small disk.
    public const long JournalLimitBytes = 64 * 1024;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly string _path;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<StoreReport> _reports = new();
    private Dictionary<string, PreferenceStore.Entry?> _pending = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceStore.Entry?> _writing = new(StringComparer.Ordinal);
    private long _requested;
    private long _attempted;
    private long _durable;
    private bool _checkpointWanted;
    private bool _stopping;
    private bool _failing;
    // A commit or checkpoint is under way.
    private bool _busy;

    public PreferenceWriter(SqliteConnection connection, string path)
    {
        _connection = connection;
        _path = path;
        _thread = new Thread(Run) { IsBackground = true, Name = "Preference writer" };
        _thread.Start();
    }

    /// <summary>True while the last commit failed (its changes are kept for the next one).</summary>
    public bool Failing
    {
        get { lock (_gate) return _failing; }
    }

    public bool HasReports => !_reports.IsEmpty;

    public bool TryTakeReport(out StoreReport report) => _reports.TryDequeue(out report);

    /// <summary>Hands a flush over; returns at once.</summary>
    public void Enqueue(Dictionary<string, PreferenceStore.Entry?> changes)
    {
        lock (_gate)
        {
            foreach (var (key, entry) in changes) _pending[key] = entry;
            _requested++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Asks for the journal to be folded into the file and truncated after the pending commits.</summary>
    public void RequestCheckpoint()
    {
        lock (_gate)
        {
            _checkpointWanted = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until everything handed over so far is committed, at most for the timeout. Returns false when it is not
    /// (the time ran out, or the last try failed and nothing is left to try).
    /// </summary>
    public bool WaitUntilSaved(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            long target = _requested;
            // Settled once nothing is queued or under way; saved if the last try of it all succeeded.
            while (_attempted < target || _checkpointWanted || _busy)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _durable >= target;
        }
    }

    /// <summary>One more try of what failed before, a final checkpoint, then the thread ends; bounded by the timeout.</summary>
    public bool Stop(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            if (_pending.Count > 0) _requested++;
            _checkpointWanted = true;
            Monitor.PulseAll(_gate);
        }
        bool saved = WaitUntilSaved(timeout);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        var left = timeout - clock.Elapsed;
        // A thread still inside SQLite keeps the connection; the process ends around it.
        if (_thread.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero)) _connection.Dispose();
        return saved;
    }

    private void Run()
    {
        while (true)
        {
            long target;
            bool checkpoint;
            lock (_gate)
            {
                while (_requested == _attempted && !_checkpointWanted && !_stopping) Monitor.Wait(_gate);
                if (_requested == _attempted && !_checkpointWanted) return;
                (_pending, _writing) = (_writing, _pending);
                target = _requested;
                checkpoint = _checkpointWanted;
                _checkpointWanted = false;
                _busy = true;
            }

            int changes = _writing.Count;
            string? failure = changes == 0 ? null : Commit(_writing);
            if (checkpoint || (failure == null && JournalBytes() > JournalLimitBytes)) TryCheckpoint();

            lock (_gate)
            {
                _attempted = target;
                if (failure == null)
                {
                    _durable = target;
                    _writing.Clear();
                    if (changes > 0)
                    {
                        if (_failing) Report(StoreReport.Level.Info, $"Preferences are saved to '{_path}' again.");
                        Report(StoreReport.Level.Info, $"Preferences saved ({changes} change(s)).");
                        _failing = false;
                    }
                }
                else
                {
                    // Kept for the next try, under anything flushed meanwhile.
                    foreach (var (key, entry) in _pending) _writing[key] = entry;
                    (_pending, _writing) = (_writing, _pending);
                    _writing.Clear();
                    // One line per spell of failures (a full disk fails every save until space is freed), not one per save.
                    if (!_failing)
                    {
                        Report(StoreReport.Level.Error, $"Could not save preferences to '{_path}': {failure}. " +
                                                        "The changes are kept and saved at the next save that succeeds.");
                    }
                    _failing = true;
                }
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Report(StoreReport.Level level, string message) => _reports.Enqueue(new StoreReport(level, message));

    // Null on success, else why it failed. A full disk gets one checkpoint (which can give the journal's space back)
    // before the save is given up.
    private string? Commit(Dictionary<string, PreferenceStore.Entry?> changes)
    {
        try
        {
            Apply(changes);
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteFull)
        {
            if (!TryCheckpoint()) return PreferenceStore.Reason(e);
            try
            {
                Apply(changes);
                return null;
            }
            catch (Exception again) when (again is SqliteException or IOException or InvalidOperationException)
            {
                return PreferenceStore.Reason(again);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            return PreferenceStore.Reason(e);
        }
    }

    private void Apply(Dictionary<string, PreferenceStore.Entry?> changes)
    {
        using var tx = _connection.BeginTransaction();
        using var upsert = _connection.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO preferences(key, kind, value) VALUES ($key, $kind, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var pValue = upsert.Parameters.Add("$value", SqliteType.Blob);
        using var delete = _connection.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        var dKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var (key, entry) in changes)
        {
            if (entry is { } e)
            {
                pKey.Value = key;
                pKind.Value = (int)e.Kind;
                pValue.SqliteType = e.Kind switch
                {
                    PreferenceStore.Kind.Int => SqliteType.Integer,
                    PreferenceStore.Kind.Float => SqliteType.Real,
                    _ => SqliteType.Text,
                };
                pValue.Value = e.Kind switch
                {
                    PreferenceStore.Kind.Int => e.Int,
                    PreferenceStore.Kind.Float => (double)e.Float,
                    _ => e.Text!,
                };
                upsert.ExecuteNonQuery();
            }
            else
            {
                dKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    private bool TryCheckpoint()
    {
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = cmd.ExecuteReader();
            // The first column is 1 when a reader or writer elsewhere kept the checkpoint from finishing.
            return reader.Read() && reader.GetInt32(0) == 0;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    private long JournalBytes()
    {
        var wal = new FileInfo(_path + "-wal");
        return wal.Exists ? wal.Length : 0;
    }

    private const int SqliteFull = 13;
}

/// <summary>A line the writer has for the log, delivered on the frame thread.</summary>
internal readonly record struct StoreReport(StoreReport.Level Severity, string Message)
{
    public enum Level { Info, Warning, Error }
}
