using Engine.Core;

namespace Game.Settings;

/// <summary>
/// The display options the command line gave for this start (null where it gave none). They win over the saved
/// settings until the player changes that same setting on the Display page.
/// </summary>
public sealed record DisplayOverrides(bool? FullScreen = null, ScreenSize? WindowSize = null, int? FrameCap = null)
{
    public static readonly DisplayOverrides None = new();
}
