using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Services.Tests;

/// <summary>The standalone entry point, as a group of players runs it: its own process, stopped by a signal.</summary>
public sealed partial class StandaloneTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "services-standalone-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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
            var line = await service.StandardOutput.ReadLineAsync().WaitAsync(Wait) ?? "";
            var address = ListeningOn().Match(line);
            Assert.True(address.Success, line);
            using var http = new HttpClient { BaseAddress = new Uri(address.Groups[1].Value) };
            var root = await http.GetStringAsync("");
            Assert.Contains("\"service\":\"CarGame\"", root);
            // A standalone service has no password-free login.
            var local = new HttpRequestMessage(HttpMethod.Post, "social/login/local") { Content = ServiceFixture.Json("""{"name":"Someone"}""") };
            local.Headers.Add("X-Local-Key", "anything");
            Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(local)).StatusCode);
            Assert.True(File.Exists(Path.Combine(_folder, "services.db")));

            using (var kill = Process.Start("kill", ["-TERM", service.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            var rest = await service.StandardOutput.ReadToEndAsync().WaitAsync(Wait);
            await service.WaitForExitAsync().WaitAsync(Wait);
            Assert.Equal(0, service.ExitCode);
            Assert.Contains("Services: stopped.", rest);
        }
        finally
        {
            if (!service.HasExited) service.Kill();
        }
    }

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
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [GeneratedRegex(@"listening on (http://\S+/),")]
    private static partial Regex ListeningOn();
}
