/*
 * Tests the SNTP client on its own functions, in whole exchanges over loopback UDP, and in the
 * parsing of server names. An exchange test starts a TimeResponder with a canned reply or with
 * null for silence, awaits QueryAsync with a wait and a number of attempts, then reads the answer
 * and often the packets the responder kept. Failures are expected as an answer with Answered false
 * and a text in Problem, not as an exception.
 */
using Engine.Network;

namespace Engine.Tests.Network;

public sealed class SntpClientTests
{
    /// <summary>
    /// Ample for a reply over loopback, yet short, because the silent-server test has to wait it
    /// out.
    /// </summary>
    private static readonly TimeSpan ShortWait = TimeSpan.FromMilliseconds(300);
    // 2027-01-04 10:00:00 UTC in the protocol's seconds since 1900.
    private const uint Seconds2027 = 0xEEE5EC20;

    [Fact]
    public void The_request_is_48_bytes_all_zero_but_a_version_3_client_header()
    {
        var request = SntpClient.CreateRequest();
        Assert.Equal(48, request.Length);
        // 0x1B is 3 << 3 | 3: leap indicator 0, version 3 and mode 3, which marks a client.
        Assert.Equal(0x1B, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The fraction counts in units of 1/2^32 second, so 0x8000_0000 is half a second. The largest
    /// fraction lies just below a full second and must show as .999, not roll over to the next
    /// second. Seconds of 0x8000_0000 is the lowest value with the top bit set, so it still counts
    /// from 1900.
    /// </summary>
    [Theory]
    [InlineData(Seconds2027, 0u, "2027-01-04 10:00:00.000")]
    [InlineData(Seconds2027, 0x8000_0000u, "2027-01-04 10:00:00.500")]
    [InlineData(Seconds2027, 0xFFFF_FFFFu, "2027-01-04 10:00:00.999")]
    [InlineData(0x8000_0000u, 0u, "1968-01-20 03:14:08.000")]
    // Past February 2036 the seconds wrap: a clear top bit is the next era, not 1900.
    [InlineData(0x0000_0010u, 0u, "2036-02-07 06:28:32.000")]
    public void The_transmit_timestamp_reads_as_utc_to_the_millisecond(uint seconds, uint fraction, string expected)
    {
        var time = SntpClient.TransmitTime(seconds, fraction);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(expected, time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task A_server_reply_sets_the_time_and_the_server_got_the_exact_request()
    {
        // A fraction of 0x4000_0000 is a quarter of a second, which is the 250 ms expected below.
        using var server = new TimeResponder(TimeResponder.Reply(Seconds2027, 0x4000_0000u));
        var answer = await SntpClient.QueryAsync(new ServerAddress("127.0.0.1", server.Port), ShortWait, 2, CancellationToken.None);
        Assert.True(answer.Answered, answer.Problem);
        Assert.Equal(new DateTime(2027, 1, 4, 10, 0, 0, 250, DateTimeKind.Utc), answer.ServerUtc);
        // Two attempts are allowed, but a good first reply must end the exchange, so only one
        // packet may have arrived.
        var request = Assert.Single(server.Received);
        Assert.Equal(SntpClient.CreateRequest(), request);
    }

    /// <summary>
    /// The columns are a label for the test's name, the reply, and a piece of the expected problem
    /// text. Each row spoils one thing in an otherwise good reply, so the text shows which check
    /// refused it.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "short", TimeResponder.Reply(Seconds2027, 0, length: 47), "47 bytes long, shorter than 48" },
        { "a client's packet", TimeResponder.Reply(Seconds2027, 0, mode: 3), "mode is 3, not 4" },
        { "a broadcast", TimeResponder.Reply(Seconds2027, 0, mode: 5), "mode is 5, not 4" },
        { "kiss of death", TimeResponder.Reply(Seconds2027, 0, stratum: 0), "stratum is 0" },
        { "no time", TimeResponder.Reply(0, 0), "transmit timestamp is zero" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_reply_is_no_answer_after_one_retry(string _, byte[] reply, string problem)
    {
        using var server = new TimeResponder(reply);
        var answer = await SntpClient.QueryAsync(new ServerAddress("127.0.0.1", server.Port), ShortWait, 2, CancellationToken.None);
        Assert.False(answer.Answered);
        Assert.Contains(problem, answer.Problem);
        // The responder stores a packet before it replies, so both requests are in the list by the
        // time the answer is back.
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public async Task A_reply_longer_than_48_bytes_is_read_from_its_first_48()
    {
        using var server = new TimeResponder(TimeResponder.Reply(Seconds2027, 0, length: 68));
        // With a single attempt there is no retry to hide a refusal of the long packet.
        var answer = await SntpClient.QueryAsync(new ServerAddress("127.0.0.1", server.Port), ShortWait, 1, CancellationToken.None);
        Assert.True(answer.Answered, answer.Problem);
        Assert.Equal(new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc), answer.ServerUtc);
    }

    [Fact]
    public async Task A_silent_server_times_out_on_each_attempt()
    {
        using var server = new TimeResponder(null);
        var answer = await SntpClient.QueryAsync(new ServerAddress("127.0.0.1", server.Port), ShortWait, 2, CancellationToken.None);
        Assert.False(answer.Answered);
        Assert.Contains("no reply from 127.0.0.1:" + server.Port, answer.Problem);
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public async Task A_port_where_nothing_listens_is_unreachable()
    {
        // The port was bound and released, so the system can report it as closed. The problem text
        // must tell that apart from a server that stays silent.
        var answer = await SntpClient.QueryAsync(new ServerAddress("127.0.0.1", TimeResponder.ClosedPort()), ShortWait, 2, CancellationToken.None);
        Assert.False(answer.Answered);
        Assert.Contains("unreachable", answer.Problem);
    }

    [Fact]
    public async Task A_cancelled_exchange_ends_at_once_without_an_answer()
    {
        using var server = new TimeResponder(null);
        using var cancel = new CancellationTokenSource();
        // The task is not awaited yet, so the cancel below meets an exchange still waiting. The
        // five-minute wait makes sure that no timeout can end it first.
        var exchange = SntpClient.QueryAsync(new ServerAddress("127.0.0.1", server.Port), TimeSpan.FromMinutes(5), 2, cancel.Token);
        cancel.Cancel();
        // If the cancel were ignored, this would throw after a minute. A cancelled exchange must
        // also return normally, since a thrown cancellation would fail the test here.
        var answer = await exchange.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal("the exchange was cancelled", answer.Problem);
    }

    /// <summary>
    /// A null host marks text that must be refused, and the port column is then not read. Without a
    /// port the default of 123 applies, outer spaces are trimmed, and ports run from 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("time.example.org", "time.example.org", 123)]
    [InlineData("127.0.0.1:11123", "127.0.0.1", 11123)]
    [InlineData("  ntp-1.lan:1  ", "ntp-1.lan", 1)]
    [InlineData("", null, 0)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:65536", null, 0)]
    [InlineData("host:", null, 0)]
    [InlineData(":123", null, 0)]
    [InlineData("bad host", null, 0)]
    [InlineData("a/b", null, 0)]
    public void A_server_is_named_as_host_or_host_and_port(string text, string? host, int port)
    {
        bool ok = ServerAddress.TryParse(text, SntpClient.DefaultPort, out var address, out var error);
        Assert.Equal(host != null, ok);
        if (host == null)
        {
            Assert.False(string.IsNullOrEmpty(error));
            return;
        }
        Assert.Equal(new ServerAddress(host, port), address);
    }
}
