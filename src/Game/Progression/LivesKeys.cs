using Engine.Storage;

namespace Game.Progression;

/// <summary>
/// The lives timer's preference keys: the two saved moments, the lives the player holds, the time server's offset
/// from the device clock and the time server setting.
/// </summary>
public static class LivesKeys
{
    /// <summary>The running clock when the timer was last destroyed.</summary>
    public static readonly MomentKeys LeaveTime = new("LeaveTime");

    /// <summary>When the next life is due.</summary>
    public static readonly MomentKeys NewLifeTime = new("NewLifeTime");

    /// <summary>Lives held; a new player starts with all of them.</summary>
    public static readonly PreferenceKey<int> Lives = PreferenceKey.Int("Lives", Progression.Lives.Maximum, 0, Progression.Lives.Maximum);

    /// <summary>
    /// Seconds the time server's clock was ahead of the device's when it last answered (negative: behind). Saved with the
    /// moments, which are in the server's time once it answered.
    /// </summary>
    public static readonly PreferenceKey<int> ClockOffsetSeconds = PreferenceKey.Int("ClockOffsetSeconds", 0);

    /// <summary>The time server as HOST[:PORT]; empty for none, and the device clock serves.</summary>
    public static readonly PreferenceKey<string> TimeServer = PreferenceKey.Text("TimeServer", "");
}
