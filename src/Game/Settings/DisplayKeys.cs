using Engine.Storage;

namespace Game.Settings;

/// <summary>The window and picture the player picked on the settings screen's Display page.</summary>
public static class DisplayKeys
{
    /// <summary>1 for borderless full screen, 0 for a window.</summary>
    public static readonly PreferenceKey<int> FullScreen = PreferenceKey.Setting("FullScreen", 0, 0, 1);

    /// <summary>The window's size as "WIDTHxHEIGHT" (see <see cref="WindowSizes"/>); a full-screen window takes the monitor's.</summary>
    public static readonly PreferenceKey<string> Resolution = PreferenceKey.Text("Resolution", "1280x720");

    /// <summary>Frames per second at most, one of <see cref="FrameCaps"/>; 0 for none.</summary>
    public static readonly PreferenceKey<int> FrameCap = PreferenceKey.Setting("FrameCap", 60, 0, 120);

    public static readonly PreferenceKey<int> VSync = PreferenceKey.Setting("VSync", 1, 0, 1);

    /// <summary>A <see cref="GraphicsQuality"/>; −1 until the player picks one, when the renderer's own pick holds.</summary>
    public static readonly PreferenceKey<int> GraphicsQuality = PreferenceKey.Setting("GraphicsQuality", -1, -1, 2);

    /// <summary>The frame caps the page offers, in its order; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
}
