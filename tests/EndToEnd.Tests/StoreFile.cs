using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests;

/// <summary>Reads a preference store file as it is on disk, read-only, without the game's store code in between.</summary>
public static class StoreFile
{
    /// <summary>Every key with its stored kind (0 whole number, 1 decimal, 2 text) and value.</summary>
    public static Dictionary<string, (long Kind, object Value)> Read(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                var values = new Dictionary<string, (long, object)>(StringComparer.Ordinal);
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = path,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = 5,
                }.ToString());
                connection.Open();
                using var read = connection.CreateCommand();
                read.CommandText = "SELECT key, kind, value FROM preferences";
                using var reader = read.ExecuteReader();
                while (reader.Read()) values[reader.GetString(0)] = (reader.GetInt64(1), reader.GetValue(2));
                return values;
            }
            // The running game may hold the write lock for a moment.
            catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6 && attempt < 20)
            {
                Thread.Sleep(50);
            }
        }
    }
}
