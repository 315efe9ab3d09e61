using System.Globalization;

namespace Engine.Network;

/// <summary>A server named as HOST or HOST:PORT: a host name or an IPv4 address, and a UDP or TCP port.</summary>
public sealed record ServerAddress(string Host, int Port)
{
    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads HOST[:PORT]; without a port the default one is used. On a bad text, error says why in a few words.</summary>
    public static bool TryParse(string? text, int defaultPort, out ServerAddress? address, out string? error)
    {
        address = null;
        error = null;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            error = "no host is given";
            return false;
        }
        string host = text;
        int port = defaultPort;
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            host = text[..colon];
            if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                error = $"the port of '{text}' must be a number from 1 to 65535";
                return false;
            }
        }
        if (host.Length == 0 || host.Length > 253 || !host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-'))
        {
            error = $"'{host}' is not a host name or an IPv4 address";
            return false;
        }
        address = new ServerAddress(host, port);
        return true;
    }
}
