using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>What the game asks of the device: screen, links, sleep, platform kind. Hosts fill it in.</summary>
public class PlatformServices
{
    public const int NeverSleep = -1;

    public virtual string Kind => "Desktop";
    public virtual bool IsMobile => false;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>The window the player's settings ask for; the windowed host applies each new one (null: as it opened).</summary>
    public DisplayRequest? Display { get; set; }

    /// <summary>The sizes the monitor offers, largest first; the windowed host fills it in, headless it stays empty.</summary>
    public IReadOnlyList<ScreenSize> ScreenSizes { get; set; } = [];

    /// <summary>No window and no audio device: tests, tools and --headless runs.</summary>
    public bool IsHeadless { get; set; } = true;

    /// <summary>Seconds before the screen may sleep, or <see cref="NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = NeverSleep;

    public List<string> OpenedUrls { get; } = new();

    /// <summary>The device's clock, in UTC. Read it once and keep time with a monotonic clock after: players move it.</summary>
    public virtual DateTime UtcNow => DateTime.UtcNow;

    /// <summary>Opens a link in the player's browser; headless it is only recorded and logged.</summary>
    public virtual void OpenUrl(World world, string url)
    {
        OpenedUrls.Add(url);
        world.Log.Info("Open URL: " + url);
        if (IsHeadless) return;
        try
        {
            // The desktop's own opener (xdg-open, the shell on Windows and macOS), started directly, never through a shell line.
            using var opener = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            world.Log.Warning($"Could not open '{url}' in a browser: {e.Message}");
        }
    }
}
