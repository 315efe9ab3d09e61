using System.Text;

namespace Engine.Network;

/// <summary>
/// How a web request ended: the status and body the server answered with, or the reason no answer came (the server
/// unreachable, the time up, an answer too large). A status outside 2xx is an answer, not a problem.
/// </summary>
public sealed record HttpAnswer(int Status, byte[] Body, string? MediaType, string? Problem)
{
    /// <summary>The server answered with a 2xx status.</summary>
    public bool Succeeded => Problem == null && Status is >= 200 and <= 299;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    public static HttpAnswer Failed(string problem) => new(0, [], null, problem);
}
