using System.Diagnostics;
using Npgsql;

namespace TestServers;

/// <summary>
/// A PostgreSQL server of the tests' own: a fresh cluster in a temporary folder, listening on 127.0.0.1 at a free
/// port with its socket in that folder, started once per test process and stopped by its pid when the process ends.
/// The server refuses to run as root, so under root it runs as the "postgres" user the Debian package creates.
/// A fresh database per caller keeps the callers apart.
/// </summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<PostgresCluster> Shared = new(() => new PostgresCluster(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static int _databases;

    private readonly string _folder;
    private readonly string _bin;
    private readonly bool _asPostgresUser;

    /// <summary>The cluster of this test process, started on first use.</summary>
    public static PostgresCluster Instance => Shared.Value;

    public int Port { get; }
    public int ServerPid { get; private set; }
    public const string User = "game";

    private PostgresCluster()
    {
        _bin = FindBinaries();
        _asPostgresUser = Environment.UserName == "root";
        _folder = Path.Combine(Path.GetTempPath(), "services-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        if (_asPostgresUser) Run("chown", "postgres", _folder);
        var data = Path.Combine(_folder, "data");
        RunAsServerUser(Path.Combine(_bin, "initdb"), "-D", data, "-A", "trust", "-U", User, "-E", "UTF8", "--no-sync");
        Port = LoopbackPort.Free();
        RunAsServerUser(Path.Combine(_bin, "pg_ctl"), "-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "30", "start",
            "-o", $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=200 -c fsync=on");
        ServerPid = int.Parse(File.ReadLines(Path.Combine(data, "postmaster.pid")).First());
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    /// <summary>A new, empty database of the cluster, as a postgres:// address.</summary>
    public string NewDatabase()
    {
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            admin.Open();
            // The name is ours, made of digits and letters: a parameter cannot stand for a database name.
            using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\";", admin);
            create.ExecuteNonQuery();
        }
        return $"postgres://{User}@127.0.0.1:{Port}/{name}";
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = User, Database = database, Pooling = false }.ConnectionString;

    /// <summary>Fast shutdown by the server's pid (SIGINT), then the folder goes.</summary>
    public void Stop()
    {
        if (ServerPid == 0) return;
        try
        {
            using var server = Process.GetProcessById(ServerPid);
            Run("kill", "-INT", ServerPid.ToString());
            server.WaitForExit(10_000);
        }
        catch (ArgumentException) { } // already gone
        ServerPid = 0;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string FindBinaries()
    {
        var debian = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0).FirstOrDefault()
            : null;
        if (debian != null) return debian;
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")));
        return onPath ?? throw new InvalidOperationException("PostgreSQL's server programs (initdb, pg_ctl) are not installed: apt-get install postgresql (scripts/test.sh does it).");
    }

    private void RunAsServerUser(string program, params string[] args)
    {
        if (_asPostgresUser) Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) { process.Kill(); throw new TimeoutException($"{program} did not finish in 60 s"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }
}
