using System.Reflection;

namespace Game.Menus;

/// <summary>The game's name and version as the player sees them: the build's version, without the commit it was built from.</summary>
public static class GameVersion
{
    public const string GameName = "Car Game";

    public static string Number { get; } = Read();

    /// <summary>"Car Game 1.0.0": the window's title and what --version prints.</summary>
    public static string Title => $"{GameName} {Number}";

    private static string Read()
    {
        var version = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int commit = version.IndexOf('+', StringComparison.Ordinal);
        return commit < 0 ? version : version[..commit];
    }
}
