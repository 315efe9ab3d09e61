using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and strings under string keys. Reads come from
/// memory; writes collect until <see cref="Flush"/>, which commits them in one SQLite transaction (WAL journal), so a
/// crash never leaves a half-written store and nothing flushed is lost. A file that is corrupt or not ours is kept
/// under a new name and a fresh store starts.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    // "CARG": marks the file as ours so a foreign SQLite database is never taken over.
    public const int ApplicationId = 0x43415247;
    public const int SchemaVersion = 1;

    private enum Kind { Int = 0, Float = 1, String = 2 }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry?> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mistypedKeysReported = new(StringComparer.Ordinal);
    private readonly IStoreLog _log;
    private SqliteConnection? _connection;
    private bool _flushFailing;

    private PreferenceStore(IStoreLog log, string? path)
    {
        _log = log;
        FilePath = path;
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False when the store could not be written and progress lives in memory only.</summary>
    public bool IsPersistent => _connection != null && FilePath != null;

    /// <summary>Where an unreadable file was moved, when that happened at open.</summary>
    public string? QuarantinedFile { get; private set; }

    public int Count => _values.Count;
    public bool HasUnflushedChanges => _dirty.Count > 0;

    public static PreferenceStore OpenInMemory(IStoreLog log)
    {
        var store = new PreferenceStore(log, null);
        store._connection = new SqliteConnection("Data Source=:memory:");
        store._connection.Open();
        store.CreateSchema();
        return store;
    }

    /// <summary>Opens (or creates) the store at path. Never throws for a bad file: it is set aside and a fresh store starts.</summary>
    public static PreferenceStore Open(string path, IStoreLog log)
    {
        path = Path.GetFullPath(path);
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
            if (opened == OpenResult.Healthy) return store;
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
            return store;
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
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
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

    /// <summary>Commits every change since the last flush in one transaction. A failure is logged and retried next flush.</summary>
    public bool Flush()
    {
        if (_dirty.Count == 0 || _connection == null) return true;
        try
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

            foreach (var (key, entry) in _dirty)
            {
                if (entry is { } e)
                {
                    pKey.Value = key;
                    pKind.Value = (int)e.Kind;
                    pValue.SqliteType = e.Kind switch { Kind.Int => SqliteType.Integer, Kind.Float => SqliteType.Real, _ => SqliteType.Text };
                    pValue.Value = e.Kind switch { Kind.Int => e.Int, Kind.Float => (double)e.Float, _ => e.Text! };
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    dKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
            _dirty.Clear();
            if (_flushFailing) _log.Info($"Preferences are saved to '{FilePath}' again.");
            _flushFailing = false;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            // One line per spell of failures (a full disk fails every save until space is freed), not one per save.
            if (!_flushFailing)
            {
                _log.Error($"Could not save preferences to '{FilePath ?? "memory"}': {Reason(e)}. " +
                           "The changes are kept and saved at the next save that succeeds.");
            }
            _flushFailing = true;
            return false;
        }
    }

    public void Dispose()
    {
        if (_connection == null) return;
        Flush();
        CloseConnection();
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
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false }.ToString();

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
            if (writable) UseWriteAheadLog();
            Load();
            return OpenResult.Healthy;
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

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Exception messages end in a full stop; ours continue the sentence.
    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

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

    private void Load()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM preferences";
        using var reader = cmd.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt32(1);
            switch (kind)
            {
                case (int)Kind.Int when reader.GetFieldType(2) == typeof(long):
                    _values[key] = new Entry(Kind.Int, (int)reader.GetInt64(2), 0f, null);
                    break;
                case (int)Kind.Float when reader.GetFieldType(2) == typeof(double) || reader.GetFieldType(2) == typeof(long):
                    _values[key] = new Entry(Kind.Float, 0, (float)reader.GetDouble(2), null);
                    break;
                case (int)Kind.String when reader.GetFieldType(2) == typeof(string):
                    _values[key] = new Entry(Kind.String, 0, 0f, reader.GetString(2));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0) _log.Warning($"The preference store '{FilePath}' held {skipped} value(s) of an unknown type; they were ignored.");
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
