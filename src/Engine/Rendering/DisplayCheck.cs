using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>Finds out, without raylib, whether a window can open at all: a display, and OpenGL on it.</summary>
internal static partial class DisplayCheck
{
    private static IntPtr _probeConnection;

    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // The window library speaks X11 only (a Wayland desktop serves it through XWayland, which sets DISPLAY); without
        // an X display raylib would go on past its failed start and crash.
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on: set DISPLAY to a running X server (Xvfb will do), or run with --headless"
                : "no X display to open a window on (DISPLAY is not set; on Wayland, turn on XWayland): set DISPLAY, or run with --headless";
        }
        try
        {
            var handle = _probeConnection != IntPtr.Zero ? _probeConnection : XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"cannot open the X display '{display}': start its X server (or Xvfb), point DISPLAY at a running one, or run with --headless";
            // The connection stays open for the life of the process (and serves a later check): closing one on which Mesa
            // has set up OpenGL makes the next XOpenDisplay here fail now and then (seen under Xvfb), and raylib does not
            // survive that failure.
            _probeConnection = handle;
            return GlxContextProbe.Problem(handle, display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing; install it or run with --headless";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
