/*
 * Checks the folders and archives that the shared fixture publishes once for three platforms. The
 * Windows and macOS releases are only inspected as files, while the Linux one is also run,
 * compared with the ordinary build, installed and uninstalled. Runs of the release go through one
 * helper that hides any installed .NET, and each run that plays gets a data folder of its own. As
 * the tests share the published folders, they must leave them unchanged; the install test
 * therefore works in a temporary home.
 */
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The self-contained releases the release script makes from a fresh clone: the Linux one runs with its own runtime,
/// trimmed yet playing every scene as the build does; the Windows and macOS ones are cross-published so a break shows.
/// Slow (three publishes): category "Release".
/// </summary>
[Trait("Category", "Release")]
public sealed class ReleaseTests : IClassFixture<ReleaseFixture>
{
    /// <summary>
    /// xUnit creates this class anew for each test but hands over the same fixture, so the slow
    /// publishing happens once for the class.
    /// </summary>
    private readonly ReleaseFixture _release;
    private readonly string _linux;

    public ReleaseTests(ReleaseFixture release)
    {
        _release = release;
        _linux = release.Folder("linux-x64");
    }

    // A .NET runtime elsewhere on the machine must not be the one that runs it.
    private static readonly Dictionary<string, string?> NoDotnet = new() { ["DOTNET_ROOT"] = "/nonexistent", ["PATH"] = "/usr/bin:/bin" };

    /// <summary>
    /// Starts the published executable itself, with its own folder as the working directory, and
    /// not the build output that GameProcess runs.
    /// </summary>
    private GameProcess.Result Play(params string[] args) =>
        CleanClone.RunIn(_linux, Path.Combine(_linux, "CarGame"), args, NoDotnet);

    private string NewData() => _release.NewDataFolder();

