using System.Reflection.PortableExecutable;

namespace EndToEnd.Tests;

/// <summary>What an assembly or executable file says of itself: compiled ahead of time (ReadyToRun) or IL only, windowed or console.</summary>
public static class PortableExecutable
{
    /// <summary>A ReadyToRun image carries native code under the managed native header; a plain IL assembly has none.</summary>
    public static bool IsPrecompiled(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new PEReader(stream);
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>A Windows executable of the windowed subsystem: opened from the desktop, it gets no console window.</summary>
    public static bool IsWindowedProgram(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new PEReader(stream);
        return reader.PEHeaders.PEHeader?.Subsystem == Subsystem.WindowsGui;
    }
}
