using Engine.Core;
using Engine.Storage;
using Game.Content.Scenes;

namespace CarGame;

public static class Program
{
    // The saved state's folder name; players' stores already live under it.
    private const string DataFolderName = "CarGame";

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"CarGame: {error}. Run with --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        var registry = GameScenes.CreateRegistry();
        var sceneName = options.Scene ?? GameScenes.StartScene;
        if (!registry.TryGet(sceneName, out _))
        {
            Console.Error.WriteLine($"CarGame: unknown scene '{sceneName}'. Known scenes: {string.Join(", ", registry.Names)}.");
            return 2;
        }

        var log = new Log();
        log.AddSink(Log.WriterSink(Console.Out));
        var dataDirectory = options.DataDirectory ?? DataFolders.DefaultDataDirectory(DataFolderName);
        try
        {
            var store = PreferenceStore.Open(Path.Combine(dataDirectory, DataFolders.StoreFileName), log);
            using var world = new World(registry, options.Seed, store, log);
            return GameSession.Run(world, options, sceneName, dataDirectory);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var report = CrashReport.Write(dataDirectory, e);
            Console.Error.WriteLine($"CarGame: the game stopped on an internal error: {e.Message}" + (report != null ? $" (details in {report})" : ""));
            return 1;
        }
    }
}
