using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Network;

/// <summary>
/// A tiny UDP server on 127.0.0.1 of the test's own: it answers every datagram with the reply the test gives (or stays
/// silent when there is none) and keeps what it received.
/// </summary>
internal sealed class TimeResponder : IDisposable
{
    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly List<byte[]> _received = new();
    private readonly Task _loop;

    public TimeResponder(byte[]? reply)
    {
        Port = ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
        _loop = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                UdpReceiveResult request;
                try { request = await _socket.ReceiveAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (SocketException) { continue; }
                lock (_received) _received.Add(request.Buffer);
                if (reply != null) await _socket.SendAsync(reply, request.RemoteEndPoint, _stop.Token);
            }
        });
    }

    public int Port { get; }

    public IReadOnlyList<byte[]> Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    /// <summary>A server's reply: mode 4, stratum 2, the given transmit timestamp.</summary>
    public static byte[] Reply(uint seconds, uint fraction, int length = 48, int mode = 4, int stratum = 2)
    {
        var reply = new byte[Math.Max(length, 48)];
        reply[0] = (byte)((3 << 3) | mode);
        reply[1] = (byte)stratum;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply[..length];
    }

    /// <summary>A port on 127.0.0.1 where nothing listens (taken and given back at once).</summary>
    public static int ClosedPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
        try { _loop.GetAwaiter().GetResult(); }
        catch (ObjectDisposedException) { }
        _stop.Dispose();
    }
}
