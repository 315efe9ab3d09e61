/*
 * Reads the address of the in-process service from the running game's log, calls it over HTTP,
 * then closes the window and checks that the port no longer accepts connections. A second,
 * headless run is given a service address and must print nothing about a service of its own.
 */
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>The service the game runs inside its own process: up once the menu shows, reachable on loopback, gone with the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class EmbeddedServicesTests(XvfbDisplay x) : IDisposable
{
    /// <summary>
    /// Bounds both the wait for the service's log line and the wait for the game to exit.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Only a path, unique to each test because xUnit builds a new instance for each one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, an IOException, so it
        // is passed over too.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task The_game_runs_its_service_on_loopback_while_the_menu_shows_and_stops_it_when_the_window_closes()
    {
        var data = Path.Combine(_folder, "data");
        using var game = RunningGame.Start(x.Require(), "--scene", "MainMenu", "--data-dir", data);
        game.WaitFor("Scene 'MainMenu' loaded");
        const string Up = "The game services run in the game at ";
        var line = game.WaitFor(Up, Timeout);
        var address = new Uri(line[(line.IndexOf(Up, StringComparison.Ordinal) + Up.Length)..].Split(' ')[0]);
        Assert.Equal("127.0.0.1", address.Host);

        using (var http = new HttpClient { BaseAddress = address })
        {
            Assert.Contains("\"service\":\"CarGame\"", await http.GetStringAsync(""));
            // The password-free login needs the game's own key.
            var local = await http.PostAsync("social/login/local", new StringContent("""{"name":"Intruder"}""", System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Unauthorized, local.StatusCode);
        }

        // The game must have exited before the port is probed below, or the service could still
        // answer.
        Assert.Equal(0, game.Close(Timeout));
        Assert.Contains("The game services stopped.", game.Transcript);
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(address.Host, address.Port));
        // Nobody went online: the service left no store behind.
        Assert.False(File.Exists(Path.Combine(data, "services.db")));
    }

    [Fact]
    public void A_game_pointed_at_a_standalone_service_embeds_none()
    {
        var result = GameProcess.Run("--headless", "--frames", "200", "--services-url", "http://127.0.0.1:9/", "--data-dir", Path.Combine(_folder, "data"));
        // Checked first, since a run that failed early would also lack the service lines.
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("Services:", result.Output);
        Assert.DoesNotContain("The game services", result.Output);
    }
}