    [Theory]
    [InlineData("linux-x64", "CarGame", ".tar.gz", "libraylib.so")]
    [InlineData("win-x64", "CarGame.exe", ".zip", "raylib.dll")]
    [InlineData("osx-arm64", "CarGame", ".tar.gz", "libraylib.dylib")]
    public void Each_platform_has_a_self_contained_precompiled_folder_and_an_archive_named_with_the_version(string platform, string executable, string archive, string raylib)
    {
        var folder = _release.Folder(platform);
        // The archive lies beside the folder and has the same name plus the extension.
        Assert.True(File.Exists(folder + archive), folder + archive + " is missing");
        foreach (var file in new[] { executable, raylib, "CarGame.dll", "Icon/CarGame.png", "Content/Data/cars.json" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{platform}: {file} is missing");
        // Self-contained: the runtime travels with it, and the runtime configuration names no framework to look for.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(folder, "CarGame.runtimeconfig.json")));
        // This reads only the file headers, so Windows and macOS assemblies can be checked without
        // running them.
        foreach (var file in new[] { "CarGame.dll", "Game.dll", "Engine.dll" })
            Assert.True(PortableExecutable.IsPrecompiled(Path.Combine(folder, file)), $"{platform}: {file} is IL only");
        // Trimmed: only part of the runtime's libraries is left.
        var shipped = Directory.GetFiles(folder, "System.*.dll").Length;
        // The runtime executing this test serves as the measure of an untrimmed set: its folder is
        // found through the assembly that defines object.
        var runtime = Directory.GetFiles(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "System.*.dll").Length;
        // Integer arithmetic: with 150 libraries in the runtime the limit is 100, so 99 shipped
        // would pass and 100 would fail.
        Assert.True(shipped < runtime * 2 / 3, $"{platform}: {shipped} of the runtime's {runtime} libraries shipped");
    }

    [Fact]
    public void The_Windows_executable_carries_every_picture_of_the_games_icon_and_opens_no_console_window()
    {
        var path = Path.Combine(_release.Folder("win-x64"), "CarGame.exe");
        Assert.True(PortableExecutable.IsWindowedProgram(path));
        var exe = File.ReadAllBytes(path);
        // Three levels up from the platform folder, past release and artifacts, is the root of the
        // clone, so the icon is the source file that this very build used.
        var icon = File.ReadAllBytes(Path.Combine(_release.Folder("win-x64"), "..", "..", "..", "src", "CarGame", "Icon", "CarGame.ico"));
        // An .ico file starts with a 6-byte header holding the picture count at byte 4, followed
        // by one 16-byte entry per picture.
        int count = BitConverter.ToUInt16(icon, 4);
        for (int i = 0; i < count; i++)
        {
            // Within an entry the data size is at byte 8 and the data offset at byte 12; for the
            // second picture (i = 1) these are read at 30 and 34.
            int size = BitConverter.ToInt32(icon, 6 + 16 * i + 8), offset = BitConverter.ToInt32(icon, 6 + 16 * i + 12);
            // The pictures are searched for one by one because an executable keeps their bytes but
            // stores the icon's directory in a different form, so the .ico as a whole would not be
            // found.
            Assert.True(exe.AsSpan().IndexOf(icon.AsSpan(offset, size)) >= 0, $"picture {i} of the icon is not in the executable");
        }
    }

    [Fact]
    public void The_Linux_release_runs_headless_for_60_frames_on_its_own_runtime_and_prints_its_figures()
    {
        var result = Play("--headless", "--frames", "60", "--stats", "--data-dir", NewData());
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.NotNull(result.StatsLine);
        Assert.Contains("\"frames\":60", result.StatsLine);
        Assert.Equal($"Car Game {Game.Menus.GameVersion.Number}", Play("--version").Output.Trim());
    }

    [Fact]
    public void Every_scene_runs_headless_in_the_trimmed_release()
    {
        // An unknown scene name makes the game list the known ones on stderr, so the loop below
        // follows the release's own list and new scenes are covered without editing this test.
        var listing = Play("--scene", "NoSuchScene");
        var scenes = Regex.Match(listing.Error, @"Known scenes: (.*)\.").Groups[1].Value.Split(", ", StringSplitOptions.RemoveEmptyEntries);
        // If the pattern did not match, the list would be empty and the loop would pass without
        // running anything; these two names rule that out.
        Assert.Contains("MainMenu", scenes);
        Assert.Contains("Level30", scenes);
        foreach (var scene in scenes)
        {
            // The scripted player drives in the levels, so spawning (the engine's cloning by reflection) runs too.
            var result = Play("--headless", "--scene", scene, "--autoplay", "--frames", "120", "--stats", "--data-dir", NewData());
            Assert.True(result.ExitCode == 0 && result.StatsLine != null, $"{scene}: exit code {result.ExitCode}\n{result.Error}");
            // Anything written to stderr fails the scene, even when the exit code is 0.
            Assert.True(result.Error.Length == 0, $"{scene}: {result.Error}");
        }
    }

    [Fact]
    public void The_trimmed_release_plays_a_seeded_run_frame_for_frame_as_the_build_does()
    {
        // The seed fixes the run, and a hash every 200 of 1200 frames gives the 6 lines expected
        // below.
        string[] run = ["--headless", "--scene", "Level1", "--autoplay", "--seed", "5", "--frames", "1200", "--state-hash", "200"];
        static string[] Hashes(GameProcess.Result r) => r.Output.Split('\n').Where(l => l.StartsWith("state-hash", StringComparison.Ordinal)).ToArray();
        var released = Hashes(Play([.. run, "--data-dir", NewData()]));
        var built = Hashes(GameProcess.Run([.. run, "--data-dir", NewData()]));
        // Checking the count first matters: two runs that printed no hashes would compare as
        // equal.
        Assert.Equal(6, released.Length);
        Assert.Equal(built, released);
    }

    // The player's own files in the same folders, and the saved games, are not the installer's: they stay, as does an
    // installed file the player changed. A second install replaces the first.
    [Fact]
    public void Install_puts_the_game_its_menu_entry_and_icon_in_the_XDG_folders_and_uninstall_takes_back_only_those()
    {
        var home = Directory.CreateTempSubdirectory("cargame-home-").FullName;
        try
        {
            var share = Path.Combine(home, "share");
            // One foreign file beside the menu entry, one beside the icon, and a saved game. The
            // saves are in "CarGame", while the program is installed in "car-game".
            var theirs = new[] { Path.Combine(share, "applications", "other.desktop"), Path.Combine(share, "CarGame", "preferences.db"), Path.Combine(share, "icons", "hicolor", "256x256", "apps", "other.png") };
            foreach (var file in theirs)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, "the player's");
            }
            // Both variables point into the temporary home, so the scripts work there and not in
            // the folders of whoever runs the tests.
            var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = share };
            CleanClone.Require(CleanClone.RunIn(home, "sh", [Path.Combine(_linux, "install.sh")], environment));
            CleanClone.Require(CleanClone.RunIn(home, "sh", [Path.Combine(_linux, "install.sh")], environment));

            var entry = File.ReadAllText(Path.Combine(share, "applications", "car-game.desktop"));
            // The path is taken from the menu entry and started below, which proves that the entry
            // leads to a working game.
            var exec = Regex.Match(entry, "^Exec=\"(.*)\"$", RegexOptions.Multiline).Groups[1].Value;
            Assert.Equal(Path.Combine(share, "car-game", "CarGame"), exec);
            Assert.Contains("\nIcon=car-game\n", entry);
            Assert.Equal(File.ReadAllBytes(Path.Combine(_linux, "Icon", "CarGame.png")), File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "car-game.png")));
            Assert.Equal($"Car Game {Game.Menus.GameVersion.Number}", CleanClone.RunIn(home, exec, ["--version"], NoDotnet).Output.Trim());

            var changed = Path.Combine(share, "car-game", "Content", "Data", "cars.json");
            // A single space changes the file's content while leaving it valid JSON.
            File.AppendAllText(changed, " ");
            var uninstall = CleanClone.RunIn(home, "sh", [Path.Combine(share, "car-game", "uninstall.sh")], environment);
            CleanClone.Require(uninstall);
            Assert.Contains("kept '" + changed + "'", uninstall.Error);

            var left = Directory.GetFiles(home, "*", SearchOption.AllDirectories).Order().ToArray();
            // The whole home is compared, so a leftover installed file fails just as a missing
            // file of the player does. Both lists are sorted because the order in which files are
            // found is not guaranteed.
            Assert.Equal(theirs.Append(changed).Order().ToArray(), left);
            // The list above holds files only and would not reveal an empty folder left behind, so
            // one installed folder is checked directly.
            Assert.False(Directory.Exists(Path.Combine(share, "car-game", "Fonts")));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
