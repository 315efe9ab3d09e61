namespace CarGame;

/// <summary>Checks that a file the command line names can be written, without changing anything there.</summary>
internal static class OutputFiles
{
    /// <summary>Null when the file can be written, else why not.</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var folder = Path.GetDirectoryName(full);
            if (folder != null && !Directory.Exists(folder)) return "its folder does not exist";
            if (File.Exists(full))
            {
                // Opened for writing, not truncated: the file stays as it is.
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }
            using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.', ' ');
        }
    }
}
