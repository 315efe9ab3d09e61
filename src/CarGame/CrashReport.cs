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
            var stamp = "crash-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // Two crashes in one second each keep their own file.
            for (int n = 1; ; n++)
            {
                var path = Path.Combine(dataDirectory, n == 1 ? stamp + ".log" : $"{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.log");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file);
                    writer.Write(e.ToString());
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 1000)
                {
                }
            }
        }
        catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
