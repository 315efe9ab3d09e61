namespace EndToEnd.Tests;

/// <summary>The real executable in a real window on a private Xvfb display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    private readonly XvfbDisplay _x;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-e2e-" + Guid.NewGuid().ToString("N"));

    public WindowTests(XvfbDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A leftover folder must not fail a test that has already passed, so an IOException here
        // is dropped.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test can add entries for its own run only.
    /// Require throws with the reason when the X server did not start.
    /// </summary>
    private Dictionary<string, string?> Display() => new() { ["DISPLAY"] = _x.Require(), ["WAYLAND_DISPLAY"] = null };

    // F12 is the game's: each press (a tap or a long hold) is one picture in the data folder's "screenshots", and raylib's
    // own F12 handler leaves nothing in the folder the game was started from.
    [Fact]
    public void F12_saves_one_picture_per_press_in_the_data_folder_and_nothing_where_the_game_started()
    {
        var start = Path.Combine(_folder, "start");
        Directory.CreateDirectory(start);
        var data = Path.Combine(_folder, "data");
        using var game = RunningGame.StartIn(_x.Require(), start, "--scene", "MainMenu", "--data-dir", data, "--resolution", "960x540");
        game.WaitFor("Scene 'MainMenu' loaded");
        var first = game.Screenshot();
        game.Press("F12");
        game.WaitFor("Screenshot saved: ");
        game.Close(Timeout);
        Assert.Equal(Path.Combine(data, "screenshots"), Path.GetDirectoryName(first));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Length);
        Assert.Empty(Directory.GetFiles(start, "*", SearchOption.AllDirectories));
        Assert.Equal((960, 540), (PngImage.Read(first).Width, PngImage.Read(first).Height));
    }

    // The title bar names the game with its version, and the window carries the game's icon in the small sizes a
    // window manager picks from (a 256 px picture alone arrives empty on an X server).
    [Fact]
    public void The_window_is_titled_with_the_version_and_carries_the_games_icon()
    {
        using var game = RunningGame.Start(_x.Require(), "--scene", "MainMenu", "--data-dir", Path.Combine(_folder, "data"));
        game.WaitFor("Scene 'MainMenu' loaded");
        var window = Tool("xdotool", "search", "--name", "^Car Game").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        var title = Tool("xprop", "-id", window, "_NET_WM_NAME");
        var icon = Tool("xprop", "-id", window, "_NET_WM_ICON");
        game.Close(Timeout);
        Assert.Contains($"\"Car Game {Game.Menus.GameVersion.Number}\"", title);
        Assert.Matches(@"^\d+\.\d+\.\d+", Game.Menus.GameVersion.Number);
        foreach (var size in new[] { 64, 32, 16 }) Assert.Contains($"Icon ({size} x {size})", icon);
    }

    private string Tool(string command, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(command) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _x.Require();
        using var p = System.Diagnostics.Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{command} {string.Join(' ', args)} exited {p.ExitCode}");
        return output;
    }

    // F3 lays the frame-rate plate over the bottom-left corner of the picture (drawn over the canvases, so F12 keeps
    // it) and a second press takes it away; the game starts without it.
    [Fact]
    public void F3_shows_the_frame_rate_plate_in_the_bottom_left_corner_and_hides_it_again()
    {
        using var game = RunningGame.Start(_x.Require(), "--scene", "MainMenu", "--data-dir", Path.Combine(_folder, "data"), "--resolution", "1280x720");
        game.WaitFor("Scene 'MainMenu' loaded");
        var before = PngImage.Read(game.Screenshot());
        game.Press("F3");
        var shown = PngImage.Read(game.Screenshot());
        game.Press("F3");
        var hidden = PngImage.Read(game.Screenshot());
        game.Close(Timeout);

        // The strip under the menu's hint line, where the plate sits: dark, with light lettering.
        static (double Dark, int Light) Strip(PngImage image)
        {
            int dark = 0, light = 0, pixels = 0;
            for (int y = 698; y < 712; y++)
            {
                for (int x = 8; x < 160; x++, pixels++)
                {
                    int c = image.Rgb(x, y);
                    int r = c >> 16, g = (c >> 8) & 0xFF, b = c & 0xFF;
                    if (r < 40 && g < 40 && b < 40) dark++;
                    if (r > 200 && g > 200 && b > 200) light++;
                }
            }
            return (dark / (double)pixels, light);
        }
        var (darkShown, lightShown) = Strip(shown);
        Assert.True(darkShown > 0.5 && lightShown > 100, $"with F3: {darkShown:P0} dark, {lightShown} light pixels");
        foreach (var (name, image) in new[] { ("before F3", before), ("after the second F3", hidden) })
        {
            // The menu may still be fading in, so only the lettering tells the plate is there.
            Assert.True(Strip(image).Light == 0, $"{name}: {Strip(image).Light} light pixels");
        }
    }

    [Fact]
    public void The_showcase_draws_a_full_picture_into_its_screenshot()
    {
        var shot = Path.Combine(_folder, "showcase.png");
        var result = GameProcess.Run(Display(), Timeout,
            "--scene", "EngineShowcase", "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"), "--resolution", "1280x720");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        Assert.DoesNotContain("error:", result.Output);
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 2000, $"only {image.DistinctColours()} colours: the frame looks blank");
        // Sky at the top (blue above red), ground at the bottom (not sky-coloured).
        var sky = image.Mean(0, 0, 1280, 60);
        var ground = image.Mean(0, 660, 1280, 60);
        Assert.True(sky.B > sky.R + 20, $"sky {sky}");
        // Only blue is compared, in either direction, so the ground may be darker or lighter than
        // the sky.
        Assert.True(Math.Abs(ground.B - sky.B) > 40, $"ground {ground} vs sky {sky}");
    }

    [Fact]
    public void The_track_menu_shows_each_world_in_a_picture_drawn_from_its_road_and_scenery()
    {
        var shot = Path.Combine(_folder, "tracks.png");
        var result = GameProcess.Run(Display(), Timeout,
            "--scene", "TrackMenu", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"), "--resolution", "1280x720");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        Assert.DoesNotContain("could not be drawn", result.Output);
        Assert.DoesNotContain("no PhysicsWorld", result.Output);
        var image = PngImage.Read(shot);
        string[] cards = ["Level1Card/Picture", "Level11Card/Picture", "Level21Card/Picture"];
        var at = ScreenLayout.Boxes("TrackMenu", 1280, 720, "Canvas", cards);
        var means = new List<(double R, double G, double B)>();
        foreach (var card in cards)
        {
            var box = at[card];
            // Flat bands of sky, ground and road have a handful of colours; a drawn road with its scenery, hundreds.
            var colours = new HashSet<int>();
            for (int y = box.Y + 2; y < box.Y + box.Height - 2; y++)
            {
                for (int x = box.X + 2; x < box.X + box.Width - 2; x++) colours.Add(image.Rgb(x, y));
            }
            Assert.True(colours.Count > 400, $"{card} has only {colours.Count} colours: a flat stand-in, not the world");
            means.Add(image.Mean(box.X, box.Y, box.Width, box.Height));
        }
        // Day, dusk and night: three different worlds, the night the darkest.
        Assert.True(means[2].R + means[2].G + means[2].B < Math.Min(means[0].R + means[0].G + means[0].B, means[1].R + means[1].G + means[1].B) - 60,
            string.Join(" ", means));
        Assert.True(means[1].R > means[1].B + 30, $"the canyon at dusk is not warm: {means[1]}");
    }

    [Fact]
    public void The_window_follows_the_resolution_option()
    {
        var shot = Path.Combine(_folder, "small.png");
        var result = GameProcess.Run(Display(), Timeout,
            "--scene", "EngineShowcase", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"), "--resolution", "640x360");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        var image = PngImage.Read(shot);
        // The server's screen is 1280x720, so a window that ignored the option and filled the
        // screen would fail here.
        Assert.Equal((640, 360), (image.Width, image.Height));
    }

    [Fact]
    public void A_driver_without_OpenGL_3_3_is_refused_in_one_line_instead_of_a_crash()
    {
        // Mesa's version override offers only OpenGL 2.1, as an old driver would; raylib alone would die of a segfault.
        var environment = Display();
        environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        var data = Path.Combine(_folder, "data");
        var result = GameProcess.Run(environment, Timeout, "--scene", "EngineShowcase", "--frames", "3", "--data-dir", data);
        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        var line = Assert.Single(result.ErrorLines);
        Assert.Equal($"CarGame: the graphics driver on '{_x.Display}' refused an OpenGL 3.3 context; update the driver, or run with --headless.", line);
        Assert.DoesNotContain("   at ", result.Error + result.Output);
        // GetFiles throws when the folder is missing, so this also requires the refused run to
        // have created its data folder.
        Assert.Empty(Directory.GetFiles(data, "crash-*"));
    }
}
