using Game.Menus;

namespace EndToEnd.Tests;

/// <summary>
/// "Follow us" in a real window: with the game's page set on the command line the main menu's button opens it with
/// the desktop's own opener (here a stand-in opener on the PATH that notes what it was asked to open).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FollowUsTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const string Page = "https://example.org/car-game";

    private readonly XvfbDisplay _display;
    private readonly string _data = GameProcess.NewDataDirectory();
    private readonly string _bin = Directory.CreateTempSubdirectory("cargame-opener-").FullName;

    public FollowUsTests(XvfbDisplay display) => _display = display;

    public void Dispose()
    {
        foreach (var dir in new[] { _data, _bin })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    // The stand-in opener is a shell script, as the X desktop's own is.
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Follow_us_opens_the_games_page_with_the_desktops_opener()
    {
        string asked = Path.Combine(_bin, "opened.txt");
        string opener = Path.Combine(_bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$@\" >> \"" + asked + "\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var button = ScreenLayout.Boxes("MainMenu", Width, Height, "Canvas/Panel",
            w => w.Find("Canvas/Panel")!.Transform.Find(MainMenuManager.FollowUsButton)!.SceneObject.SetActive(true),
            MainMenuManager.FollowUsButton)[MainMenuManager.FollowUsButton];

        var path = _bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var game = RunningGame.Start(_display.Require(), new Dictionary<string, string?> { ["PATH"] = path },
            "--resolution", $"{Width}x{Height}", "--frames", "100000", "--data-dir", _data, "--social-link", Page);
        game.WaitFor("Scene 'MainMenu' loaded");
        game.WaitFor("Renderer ready");
        Thread.Sleep(1500);
        game.Click(button);
        game.WaitFor("Open URL: " + Page);
        // The opener runs as a process of its own: give it a moment to write.
        for (int i = 0; i < 50 && !File.Exists(asked); i++) Thread.Sleep(100);
        Assert.True(File.Exists(asked), "The desktop's opener was never started:\n" + game.Transcript);
        Assert.Equal([Page], File.ReadAllLines(asked));
        Assert.False(game.HasExited, game.Transcript);
    }
}
