/*
 * Runs the game service as a child process for tests that need a live one. Start picks a port,
 * launches the process through the private constructor and polls the root address until it gets a
 * success status. The caller then uses Url, may call Stop to make the service vanish in mid-test,
 * and ends with Dispose, which also removes the data folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>
/// The real game service, standalone, as the game would reach it: on 127.0.0.1 at a free port with its store in a
/// temporary folder, started from the build's own Services.dll and stopped by its pid.
/// </summary>
public sealed class GameService : IDisposable
{
    private readonly Process _process;
    private readonly string _data = Directory.CreateTempSubdirectory("cargame-service-").FullName;

    private GameService(int port)
    {
        Url = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { AssemblyPath, "--urls", $"http://127.0.0.1:{port}", "--data-dir", _data }) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        // The output is read and thrown away, since a redirected pipe that nobody drains fills up
        // and stalls the service.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public Uri Url { get; }

    /// <summary>Starts the service and waits until it answers.</summary>
    public static GameService Start()
    {
        var service = new GameService(FreePort());
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // The pauses alone add up to 30 s (150 × 200 ms), and each request may add up to its 2 s
        // timeout. A process that has already exited ends the wait at once.
        for (int i = 0; i < 150; i++)
        {
            if (service._process.HasExited) break;
            try
            {
                if (http.GetAsync(service.Url).GetAwaiter().GetResult().IsSuccessStatusCode) return service;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(200);
        }
        service.Dispose();
        throw new InvalidOperationException($"The game service at {service.Url} did not come up.");
    }

    /// <summary>The service goes away, as a crashed or unplugged one would.</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit(10000);
    }

    public void Dispose()
    {
        // The process has to end before its data folder is deleted. Stop returns early on an
        // exited process, so a test may call it before Dispose.
        Stop();
        _process.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static string AssemblyPath
    {
        get
        {
            var executable = new FileInfo(GameProcess.ExecutablePath);
            // src/CarGame/bin/<configuration>/net10.0/CarGame.dll → src/Services/bin/<configuration>/net10.0/Services.dll
            var target = executable.Directory!;
            string configuration = target.Parent!.Name;
            // Four steps up from net10.0: the configuration, bin, CarGame, then src.
            var src = target.Parent.Parent!.Parent!.Parent!.FullName;
            var path = Path.Combine(src, "Services", "bin", configuration, target.Name, "Services.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException($"Build the game service first: {path} is missing.", path);
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port. The listener closes on return, so that
        // the service can bind the number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
