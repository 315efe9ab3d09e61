namespace Engine.Core;

/// <summary>A size of the screen or window in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public override string ToString() => $"{Width}×{Height}";
}

/// <summary>
/// The window the game asks the windowed host for: borderless full screen or a window of a size, a frame cap (0 for
/// none) and vertical sync. The host applies each new request once; headless there is nothing to apply it to.
/// </summary>
public sealed record DisplayRequest(bool FullScreen, ScreenSize WindowSize, int FrameCap, bool VSync);
