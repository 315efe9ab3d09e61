using Engine.Rendering;

namespace Game.Online;

/// <summary>
/// What a call to the social network came back with: an error text, a cancel by the player, the raw answer (JSON text)
/// and, for a picture, the decoded texture. A result with no error and not cancelled has a raw answer.
/// </summary>
public sealed record SocialResult(string? Error, bool Cancelled, string RawResult, Texture? Texture = null)
{
    public static SocialResult Failed(string error) => new(error, false, "");

    public static SocialResult CancelledByPlayer { get; } = new(null, true, "");
}
