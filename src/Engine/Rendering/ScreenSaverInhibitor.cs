using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Keeps the screen awake while the game asks for it (the never-sleep time-out): on X11 it resets the screen saver
/// timer every 20 s over its own display connection; on Windows it tells the system the display is in use.
/// </summary>
public sealed partial class ScreenSaverInhibitor : IDisposable
{
    private const double ResetSeconds = 20.0;
    private IntPtr _display;
    private bool _unavailable;
    private bool _windowsActive;
    private double _lastReset = double.NegativeInfinity;

    /// <summary>Call once per frame with whether the screen must stay on and the current real time in seconds.</summary>
    public void Update(bool keepAwake, double realSeconds)
    {
        if (_unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (keepAwake == _windowsActive) return;
                _windowsActive = keepAwake;
                SetThreadExecutionState(keepAwake ? ContinuousDisplayRequired : Continuous);
                return;
            }
            if (!OperatingSystem.IsLinux() || !keepAwake || realSeconds - _lastReset < ResetSeconds) return;
            _lastReset = realSeconds;
            if (_display == IntPtr.Zero) _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero) { _unavailable = true; return; }
            XResetScreenSaver(_display);
            XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    public void Dispose()
    {
        try
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            if (_windowsActive) SetThreadExecutionState(Continuous);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing was held.
        }
        _display = IntPtr.Zero;
        _windowsActive = false;
    }

    private const uint Continuous = 0x80000000;
    private const uint ContinuousDisplayRequired = 0x80000000 | 0x00000002;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
