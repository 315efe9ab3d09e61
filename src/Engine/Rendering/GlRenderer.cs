using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>The name the OpenGL driver gives its renderer, asked of the current context (raylib does not pass it on).</summary>
internal static unsafe partial class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>"llvmpipe (LLVM 15.0.6, 256 bits)" on Mesa's software GL; empty where the driver cannot be asked.</summary>
    public static string Name()
    {
        try
        {
            var text = glGetString(GlRendererName);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Software rasterisers: Mesa's llvmpipe and softpipe, and the generic software names.</summary>
    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        name.Contains("software", StringComparison.OrdinalIgnoreCase) || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1")]
    private static partial byte* glGetString(uint name);
}
