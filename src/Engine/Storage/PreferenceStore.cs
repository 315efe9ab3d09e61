using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and strings under string keys. Reads come from
/// memory; writes collect until <see cref="Flush"/>, which hands them to a writer thread that commits them in one
/// SQLite transaction (WAL journal), so a crash never leaves a half-written store and no frame waits on the disk. A
/// save is logged once it is committed; <see cref="WaitUntilSaved"/> waits for that. A file that is corrupt or not
/// ours is kept under a new name and a fresh store starts.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    // "CARG": marks the file as ours so a foreign SQLite database is never taken over.
    public const int ApplicationId = 0x43415247;
    public const int SchemaVersion = 1;

    internal enum Kind { Int = 0, Float = 1, String = 2 }

    internal readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    // Long enough for a moment's lock by another program, short enough that an exit or a scene change is never held up.
    private const int BusySeconds = 1;
    private static readonly TimeSpan SceneChangeWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry?> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mistypedKeysReported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusedKeysReported = new(StringComparer.Ordinal);
    private readonly IStoreLog _log;
    // Used while the file is opened and checked; then it belongs to the writer.
    private SqliteConnection? _connection;
    private PreferenceWriter? _writer;

    private PreferenceStore(IStoreLog log, string? path)
    {
        _log = log;
        FilePath = path;
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False when the store could not be written and progress lives in memory only.</summary>
    public bool IsPersistent => _writer != null;

    /// <summary>Where an unreadable file was moved, when that happened at open.</summary>
    public string? QuarantinedFile { get; private set; }

    public int Count => _values.Count;
    public bool HasUnflushedChanges => _dirty.Count > 0;

    public static PreferenceStore OpenInMemory(IStoreLog log) => new(log, null);

    /// <summary>Opens (or creates) the store at path. Never throws for a bad file: it is set aside and a fresh store starts.</summary>
    public static PreferenceStore Open(string path, IStoreLog log)
    {
        path = Path.GetFullPath(path);
        if (NotAStoreFile(path) is { } refused)
        {
            log.Error($"The preference store '{path}' is refused: {refused}. Progress will not be saved this session.");
            return OpenFallback(log);
        }
        var store = new PreferenceStore(log, path);
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot create the data folder for '{path}': {Reason(e)}. Progress will not be saved this session.");
            return OpenFallback(log);
        }

        if (File.Exists(path))
        {
            var opened = store.TryOpenExisting(writable: true, out string? problem);
            if (opened == OpenResult.Healthy) return store.StartWriter();
            store.CloseConnection();
            if (opened == OpenResult.CannotWrite) return OpenSavedReadOnly(path, log, problem!);
            var kept = Quarantine(path, log, problem!);
            if (kept == null) return OpenFallback(log);
            store.QuarantinedFile = kept;
        }

        try
        {
            store.OpenConnection();
            store.UseWriteAheadLog();
            store.CreateSchema();
            return store.StartWriter();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store.CloseConnection();
            log.Error($"Cannot write the preference store '{path}': {Reason(e)}. Progress will not be saved this session.");
            return OpenFallback(log);
        }
    }

    // A healthy file in a folder or on a disk that cannot take writes: the player keeps their progress for the
    // session (read from the file, which is left exactly as it is) and is told that nothing new will be saved.
    private static PreferenceStore OpenSavedReadOnly(string path, IStoreLog log, string problem)
    {
        var reader = new PreferenceStore(log, path);
        var result = reader.TryOpenExisting(writable: false, out string? readProblem);
        reader.CloseConnection();
        var fallback = OpenFallback(log);
        if (result == OpenResult.Healthy)
        {
            foreach (var (key, entry) in reader._values) fallback._values[key] = entry;
            log.Error($"The preference store '{path}' cannot be written ({problem}). The saved progress was loaded and the file " +
                      "is left as it is, but changes made this session will not be saved.");
        }
        else
        {
            log.Error($"The preference store '{path}' cannot be opened ({problem}; reading it failed too: {readProblem}). " +
                      "The file is left as it is; this session starts from the defaults and will not be saved.");
        }
        return fallback;
    }

    private static PreferenceStore OpenFallback(IStoreLog log) => OpenInMemory(log);

    private PreferenceStore StartWriter()
    {
        _writer = new PreferenceWriter(_connection!, FilePath!);
        _connection = null;
        // A journal left by a session that was killed is folded in and cut back first.
        _writer.RequestCheckpoint();
        return this;
    }

    // The store is one regular file of the data folder: a link could send the file and its journals anywhere
    // (a link to /dev/null put "/dev/null-journal" outside the folder).
    private static string? NotAStoreFile(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            var info = new FileInfo(path + suffix);
            if (info.LinkTarget != null) return $"'{info.Name}' is a link to '{info.LinkTarget}', not a file in the data folder";
        }
        return null;
    }

    // ---- reads ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, Kind.Int, defaultValue) is { } e ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, Kind.Float, defaultValue) is { } e ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, Kind.String, defaultValue) is { } e ? e.Text! : defaultValue;

    // A value under another type reads as the default; the first such read of a key says so, once.
    private Entry? Find<T>(string key, Kind kind, T defaultValue)
    {
        if (!_values.TryGetValue(key, out var e)) return null;
        if (e.Kind == kind) return e;
        if (_mistypedKeysReported.Add(key))
        {
            _log.Warning($"The saved value of '{key}' is {Describe(e.Kind)}, not {Describe(kind)}; " +
                         $"the default ({string.Format(CultureInfo.InvariantCulture, "{0}", defaultValue)}) is used until it is saved again.");
        }
        return null;
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Int => "a whole number",
        Kind.Float => "a decimal number",
        _ => "text",
    };

    public IEnumerable<string> Keys => _values.Keys;

    // ---- writes (kept until Flush) ----

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));
    /// <summary>A NaN or an infinity is refused with a warning (once for each key) and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            if (_refusedKeysReported.Add(key))
                _log.Warning($"'{key}' was not set to {value.ToString(CultureInfo.InvariantCulture)}: the store keeps only finite numbers; the old value stays.");
            return;
        }
        Put(key, new Entry(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty[key] = null;
    }

    public void DeleteAll()
    {
        foreach (var k in _values.Keys) _dirty[k] = null;
        _values.Clear();
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty[key] = entry;
    }

    /// <summary>
    /// Hands every change since the last flush to the writer, which commits them in one transaction; returns at once.
    /// False while saves are failing (the changes are kept and go with the next save that succeeds).
    /// </summary>
    public bool Flush()
    {
        ReportSaves();
        if (_writer == null)
        {
            _dirty.Clear();
            return true;
        }
        if (_dirty.Count > 0)
        {
            _writer.Enqueue(_dirty);
            _dirty.Clear();
        }
        return !_writer.Failing;
    }

    /// <summary>
    /// Waits, at most for the timeout, until every flush so far is committed; true when it is. The save lines are
    /// logged before it returns.
    /// </summary>
    public bool WaitUntilSaved(TimeSpan timeout)
    {
        bool saved = _writer?.WaitUntilSaved(timeout) ?? true;
        ReportSaves();
        return saved;
    }

    /// <summary>
    /// Between scenes: flushes, folds the journal into the file and cuts it back, and waits briefly for that. A store
    /// that is slow or locked is left to finish in the background.
    /// </summary>
    public bool Settle()
    {
        Flush();
        _writer?.RequestCheckpoint();
        return WaitUntilSaved(SceneChangeWait);
    }

    /// <summary>Logs what the writer has to say (saves done, saves failing); called on the frame thread every frame.</summary>
    public void ReportSaves()
    {
        if (_writer == null || !_writer.HasReports) return;
        while (_writer.TryTakeReport(out var report))
        {
            switch (report.Severity)
            {
                case StoreReport.Level.Error: _log.Error(report.Message); break;
                case StoreReport.Level.Warning: _log.Warning(report.Message); break;
                default: _log.Info(report.Message); break;
            }
        }
    }

    /// <summary>A value read through a key outside the key's range: said once for each key.</summary>
    internal void ReportOutOfRange(string key, int stored, int used)
    {
        if (_mistypedKeysReported.Add(key))
        {
            _log.Warning($"The saved value of '{key}' ({stored.ToString(CultureInfo.InvariantCulture)}) is out of range; " +
                         $"{used.ToString(CultureInfo.InvariantCulture)} is used until it is saved again.");
        }
    }

    /// <summary>A stored text the reader cannot use (a key name it does not know): said once for each key.</summary>
    public void ReportUnusable(string key, string stored, string used)
    {
        if (_mistypedKeysReported.Add(key))
            _log.Warning($"The saved value of '{key}' (\"{stored}\") is not one this game knows; \"{used}\" is used until it is saved again.");
    }

    /// <summary>Saves what is left and waits (bounded) for the writer to finish.</summary>
    public void Dispose()
    {
        CloseConnection();
        if (_writer == null) return;
        Flush();
        _writer.Stop(ExitWait);
        ReportSaves();
        _writer = null;
    }

    // ---- file handling ----

    private void OpenConnection(bool writable = true)
    {
        _connection = new SqliteConnection(ConnectionString(FilePath!, writable ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly));
        _connection.Open();
    }

    // Only once the file is known to be ours: switching the journal rewrites the file's header.
    private void UseWriteAheadLog()
    {
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        // Small pages of journal between checkpoints, cut back after each: a small disk never fills with it.
        Execute("PRAGMA wal_autocheckpoint=16");
        Execute($"PRAGMA journal_size_limit={PreferenceWriter.JournalLimitBytes}");
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false, DefaultTimeout = BusySeconds }.ToString();

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private enum OpenResult { Healthy, Unreadable, CannotWrite }

    // Healthy: the file is a store of ours and is loaded. Unreadable: the file itself is bad or not ours. CannotWrite:
    // the file may be fine but the folder or disk refuses the writes SQLite needs (the journal, a full disk).
    private OpenResult TryOpenExisting(bool writable, out string? problem)
    {
        problem = null;
        try
        {
            if (writable) OpenConnection();
            else OpenForReading();
            var check = Scalar("PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                problem = "it failed the integrity check (" + check + ")";
                return OpenResult.Unreadable;
            }
            int appId = Convert.ToInt32(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);
            long tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            if (appId == 0 && tables == 0)
            {
                if (writable)
                {
                    UseWriteAheadLog();
                    CreateSchema();
                }
                return OpenResult.Healthy;
            }
            if (appId != ApplicationId)
            {
                problem = "it is not a preference store of this game";
                return OpenResult.Unreadable;
            }
            int version = Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                problem = $"it was written by a newer version of the game (schema {version})";
                return OpenResult.Unreadable;
            }
            if (writable)
            {
                UseWriteAheadLog();
                // Another program holding the file locked would make every save wait; found here, it is read-only.
                Execute("BEGIN IMMEDIATE");
                Execute("ROLLBACK");
            }
            Load();
            return OpenResult.Healthy;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            problem = "another program holds it locked";
            return OpenResult.CannotWrite;
        }
        catch (SqliteException e)
        {
            problem = Reason(e);
            return IsFileFault(e) ? OpenResult.Unreadable : OpenResult.CannotWrite;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException)
        {
            problem = Reason(e);
            return OpenResult.Unreadable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
            return OpenResult.CannotWrite;
        }
    }

    // Reading a WAL store normally needs its shared-memory file; where that cannot be created and no journal holds
    // commits, the file alone is the whole store and can be read as unchanging.
    private void OpenForReading()
    {
        try
        {
            OpenConnection(writable: false);
            Scalar("SELECT count(*) FROM sqlite_schema");
        }
        catch (SqliteException e) when (!IsFileFault(e) && !JournalHoldsCommits(FilePath!))
        {
            CloseConnection();
            var uri = new Uri(FilePath!).AbsoluteUri + "?immutable=1";
            _connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly));
            _connection.Open();
        }
    }

    private static bool JournalHoldsCommits(string path)
    {
        var wal = new FileInfo(path + "-wal");
        return wal.Exists && wal.Length > 0;
    }

    // Faults of the file's content, as opposed to the folder, the disk or a lock refusing access.
    private static bool IsFileFault(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Exception messages end in a full stop; ours continue the sentence.
    internal static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    private static string? Quarantine(string path, IStoreLog log, string reason)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preference store '{path}' is unreadable ({reason}) and could not be set aside: {Reason(e)}. " +
                      "It is left untouched; progress will not be saved this session.");
            return null;
        }
        log.Error($"The preference store '{path}' is unreadable ({reason}). It was kept as '{target}' and a fresh store was started.");
        return target;
    }

    private void CreateSchema()
    {
        Execute("CREATE TABLE IF NOT EXISTS preferences(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        Execute($"PRAGMA application_id={ApplicationId}");
        Execute($"PRAGMA user_version={SchemaVersion}");
    }

    // Each value is taken by what SQLite holds, not by what the row says: a NULL (a NaN becomes one), a number too
    // large for 32 bits or a value of the wrong class is a value that cannot be read, and reads as the default.
    private void Load()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, typeof(value), value FROM preferences";
        using var reader = cmd.ExecuteReader();
        var unreadable = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            string held = reader.GetString(2);
            switch (kind)
            {
                case (int)Kind.Int when held == "integer":
                    long whole = reader.GetInt64(3);
                    int clamped = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
                    _values[key] = new Entry(Kind.Int, clamped, 0f, null);
                    if (clamped != whole)
                    {
                        ReportTooWide(key, whole, clamped);
                        // Written back as read at the next save, so the file stops holding it.
                        _dirty[key] = _values[key];
                    }
                    break;
                case (int)Kind.Float when held is "real" or "integer" && float.IsFinite((float)reader.GetDouble(3)):
                    _values[key] = new Entry(Kind.Float, 0, (float)reader.GetDouble(3), null);
                    break;
                case (int)Kind.String when held == "text":
                    _values[key] = new Entry(Kind.String, 0, 0f, reader.GetString(3));
                    break;
                default:
                    unreadable.Add(key);
                    break;
            }
        }
        if (unreadable.Count > 0)
        {
            _log.Warning($"The preference store '{FilePath}' held {unreadable.Count} value(s) that cannot be read " +
                         $"({string.Join(", ", unreadable.Take(5).Select(k => "'" + k + "'"))}); the defaults are used until they are saved again.");
        }
    }

    private void ReportTooWide(string key, long stored, int used)
    {
        _mistypedKeysReported.Add(key);
        _log.Warning($"The saved value of '{key}' ({stored.ToString(CultureInfo.InvariantCulture)}) does not fit a whole number; " +
                     $"{used.ToString(CultureInfo.InvariantCulture)} is used until it is saved again.");
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
