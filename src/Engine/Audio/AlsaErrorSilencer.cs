using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints dozens of lines to stderr while raylib probes for a device.
/// The game reports the missing device in one log line of its own, so ALSA's messages are switched off.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA calls this with a format string and varargs; ignoring every argument is safe under the C calling convention.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }
}
