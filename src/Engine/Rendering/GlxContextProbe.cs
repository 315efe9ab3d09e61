using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Asks the X server for the OpenGL 3.3 core context the window will need, before raylib tries. raylib 5.5 does not
/// survive a refused context (it reads the missing window's position and the process dies of a segmentation
/// fault), so a display without a usable OpenGL must be turned away here, with words a player can act on.
/// </summary>
internal static unsafe partial class GlxContextProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    // Xlib's error handler is process-wide; the probe runs on the main thread before any window exists.
    private static bool _xErrorSeen;

    /// <summary>Null when a 3.3 core context can be made on the open display, else why not.</summary>
    public static string? Problem(IntPtr display, string displayName)
    {
        try
        {
            if (!glXQueryExtension(display, out _, out _))
                return $"the X display '{displayName}' has no OpenGL (GLX); use a display with OpenGL 3.3, or run with --headless";
            int* attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), attributes, out int count);
            if (configs == IntPtr.Zero || count <= 0)
            {
                if (configs != IntPtr.Zero) XFree(configs);
                return $"the X display '{displayName}' offers no double-buffered OpenGL window; run with --headless";
            }
            try
            {
                return CreateCoreContext(display, ((IntPtr*)configs)[0])
                    ? null
                    : $"the graphics driver on '{displayName}' refused an OpenGL 3.3 context; update the driver, or run with --headless";
            }
            finally
            {
                XFree(configs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is missing; install it (libgl1), or run with --headless";
        }
    }

    private static bool CreateCoreContext(IntPtr display, IntPtr config)
    {
        var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)GetProcAddress("glXCreateContextAttribsARB"u8);
        if (create == null) return false;
        int* attributes = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };
        // A refused context arrives as an X protocol error, whose default handler would end the process.
        _xErrorSeen = false;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        IntPtr context;
        try
        {
            context = create(display, config, IntPtr.Zero, 1, attributes);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (context == IntPtr.Zero || _xErrorSeen)
        {
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            return false;
        }
        glXDestroyContext(display, context);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        _xErrorSeen = true;
        return 0;
    }

    private static IntPtr GetProcAddress(ReadOnlySpan<byte> name)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        terminated[^1] = 0;
        fixed (byte* p = terminated) return glXGetProcAddressARB(p);
    }

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
}
