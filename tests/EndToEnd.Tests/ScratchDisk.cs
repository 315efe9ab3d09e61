using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A small tmpfs of the test's own: a disk that really fills up (ENOSPC), or a folder that refuses writes even to
/// root, for whom chmod changes nothing. Mounting needs root with CAP_SYS_ADMIN; elsewhere the tests that need it skip
/// and say why.
/// </summary>
public sealed class ScratchDisk : IDisposable
{
    private static readonly Lazy<string?> WhyUnavailable = new(Probe);

    private ScratchDisk(string path) => Path = path;

    public string Path { get; }

    private string FillerPath => System.IO.Path.Combine(Path, "filler");

    /// <summary>Null where a scratch disk can be mounted, else the reason it cannot.</summary>
    public static string? Unavailable => WhyUnavailable.Value;

    public static bool RunsAsRoot => Environment.UserName == "root";

    public static ScratchDisk Mount(int kilobytes)
    {
        var dir = Directory.CreateTempSubdirectory("cargame-disk-").FullName;
        var error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", dir);
        if (error != null)
        {
            Directory.Delete(dir);
            throw new InvalidOperationException("Cannot mount the scratch disk: " + error);
        }
        return new ScratchDisk(dir);
    }

    /// <summary>Takes every free byte, so the next write that needs space fails.</summary>
    public void Fill()
    {
        var block = new byte[4096];
        using var filler = new FileStream(FillerPath, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full: the last partial block may not fit, smaller writes still could; take those too.
        }
        try
        {
            while (true) filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(FillerPath);

    public void MakeReadOnly()
    {
        var error = Run("mount", "-o", "remount,ro", Path);
        if (error != null) throw new InvalidOperationException("Cannot make the scratch disk read-only: " + error);
    }

    public void Dispose()
    {
        Run("umount", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a scratch tmpfs needs Linux";
        if (!RunsAsRoot) return "mounting a scratch tmpfs needs root";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    // Null on success, else what the command said.
    private static string? Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{command} exited {p.ExitCode}: {error.Trim()}";
    }
}

/// <summary>A fact that needs a <see cref="ScratchDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class NeedsScratchDiskFactAttribute : FactAttribute
{
    public NeedsScratchDiskFactAttribute()
    {
        if (ScratchDisk.Unavailable is { } why) Skip = why;
    }
}
