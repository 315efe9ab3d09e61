/*
 * Tests how the lives timer's clock settles: on a real server's answer, after a server's silence,
 * on a closed port, or without a usable server at all. Each test creates a TimerScene with a
 * device time and saved preferences, steps it until the clock has settled, and then checks offset,
 * log and lives. Until then no lives may be paid. Real sockets and real time are involved, so
 * moments are compared within ranges. The collection attribute keeps xUnit from running these
 * tests in parallel with others of the same collection.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Game.Progression;

namespace Game.Tests.Progression;

[Collection(SingletonCollection.Name)]
public sealed class NetworkClockTests
{
    /// <summary>
    /// Each use reads the clock anew, so two uses differ slightly. Tests that need one fixed base
    /// copy it into a local first.
    /// </summary>
    private static DateTime RealNow => DateTime.UtcNow;

    /// <summary>
    /// Writes both moments because the timer treats a store that lacks either one as a first run
    /// and then counts nothing. The leave time is simply put an hour before the new-life time.
    /// </summary>
    private static void Saved(Engine.Storage.PreferenceStore prefs, DateTime newLifeTime, int lives, int offsetSeconds = 0)
    {
        LivesKeys.LeaveTime.Write(prefs, newLifeTime.AddHours(-1));
        LivesKeys.NewLifeTime.Write(prefs, newLifeTime);
        LivesKeys.Lives.Write(prefs, lives);
        LivesKeys.ClockOffsetSeconds.Write(prefs, offsetSeconds);
    }

    [Fact]
    public void The_clock_takes_the_time_servers_time_and_its_offset_is_saved_with_the_moments()
    {
        using var server = ChronyServer.Start();
        // The offset an earlier run saved is an hour off: the server's answer replaces it.
        using var scene = TimerScene.Create(RealNow, p => Saved(p, RealNow.AddMinutes(10), 1, 3600), timeServer: server.Address);
        scene.StepUntilSettled();

        Assert.True(scene.Clock.ServerAnswered);
        Assert.InRange((scene.Timer.networkTime - RealNow).TotalSeconds, -1.0, 1.0);
        Assert.InRange((scene.Clock.Now - RealNow).TotalSeconds, -1.0, 1.0);
        Assert.True(scene.World.Log.Contains($"The time server {server.Address} answered"));
        // Unloading the scene is what saves the offset, so the stored 3600 can be checked only
        // after this.
        scene.World.Scenes.UnloadAll();
        Assert.InRange(LivesKeys.ClockOffsetSeconds.Read(scene.Prefs), -2, 2);
    }

    [Fact]
    public void A_device_clock_moved_forward_while_the_game_was_closed_gains_nothing_when_the_server_answers()
    {
        using var server = ChronyServer.Start();
        // Ten hours ahead: without the server, the lives saved 20 minutes from due would all be paid.
        using var scene = TimerScene.Create(RealNow.AddHours(10), p => Saved(p, RealNow.AddMinutes(20), 0), timeServer: server.Address);
        // By the device clock the life is 9 hours 40 minutes overdue, but nothing is paid while
        // the server's answer is pending.
        Assert.Equal(0, Lives.Refill(scene.World));

        scene.StepUntilSettled();

        Assert.Equal(0, Lives.Refill(scene.World));
        // The offset is what is added to the device time to get the server's, hence about minus
        // ten hours.
        Assert.InRange(scene.Clock.Offset.TotalHours, -10.01, -9.99);
        // The life is again 20 minutes away in real time, less the moments the test itself has
        // taken.
        Assert.InRange(scene.Timer.getTimeToNewLifeInSeconds(), 19 * 60, 20 * 60);
    }

    [Fact]
    public void A_server_that_never_answers_is_asked_twice_then_the_device_clock_serves_and_lives_are_counted()
    {
        // Bound but not read until the end, so the requests queue up in the socket and can be
        // counted. The client sees silence here, not an unreachable port.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        var device = RealNow;
        using var scene = TimerScene.Create(device, p => Saved(p, device.AddHours(-5), 0), timeServer: "127.0.0.1:" + port);

        // Nothing is paid while the server may still answer.
        scene.Step(10);
        Assert.Equal(0, Lives.Refill(scene.World));

        scene.StepUntilSettled();

        Assert.False(scene.Clock.ServerAnswered);
        var warning = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"no reply from 127.0.0.1:{port} within 2 s", warning.Message);
        Assert.Equal(2, CountDatagrams(silent));
        Assert.Equal(TimeSpan.Zero, scene.Clock.Offset);
        // Now the device clock counts: five hours overdue make 1 + 300 / 30 = 11 lives due, and
        // Refill ends at the maximum.
        Assert.Equal(Lives.Maximum, Lives.Refill(scene.World));
    }

    private static int CountDatagrams(UdpClient socket)
    {
        int n = 0;
        var from = new IPEndPoint(IPAddress.Any, 0);
        // Available is 0 once the queue is empty, so Receive is not called when it would block.
        while (socket.Available > 0)
        {
            var request = socket.Receive(ref from);
            Assert.Equal(48, request.Length);
            // The first byte of an SNTP request: 0x1B is leap indicator 0, version 3 and mode 3, a
            // client.
            Assert.Equal(0x1B, request[0]);
            n++;
        }
        return n;
    }

    [Theory]
    [InlineData("", "bad host", false, null)]                 // the option (empty: none) holds over the saved setting
    [InlineData(null, "bad host", false, "is not used")]
    [InlineData(null, "host:99999", false, "is not used")]
    [InlineData(null, "", false, null)]
    public void Without_a_usable_time_server_the_device_clock_serves_from_the_start(string? option, string saved, bool asks, string? warning)
    {
        var device = new DateTime(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);
        using var scene = TimerScene.Create(device, p => LivesKeys.TimeServer.Write(p, saved), timeServer: option);
        Assert.Equal(asks, scene.Clock.Server != null);
        // Settled without a single step, since there is no answer to wait for.
        Assert.True(scene.Clock.IsSettled);
        // Rows without a warning search for a NUL character, which no message is expected to
        // contain, so the result must be false.
        Assert.Equal(warning != null, scene.World.Log.Contains(warning ?? "\u0000"));
        Assert.InRange((scene.Timer.networkTime - device).TotalSeconds, 0.0, 0.05);
    }

    [Fact]
    public void An_unreachable_server_fails_in_one_line_and_keeps_the_offset_it_last_gave()
    {
        int closed;
        // The port is bound only to learn a free number and then released. Nothing listens there,
        // so a request is refused instead of timing out.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) closed = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var device = RealNow;
        using var scene = TimerScene.Create(device, p => LivesKeys.ClockOffsetSeconds.Write(p, -90), timeServer: "127.0.0.1:" + closed);
        scene.StepUntilSettled();
        var warning = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("unreachable", warning.Message);
        Assert.Equal(TimeSpan.FromSeconds(-90), scene.Clock.Offset);
        // The saved offset of -90 seconds still applies. The upper bound leaves a second for the
        // time the scene has run.
        Assert.InRange((scene.Timer.networkTime - device).TotalSeconds, -90.5, -89.0);
    }
}
