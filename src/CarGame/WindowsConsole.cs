using System.Runtime.InteropServices;

namespace CarGame;

/// <summary>
/// The Windows release is a windowed program, so a player who opens it from the desktop gets no console window
/// beside the game; started from a terminal it writes its lines (--help, --version, --stats, errors) to that
/// terminal's console.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Call before anything touches <see cref="Console"/>. Does nothing elsewhere, or when the output is redirected.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Fails harmlessly when the parent has no console (started from the desktop).
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
