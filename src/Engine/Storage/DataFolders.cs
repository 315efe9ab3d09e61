namespace Engine.Storage;

/// <summary>Where a game keeps its saved state on each kind of desktop.</summary>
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
}
