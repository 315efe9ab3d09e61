using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Routes raylib's trace log (shader compile errors among it) into the engine log.</summary>
internal static unsafe class RaylibLog
{
    // raylib's callback is process-wide, so the target log is too: the window's world owns it while open.
    private static Log? _target;

    public static void Attach(Log log, bool verbose)
    {
        _target = log;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    public static void Detach() => _target = null;

    /// <summary>A window's log takes raylib's lines; without one raylib prints them itself.</summary>
    public static bool IsAttached => _target != null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // An exception must never cross back into native code.
        try
        {
            var log = _target;
            if (log == null) return;
            // The window holds raylib's own screenshot key down through an automation event every frame (see
            // GameWindow): raylib's line about it says nothing, and formatting it would be garbage on every frame.
            if (MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)text).StartsWith("AUTOMATION PLAY"u8)) return;
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: log.Warning(message); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: log.Error(message); break;
                default: log.Debug(message); break;
            }
        }
        catch (Exception)
        {
            // Nothing sensible to do inside a native callback.
        }
    }
}
