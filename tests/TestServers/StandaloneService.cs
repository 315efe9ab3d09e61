using System.Diagnostics;

namespace TestServers;

/// <summary>
/// The standalone game service in a process of its own, as a group of players runs it: on 127.0.0.1 at a free port,
/// its store in a temporary folder (or in the PostgreSQL database given), started from the build's own Services.dll,
/// and stopped, or killed as a crash would, by its pid.
/// </summary>
public sealed class StandaloneService : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private StandaloneService(Process process, Uri baseUrl, string folder)
    {
        _process = process;
        BaseUrl = baseUrl;
        _folder = folder;
    }

    /// <summary>The service's root address, with a trailing slash.</summary>
    public Uri BaseUrl { get; }

    /// <summary>Starts the service and waits until it answers.</summary>
    /// <param name="database">A postgres:// address for its store, handed over in the environment as a deployment keeps it out of the process list; null keeps SQLite in its folder.</param>
    public static StandaloneService Start(string? database = null)
    {
        var folder = Directory.CreateTempSubdirectory("cargame-service-").FullName;
        int port = LoopbackPort.Free();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { AssemblyPath(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", folder }) start.ArgumentList.Add(arg);
        if (database != null) start.Environment["CARGAME_SERVICES_DATABASE"] = database;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var service = new StandaloneService(process, new Uri($"http://127.0.0.1:{port}/"), folder);
        using var probe = new HttpClient { BaseAddress = service.BaseUrl, Timeout = TimeSpan.FromSeconds(2) };
        for (int i = 0; i < 300; i++)
        {
            if (process.HasExited) break;
            try
            {
                if (probe.GetAsync("").GetAwaiter().GetResult().IsSuccessStatusCode) return service;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(50);
        }
        int? exit = process.HasExited ? process.ExitCode : null;
        service.Dispose();
        throw new InvalidOperationException(exit is { } code
            ? $"The standalone service ended at start with exit code {code}."
            : $"The standalone service at {service.BaseUrl} did not come up.");
    }

    /// <summary>The service goes at once, with no chance to finish anything, as a crashed or unplugged one would.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The service as its project's build leaves it: src/Services/bin/CONFIGURATION/TFM/Services.dll.</summary>
    private static string AssemblyPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory); // a test project's bin/CONFIGURATION/TFM
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "CarGame.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException($"Cannot find the repository root above {here.FullName}.");
        var path = Path.Combine(root.FullName, "src", "Services", "bin", here.Parent!.Name, here.Name, "Services.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException($"Build the game service first: {path} is missing.", path);
    }
}
