using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine.Network;

/// <summary>
/// Asks a time server for the time with one Simple Network Time Protocol (RFC 4330) exchange over IPv4 UDP: a
/// 48-byte client request, and the reply's transmit timestamp read as UTC. Runs off the caller's thread; each
/// attempt waits a bounded time, so an exchange always ends.
/// </summary>
public static class SntpClient
{
    public const int PacketSize = 48;
    public const int DefaultPort = 123;

    // Leap indicator 0, version 3, mode 3 (client).
    private const byte ClientRequestHeader = 0x1B;
    private const int ServerMode = 4;
    private const int TransmitTimestampOffset = 40;

    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    // Seconds that wrap in 2036: a timestamp whose top bit is clear belongs to the next era (RFC 4330, section 3).
    private static readonly DateTime NextEraEpoch = NtpEpoch.AddSeconds(4294967296d);

    /// <summary>The request: all zero but the first byte.</summary>
    public static byte[] CreateRequest()
    {
        var request = new byte[PacketSize];
        request[0] = ClientRequestHeader;
        return request;
    }

    /// <summary>
    /// Reads a reply's transmit timestamp. A reply shorter than 48 bytes, not from a server (mode 4), with stratum 0 (a
    /// refusal) or with a zero transmit timestamp is no answer; problem then says why.
    /// </summary>
    public static bool TryReadTransmitTime(ReadOnlySpan<byte> reply, out DateTime utc, out string? problem)
    {
        utc = default;
        problem = null;
        if (reply.Length < PacketSize)
        {
            problem = $"the reply is {reply.Length} bytes long, shorter than {PacketSize}";
            return false;
        }
        int mode = reply[0] & 7;
        if (mode != ServerMode)
        {
            problem = $"the reply's mode is {mode}, not {ServerMode} (server)";
            return false;
        }
        if (reply[1] == 0)
        {
            problem = "the reply's stratum is 0 (the server refuses to give the time)";
            return false;
        }
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[TransmitTimestampOffset..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[(TransmitTimestampOffset + 4)..]);
        if (seconds == 0 && fraction == 0)
        {
            problem = "the reply's transmit timestamp is zero";
            return false;
        }
        utc = TransmitTime(seconds, fraction);
        return true;
    }

    /// <summary>The UTC time of a timestamp's seconds and fraction, to the millisecond.</summary>
    public static DateTime TransmitTime(ulong seconds, ulong fraction)
    {
        ulong milliseconds = seconds * 1000UL + ((fraction * 1000UL) >> 32);
        var epoch = (seconds & 0x8000_0000UL) != 0 ? NtpEpoch : NextEraEpoch;
        return epoch.AddMilliseconds(milliseconds);
    }

    /// <summary>
    /// Resolves the server, then sends the request and waits for the reply at most timeout per attempt. Never throws:
    /// a failure (no IPv4 address, unreachable, silence, a malformed reply, cancelled) is an answer with a problem.
    /// </summary>
    public static async Task<SntpAnswer> QueryAsync(ServerAddress server, TimeSpan timeout, int attempts, CancellationToken cancel)
    {
        IPAddress? address;
        try
        {
            address = await FirstIPv4Address(server.Host, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return SntpAnswer.Failed($"'{server.Host}' cannot be resolved ({e.Message})");
        }
        catch (OperationCanceledException)
        {
            return SntpAnswer.Failed("the exchange was cancelled");
        }
        if (address == null) return SntpAnswer.Failed($"'{server.Host}' has no IPv4 address");

        string problem = "no attempt was made";
        for (int attempt = 0; attempt < Math.Max(1, attempts); attempt++)
        {
            var answer = await ExchangeOnce(new IPEndPoint(address, server.Port), timeout, cancel).ConfigureAwait(false);
            if (answer.Answered || cancel.IsCancellationRequested) return answer;
            problem = answer.Problem!;
        }
        return SntpAnswer.Failed(problem);
    }

    private static async Task<IPAddress?> FirstIPv4Address(string host, CancellationToken cancel)
    {
        if (IPAddress.TryParse(host, out var literal)) return literal.AddressFamily == AddressFamily.InterNetwork ? literal : null;
        var addresses = await Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cancel).ConfigureAwait(false);
        return addresses.FirstOrDefault();
    }

    private static async Task<SntpAnswer> ExchangeOnce(IPEndPoint server, TimeSpan timeout, CancellationToken cancel)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        // Room for a longer reply (extension fields), so its length is known rather than cut to 48 bytes.
        var buffer = new byte[512];
        try
        {
            await socket.ConnectAsync(server, timer.Token).ConfigureAwait(false);
            await socket.SendAsync(CreateRequest(), SocketFlags.None, timer.Token).ConfigureAwait(false);
            int length = await socket.ReceiveAsync(buffer, SocketFlags.None, timer.Token).ConfigureAwait(false);
            long received = Stopwatch.GetTimestamp();
            return TryReadTransmitTime(buffer.AsSpan(0, length), out var utc, out var problem)
                ? new SntpAnswer(utc, received, null)
                : SntpAnswer.Failed(problem!);
        }
        catch (OperationCanceledException)
        {
            return SntpAnswer.Failed(cancel.IsCancellationRequested
                ? "the exchange was cancelled"
                : $"no reply from {server} within {timeout.TotalSeconds:0.#} s");
        }
        catch (SocketException e)
        {
            return SntpAnswer.Failed($"{server} is unreachable ({e.SocketErrorCode})");
        }
    }
}
