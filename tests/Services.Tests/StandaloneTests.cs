/*
 * Starts Services.dll as a separate dotnet process and checks what an operator sees: its output,
 * exit code, files and listening address. Start launches the process with redirected output, and
 * ReadAddress reads that output until the listening line gives the port to connect to. Tests that
 * need a running service must call ReadAddress before sending anything, since port 0 leaves the
 * choice of port to the system. Each test instance has its own folder, removed in Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Services.Tests;

/// <summary>The standalone entry point, as a group of players runs it: its own process, stopped by a signal.</summary>
public sealed partial class StandaloneTests : IDisposable
{
    /// <summary>
    /// Limits each wait on a child process, so one that hangs fails the test rather than stalling
    /// the run.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "services-standalone-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The bad-option cases never create the folder, so its absence is expected here.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>
    /// The given variables are laid over the environment inherited from the test process. Arguments
    /// go through ArgumentList, which does the quoting, so paths with spaces survive.
    /// </summary>
    private static Process Start(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Services.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    [Fact]
    public async Task It_serves_on_the_address_given_keeps_its_store_in_the_folder_and_stops_in_order_on_SIGTERM()
    {
        using var service = Start("--urls", "http://127.0.0.1:0", "--data-dir", _folder);
        try
        {
            var address = await ReadAddress(service);
            using var http = new HttpClient { BaseAddress = new Uri(address.Groups[1].Value) };
            var root = await http.GetStringAsync("");
            Assert.Contains("\"service\":\"CarGame\"", root);
            // A standalone service has no password-free login.
            var local = new HttpRequestMessage(HttpMethod.Post, "social/login/local") { Content = ServiceFixture.Json("""{"name":"Someone"}""") };
            local.Headers.Add("X-Local-Key", "anything");
            Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(local)).StatusCode);
            Assert.True(File.Exists(Path.Combine(_folder, "services.db")));

            // Process.Kill would end the service at once with no chance to shut down, so the
            // system's kill command sends SIGTERM instead. This needs a Unix-like system.
            using (var kill = Process.Start("kill", ["-TERM", service.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            // Picks up after the lines ReadAddress consumed and completes when the process closes
            // its output, so it holds the shutdown messages.
            var rest = await service.StandardOutput.ReadToEndAsync().WaitAsync(Wait);
            await service.WaitForExitAsync().WaitAsync(Wait);
            Assert.Equal(0, service.ExitCode);
            Assert.Contains("Services: stopped.", rest);
        }
        finally
        {
            // Reached with a live process only when something above failed; without it the service
            // would outlive the test.
            if (!service.HasExited) service.Kill();
        }
    }

    [Fact]
    public async Task It_serves_https_with_the_certificate_its_settings_name()
    {
        // The certificate is written here before the service starts, so the folder can't be left
        // for the service to make.
        Directory.CreateDirectory(_folder);
        var certificate = Path.Combine(_folder, "service.pfx");
        using (var key = System.Security.Cryptography.RSA.Create(2048))
        {
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
                System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
            using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            File.WriteAllBytes(certificate, made.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx, "test-password"));
        }
        // ASP.NET Core drops the ASPNETCORE_ prefix and reads each double underscore as a level,
        // giving Kestrel:Certificates:Default:Path and Password.
        using var service = Start(new Dictionary<string, string>
        {
            ["ASPNETCORE_Kestrel__Certificates__Default__Path"] = certificate,
            ["ASPNETCORE_Kestrel__Certificates__Default__Password"] = "test-password",
        }, "--urls", "https://127.0.0.1:0", "--data-dir", Path.Combine(_folder, "data"));
        try
        {
            var address = await ReadAddress(service);
            Assert.StartsWith("https://", address.Groups[1].Value);
            // The test's own certificate, trusted by this client only.
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, _, _, _) => true };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(address.Groups[1].Value) };
            Assert.Contains("\"service\":\"CarGame\"", await http.GetStringAsync(""));
        }
        finally
        {
            service.Kill();
            // Kill doesn't wait for the exit, and Dispose is about to delete the folder the
            // process was using.
            await service.WaitForExitAsync();
        }
    }

    /// <summary>
    /// One unknown option, and two known ones without the value they need.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--urls")]
    [InlineData("--data-dir")]
    public async Task A_bad_option_says_so_in_one_line_and_exits_with_code_2(string option)
    {
        using var service = Start(option);
        var error = await service.StandardError.ReadToEndAsync().WaitAsync(Wait);
        await service.WaitForExitAsync().WaitAsync(Wait);
        Assert.Equal(2, service.ExitCode);
        // Exactly one non-empty line: a stack trace or usage text on standard error would fail
        // this.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Reads the service's lines up to the one that says where it listens.</summary>
    private static async Task<Match> ReadAddress(Process service)
    {
        var seen = new List<string>();
        // A null line means the output ended, so a service that dies early leads to the exception
        // with what it printed. The timeout applies to each line, not to the whole loop.
        while (await service.StandardOutput.ReadLineAsync().WaitAsync(Wait) is { } line)
        {
            var address = ListeningOn().Match(line);
            if (address.Success) return address;
            seen.Add(line);
        }
        throw new InvalidOperationException("The service never said where it listens: " + string.Join('\n', seen));
    }

    [GeneratedRegex(@"listening on (https?://\S+/),")]
    private static partial Regex ListeningOn();
}
