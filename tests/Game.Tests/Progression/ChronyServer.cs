/*
 * Runs a local chronyd process as a real SNTP server for the clock tests. Start writes a
 * configuration into a new temporary folder, launches the daemon on a free port and returns the
 * server only once a query has been answered. An attempt without an answer is disposed and
 * repeated, three attempts in all. The caller owns the returned object and must dispose it, which
 * kills the process and then deletes its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Network;

namespace Game.Tests.Progression;

/// <summary>
/// A real time server for a test: Debian's chronyd on 127.0.0.1 at a free port, serving the machine's time without
/// touching the machine's clock (-x), with its files in a temporary folder. Stopped by its pid.
/// </summary>
internal sealed class ChronyServer : IDisposable
{
    private readonly DirectoryInfo _folder;
    private readonly Process _process;

    private ChronyServer(DirectoryInfo folder, Process process, int port)
    {
        _folder = folder;
        _process = process;
        Port = port;
    }

    public int Port { get; }
    public string Address => "127.0.0.1:" + Port;

    public static ChronyServer Start()
    {
        var chronyd = new[] { "/usr/sbin/chronyd", "/usr/bin/chronyd", "/sbin/chronyd" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException(
                "chronyd is not installed. The lives timer's tests need Debian's chrony: run scripts/test.sh as root, which installs it, " +
                "or install it with apt-get install chrony.");
        string problem = "";
        // The port is free when probed but not reserved, so another process can take it before
        // chronyd binds it. Each attempt therefore uses a new port and a new folder.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var folder = Directory.CreateTempSubdirectory("cargame-chrony-");
            int port = FreeUdpPort();
            var config = Path.Combine(folder.FullName, "chrony.conf");
            // "local stratum 8" lets chronyd serve time without any upstream source, and "cmdport
            // 0" keeps it from opening its command port.
            File.WriteAllLines(config,
            [
                $"port {port}", "bindaddress 127.0.0.1", "local stratum 8", "allow 127.0.0.1", "cmdport 0",
                $"pidfile {Path.Combine(folder.FullName, "chronyd.pid")}", $"driftfile {Path.Combine(folder.FullName, "drift")}",
            ]);
            var start = new ProcessStartInfo(chronyd) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -d keeps it in the foreground, so the pid is the one started here.
            foreach (var a in new[] { "-x", "-d", "-f", config }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            // Both redirected pipes are drained in the background, since a full pipe would block
            // chronyd.
            var output = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            var server = new ChronyServer(folder, process, port);
            if (server.Answers()) return server;
            server.Dispose();
            problem = process.HasExited ? $"chronyd exited with {process.ExitCode}: {output.Result.Trim()}" : "chronyd did not answer";
        }
        throw new InvalidOperationException($"chronyd could not serve time on 127.0.0.1 ({problem}). It needs to run as root.");
    }

    private bool Answers()
    {
        // The daemon needs a moment to bind its port, so early queries may fail. The pauses alone
        // give it two seconds (40 × 50 ms), and an exited process ends the wait at once.
        for (int i = 0; i < 40 && !_process.HasExited; i++)
        {
            var answer = SntpClient.QueryAsync(new ServerAddress("127.0.0.1", Port), TimeSpan.FromMilliseconds(250), 1, CancellationToken.None)
                .GetAwaiter().GetResult();
            if (answer.Answered) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private static int FreeUdpPort()
    {
        // Port 0 lets the system choose. The probe closes on return, which frees the port for
        // chronyd.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        try
        {
            using var running = Process.GetProcessById(_process.Id);
            running.Kill();
            running.WaitForExit(10_000);
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        // The folder goes last, after the wait for the process that keeps its pid and drift files
        // there.
        try { _folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
