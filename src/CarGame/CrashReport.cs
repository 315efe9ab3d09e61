using System.Globalization;

namespace CarGame;

/// <summary>Keeps the details of an internal error in a file, so the player sees one line and a developer sees everything.</summary>
internal static class CrashReport
{
    public static string? Write(string dataDirectory, Exception e)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = Path.Combine(dataDirectory, "crash-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".log");
            File.WriteAllText(path, e.ToString());
            return path;
        }
        catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
