using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Asks a window to close the way a window manager does when the player clicks its close button: a
/// WM_DELETE_WINDOW client message. The test servers run no window manager, and xdotool can only destroy a window.
/// </summary>
internal static partial class WindowCloseRequest
{
    private const int ClientMessage = 33;

    public static void Send(string display, long window)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display '{display}'.");
        try
        {
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 24-long XEvent union, laid out for 64-bit Linux.
            var message = new long[24];
            message[0] = ClientMessage;
            message[2] = 1;                     // send_event
            message[4] = window;
            message[5] = protocols;             // message_type
            message[6] = 32;                    // format: data holds longs
            message[7] = delete;                // data.l[0]
            message[8] = 0;                     // data.l[1]: CurrentTime
            if (XSendEvent(connection, window, 0, 0, message) == 0) throw new InvalidOperationException("XSendEvent refused the close request.");
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial long XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, long window, int propagate, long eventMask, long[] message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
