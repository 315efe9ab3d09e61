namespace CarGame;

/// <summary>
/// One copy of the game per data folder: the first holds an exclusive lock on a file there for as long as it runs (the
/// system drops it when the process ends, however it ends). Two copies on one folder would overwrite each other's
/// wallet.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "CarGame.lock";

    private readonly FileStream? _file;

    private InstanceLock(FileStream? file) => _file = file;

    /// <summary>
    /// The lock, or null when another copy holds it. A folder where the file cannot be made at all (read-only, full)
    /// gives an empty lock: the store says there that nothing will be saved, so there is nothing to overwrite.
    /// </summary>
    public static InstanceLock? TryTake(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
    }

    // Refused by another copy's lock, not by the folder or the disk: on Unix the lock call's "would block" (Linux 11,
    // macOS 35), on Windows a sharing or lock violation.
    private static bool HeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => _file?.Dispose();
}
