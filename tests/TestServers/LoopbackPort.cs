using System.Net;
using System.Net.Sockets;

namespace TestServers;

public static class LoopbackPort
{
    /// <summary>A port nothing listens on at 127.0.0.1 just now.</summary>
    public static int Free()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
