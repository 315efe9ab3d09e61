using System.Runtime.InteropServices;
using Services;

// The standalone service, for a group of players:
//   dotnet run --project src/Services -c Release -- --urls http://0.0.0.0:5080 --data-dir DIR
string? urls = null, dataDir = null, database = null;
for (int i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : "";
    switch (args[i])
    {
        case "--urls": urls = Value(); break;
        case "--data-dir": dataDir = Value(); break;
        case "--database": database = Value(); break;
        case "--help" or "-h":
            Console.WriteLine("Usage: Services [--urls http://HOST:PORT[;...]] [--data-dir DIR] [--database postgres://USER:PASSWORD@HOST:PORT/DB]");
            Console.WriteLine($"  without --database the store is SQLite in the data folder; {Services.Storage.ServicesDatabase.EnvironmentVariable} may hold the address instead (kept out of the process list)");
            return 0;
        default:
            Console.Error.WriteLine($"Services: unknown option '{args[i]}' (try --help).");
            return 2;
    }
}
if (urls is { Length: 0 } || dataDir is { Length: 0 } || database is { Length: 0 })
{
    Console.Error.WriteLine("Services: --urls, --data-dir and --database each need a value.");
    return 2;
}
database ??= Environment.GetEnvironmentVariable(Services.Storage.ServicesDatabase.EnvironmentVariable);
if (!string.IsNullOrWhiteSpace(database))
{
    try { Services.Storage.ServicesDatabase.ToConnectionString(database); }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine($"Services: --database: {e.Message}.");
        return 2;
    }
}
dataDir ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CarGameServices");

using var stop = new CancellationTokenSource();
// Ctrl+C and SIGTERM stop the service in order (requests in flight finish, the store closes) before the process ends.
void OnSignal(PosixSignalContext context) { context.Cancel = true; stop.Cancel(); }
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
ServicesServer server;
try
{
    server = await ServicesServer.StartAsync(new ServicesOptions { DataDirectory = dataDir, Database = database, Urls = urls ?? "http://127.0.0.1:5080", Log = Console.WriteLine });
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException)
{
    Console.Error.WriteLine($"Services: cannot start: {e.Message}");
    return 1;
}
try { await Task.Delay(Timeout.Infinite, stop.Token); }
catch (OperationCanceledException) { }
await server.StopAsync();
return 0;
