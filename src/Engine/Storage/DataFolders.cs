namespace Engine.Storage;

/// <summary>Where the game keeps its saved state on each kind of desktop.</summary>
public static class DataFolders
{
    public const string ApplicationFolder = "CarGame";
    public const string StoreFileName = "preferences.db";

    /// <summary>XDG data home on Linux, the roaming application-data folder on Windows, Application Support on macOS.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ApplicationFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", ApplicationFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, ApplicationFolder);
    }
}
