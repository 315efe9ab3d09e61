using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A player's first minute, in a real window: the game opens on the main menu, and clicking play, the stages card,
/// the first group and level 1 ends in a running first level.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWalkTests : IDisposable
{
    private static readonly TimeSpan SceneTimeout = TimeSpan.FromSeconds(60);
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
        string display = _display.Require();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameProcess.ExecutablePath, "--resolution", "1280x720", "--frames", "100000", "--data-dir", _data }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        var lines = new BlockingCollection<string>();
        var all = new ConcurrentQueue<string>();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) { lines.Add(e.Data); all.Enqueue(e.Data); } };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) all.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            WaitFor(game, lines, "Scene 'MainMenu' loaded", all);
            WaitFor(game, lines, "Renderer ready", all);
            // Button centres on the 1280×720 layout (x right, y down).
            Click(display, 254, 334);     // ▶ PLAY
            WaitFor(game, lines, "Scene 'GameScreen' loaded", all);
            Click(display, 968, 589);     // the Stages card
            WaitFor(game, lines, "Scene 'LevelMenu' loaded", all);
            Click(display, 395, 400);     // stages 1–15
            Click(display, 372, 276);     // level 1
            WaitFor(game, lines, "Scene 'Level1' loaded", all);
            Thread.Sleep(2000);
            Assert.False(game.HasExited, "The game stopped in the first level:\n" + string.Join('\n', all));
            Assert.DoesNotContain(all, l => l.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static void WaitFor(Process game, BlockingCollection<string> lines, string fragment, ConcurrentQueue<string> all)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < SceneTimeout)
        {
            if (game.HasExited && lines.Count == 0) break;
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && line.Contains(fragment, StringComparison.Ordinal))
            {
                Thread.Sleep(1500);   // the first frames of a scene: let the window settle before the next click
                return;
            }
        }
        throw new TimeoutException($"No \"{fragment}\" within {SceneTimeout.TotalSeconds} s (game exited: {game.HasExited}). Output:\n" + string.Join('\n', all));
    }

    // Held across a frame or two: a press and release inside one frame would go unseen.
    private static void Click(string display, int x, int y)
    {
        var xdotool = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in new[] { "mousemove", x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.15", "mouseup", "1" }) xdotool.ArgumentList.Add(a);
        xdotool.Environment["DISPLAY"] = display;
        using var p = Process.Start(xdotool)!;
        Assert.True(p.WaitForExit(10000), "xdotool did not finish.");
        Assert.Equal(0, p.ExitCode);
        Thread.Sleep(700);
    }
}
