namespace EndToEnd.Tests;

/// <summary>
/// A player's first minute, in a real window: the game opens on the main menu, and clicking play, the stages card,
/// the first group and level 1 ends in a running first level.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWalkTests : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly string _data = GameProcess.NewDataDirectory();

    public MenuWalkTests(XvfbDisplay display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Clicking_from_the_main_menu_reaches_a_running_first_level()
    {
        using var game = RunningGame.Start(_display.Require(), "--resolution", "1280x720", "--frames", "100000", "--data-dir", _data);
        Arrive(game, "Scene 'MainMenu' loaded");
        Arrive(game, "Renderer ready");
        // Button centres on the 1280×720 layout (x right, y down).
        Click(game, 254, 334);     // ▶ PLAY
        Arrive(game, "Scene 'GameScreen' loaded");
        Click(game, 968, 589);     // the Stages card
        Arrive(game, "Scene 'LevelMenu' loaded");
        Click(game, 395, 400);     // stages 1–15
        Click(game, 372, 276);     // level 1
        Arrive(game, "Scene 'Level1' loaded");
        Thread.Sleep(2000);
        Assert.False(game.HasExited, "The game stopped in the first level:\n" + game.Transcript);
        Assert.DoesNotContain(game.Transcript.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    // The first frames of a scene: let the window settle before the next click.
    private static void Arrive(RunningGame game, string fragment)
    {
        game.WaitFor(fragment);
        Thread.Sleep(1500);
    }

    private static void Click(RunningGame game, int x, int y)
    {
        game.Click(x, y);
        Thread.Sleep(700);
    }
}
