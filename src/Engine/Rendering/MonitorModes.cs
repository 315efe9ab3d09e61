using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The screen sizes the monitor offers, largest first: the X server's RandR sizes where it has them, else the sizes
/// of the usual list that fit the monitor's own. Raylib names only the monitor's current size.
/// </summary>
internal static unsafe partial class MonitorModes
{
    private static readonly ScreenSize[] Usual =
    [
        new(3840, 2160), new(2560, 1440), new(1920, 1080), new(1600, 900), new(1366, 768), new(1280, 720), new(1024, 768), new(800, 600),
    ];

    public static IReadOnlyList<ScreenSize> Read()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var current = new ScreenSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var sizes = new List<ScreenSize>();
        if (OperatingSystem.IsLinux()) AddRandRSizes(sizes);
        // One size only (a virtual display) gives the player no choice: offer the usual sizes that fit in it.
        if (sizes.Count <= 1)
        {
            if (current.Width > 0 && current.Height > 0) sizes.Add(current);
            foreach (var size in Usual)
            {
                if (current.Width <= 0 || (size.Width <= current.Width && size.Height <= current.Height)) sizes.Add(size);
            }
        }
        return sizes.Distinct().OrderByDescending(s => s.Width * (long)s.Height).ThenByDescending(s => s.Width).ToArray();
    }

    private static void AddRandRSizes(List<ScreenSize> sizes)
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            try
            {
                var found = XRRSizes(display, XDefaultScreen(display), out int count);
                for (int i = 0; found != null && i < count; i++)
                {
                    if (found[i].Width > 0 && found[i].Height > 0) sizes.Add(new ScreenSize(found[i].Width, found[i].Height));
                }
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No RandR library: the usual sizes serve.
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XRRScreenSize
    {
        public int Width;
        public int Height;
        public int MillimetreWidth;
        public int MillimetreHeight;
    }

    [LibraryImport("libXrandr.so.2")]
    private static partial XRRScreenSize* XRRSizes(IntPtr display, int screen, out int count);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);
}
