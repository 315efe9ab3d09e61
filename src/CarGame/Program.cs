using Engine.Core;
using Engine.Storage;
using Game.Content.Scenes;
using Game.Menus;

namespace CarGame;

public static class Program
{
    // The saved state's folder name; players' stores already live under it.
    private const string DataFolderName = "CarGame";

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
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
        if (options.Version)
        {
            Console.Out.WriteLine(GameVersion.Title);
            return 0;
        }

        if (options.CheckOutputFiles() is { } outputError)
        {
            Console.Error.WriteLine($"CarGame: {outputError}.");
            return 2;
        }

        var registry = GameScenes.CreateRegistry();
        var sceneName = options.Scene ?? GameScenes.StartScene;
        if (!registry.TryGet(sceneName, out _))
        {
            Console.Error.WriteLine($"CarGame: unknown scene '{sceneName}'. Known scenes: {string.Join(", ", registry.Names)}.");
            return 2;
        }

        var log = new Log();
        var shown = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        log.AddSink(Log.WriterSink(Console.Out, shown));
        var dataDirectory = options.DataDirectory ?? DataFolders.DefaultDataDirectory(DataFolderName);
        using var instance = InstanceLock.TryTake(dataDirectory);
        if (instance == null)
        {
            var folder = Path.GetFullPath(dataDirectory);
            Console.Error.WriteLine($"CarGame: the game is already running with the data folder '{folder}'; " +
                                    "close it first, or give this copy its own folder with --data-dir.");
            if (!options.Headless) ShowAlreadyRunning(registry, options, folder, log);
            return 1;
        }
        // After the lock: one copy of the game writes the folder's log.
        using var logFile = LogFile.TryOpen(dataDirectory, shown, out var logFileError);
        if (logFile != null) log.AddSink(logFile.Write);
        // A folder that cannot take the file cannot take the saves either, and the store says so in its own line.
        else log.Debug($"The log file could not be opened in '{Path.GetFullPath(dataDirectory)}' ({logFileError}); the log goes to the console only.");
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

    // A player who started the game from the desktop sees no console: the window says it too. It runs on a store in
    // memory, so nothing of the running copy's folder is touched.
    private static void ShowAlreadyRunning(SceneRegistry registry, CommandLine options, string folder, Log log)
    {
        AlreadyRunningScene.Register(registry, folder);
        using var world = new World(registry, options.Seed, PreferenceStore.OpenInMemory(log), log);
        GameSession.Run(world, options, AlreadyRunningScene.Name, folder, embedServices: false);
    }
}
