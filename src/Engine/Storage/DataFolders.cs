namespace Engine.Storage;

/// <summary>Where a game keeps its saved state, and what it can make again, on each kind of desktop.</summary>
public static class DataFolders
{
    public const string StoreFileName = "preferences.db";

    /// <summary>
    /// The game's own folder (named by the game) in the XDG data home on Linux, the roaming application-data folder on
    /// Windows, Application Support on macOS.
    /// </summary>
    public static string DefaultDataDirectory(string applicationFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(applicationFolder);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), applicationFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", applicationFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, applicationFolder);
    }

    /// <summary>
    /// The game's own folder for files it can make again (rendered sounds): the XDG cache home on Linux, the local
    /// application-data folder on Windows, Caches on macOS. Deleting it loses nothing but time.
    /// </summary>
    public static string DefaultCacheDirectory(string applicationFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(applicationFolder);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), applicationFolder, "Cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", applicationFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var cacheHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(cacheHome, applicationFolder);
    }
}
