using Engine.Core;

namespace CarGame;

/// <summary>The main loop in a real window.</summary>
internal static class WindowedLoop
{
    public static int Run(World world, CommandLine options, RunStatistics stats)
    {
        Console.Error.WriteLine("CarGame: this build has no window yet; run with --headless.");
        return 2;
    }
}
