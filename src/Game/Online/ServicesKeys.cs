using Engine.Storage;

namespace Game.Online;

/// <summary>The game services' preference keys.</summary>
public static class ServicesKeys
{
    /// <summary>A standalone game service (http or https) the game uses when no --services-url is given; empty runs the game's own.</summary>
    public static readonly PreferenceKey<string> ServicesUrl = PreferenceKey.Text("ServicesUrl", "");
}
