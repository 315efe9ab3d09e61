using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Storage;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// A player's journey through the real game in a window: main menu, hub, garage (a look at another car and back),
/// a run of the first level until the car crashes, the level-end window, back to the garage, the window closed.
/// A screenshot at each step is kept for the CI log. The coins the window reports earned are the wallet's increase,
/// and a second start of the program finds the same wallet.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class JourneyTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int StartingCoins = 1000;
    // The scripted player steers for obstacles, so a crash comes soon whatever the road holds; this bounds "soon".
    private static readonly TimeSpan CrashWait = TimeSpan.FromSeconds(150);
    // The first frames of a scene: loading images, panels sliding in. A picture or a click waits for them.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(1000);

    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _output;
    private readonly string _data = GameProcess.NewDataDirectory();
    private readonly string _pictures = Path.Combine(AppContext.BaseDirectory, "journey-screenshots");
    private int _step;

    public JourneyTests(XvfbDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
        if (Directory.Exists(_pictures)) Directory.Delete(_pictures, recursive: true);
        Directory.CreateDirectory(_pictures);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void From_the_main_menu_through_the_garage_and_a_crashed_run_back_to_the_garage()
    {
        var store = Path.Combine(_data, DataFolders.StoreFileName);
        using (var prefs = PreferenceStore.Open(store, new Log()))
        {
            prefs.SetInt("Coins", StartingCoins);
            prefs.Flush();
        }
        var menu = ScreenLayout.Boxes("MainMenu", Width, Height, "Canvas", "Panel/PlayButton");
        var hub = ScreenLayout.Boxes("GameScreen", Width, Height, "Canvas", "GarageButton");
        var garage = ScreenLayout.Boxes("Garage", Width, Height, "CanvasGroup/Canvas",
            "TopPanelImage/AllCarsButton", "NextCarButton", "PreviousCarButton", "DriveButton", "CarDetailsPanel");
        var level = ScreenLayout.Boxes("Level1", Width, Height, "CanvasGroup/Canvas", "LevelEndWindow/Image/BackButton");

        int shown;
        string statsLine;
        using (var game = RunningGame.Start(_x.Require(), "--resolution", $"{Width}x{Height}", "--autoplay-crash", "--seed", AutoplaySeed.Value,
                   "--stats", "--data-dir", _data))
        {
            Arrive(game, "MainMenu", "main-menu");
            game.Click(menu["Panel/PlayButton"]);
            Arrive(game, "GameScreen", "game-screen");
            game.Click(hub["GarageButton"]);
            Arrive(game, "Garage", "garage");

            game.Click(garage["TopPanelImage/AllCarsButton"]);
            var first = Picture(game, "showroom-first-car");
            game.Click(garage["NextCarButton"]);
            var other = Picture(game, "showroom-next-car");
            game.Click(garage["PreviousCarButton"]);
            var back = Picture(game, "showroom-first-car-again");
            // The details panel names the car shown: it changes for the next car and comes back with the first.
            var panel = garage["CarDetailsPanel"];
            double away = first.MeanDifference(other, panel.X, panel.Y, panel.Width, panel.Height);
            double again = first.MeanDifference(back, panel.X, panel.Y, panel.Width, panel.Height);
            _output.WriteLine($"details panel difference: {away:F2} for the next car, {again:F2} for the first again");
            Assert.True(away > 4 * again && away > 2, $"details panel: {away:F2} apart for the next car, {again:F2} for the first again");

            game.Click(garage["DriveButton"]);
            Arrive(game, "Level1", "level1-driving");
            var end = game.WaitFor("Level end: ", CrashWait);
            var figures = LevelEndLine().Match(end);
            Assert.True(figures.Success, end);
            shown = int.Parse(figures.Groups["earned"].Value, CultureInfo.InvariantCulture);
            Assert.Equal(StartingCoins + shown, int.Parse(figures.Groups["total"].Value, CultureInfo.InvariantCulture));
            Thread.Sleep(Settle);
            Picture(game, "level-end-window");

            game.Click(level["LevelEndWindow/Image/BackButton"]);
            Arrive(game, "Garage", "garage-after-the-run");
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
            statsLine = game.UnreadLines().LastOrDefault(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal))
                        ?? throw new InvalidOperationException("No statistics line at exit:\n" + game.Transcript);
            Assert.DoesNotContain("error:", game.Transcript);
        }

        // The window's figure is written once at the crash; a zombie the sliding car knocks down later still pays.
        int earned;
        using (var stats = JsonDocument.Parse(statsLine))
        {
            Assert.Equal("Garage", stats.RootElement.GetProperty("scene").GetString());
            Assert.True(stats.RootElement.GetProperty("crashed").GetBoolean(), statsLine);
            earned = stats.RootElement.GetProperty("coins_earned").GetInt32();
            Assert.True(earned >= shown, $"the run earned {earned}, less than the {shown} the window showed");
            Assert.Equal(StartingCoins + earned, stats.RootElement.GetProperty("wallet").GetInt32());
        }
        _output.WriteLine($"coins: {shown} shown at the crash, {earned} earned in the run, wallet {StartingCoins} -> {StartingCoins + earned}");
        using (var saved = PreferenceStore.Open(store, new Log()))
            Assert.Equal(StartingCoins + earned, saved.GetInt("Coins", -1));

        var restart = GameProcess.Run("--headless", "--scene", "Garage", "--frames", "5", "--stats", "--data-dir", _data);
        Assert.True(restart.ExitCode == 0, restart.Error);
        using var reread = JsonDocument.Parse(restart.StatsLine ?? throw new InvalidOperationException("no stats line:\n" + restart.Output));
        Assert.Equal(StartingCoins + earned, reread.RootElement.GetProperty("wallet").GetInt32());
    }

    private void Arrive(RunningGame game, string scene, string name)
    {
        game.WaitFor($"Scene '{scene}' loaded");
        Thread.Sleep(Settle);
        Picture(game, name);
    }

    /// <summary>A screenshot through the game's own key, kept under the test's output folder and checked to be a drawn frame.</summary>
    private PngImage Picture(RunningGame game, string name)
    {
        var saved = game.Screenshot();
        var kept = Path.Combine(_pictures, $"{++_step:D2}-{name}.png");
        File.Copy(saved, kept, overwrite: true);
        _output.WriteLine("screenshot: " + kept);
        var image = PngImage.Read(kept);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        int colours = image.DistinctColours();
        Assert.True(colours > 1000, $"{kept} has only {colours} colours: not a drawn frame");
        return image;
    }

    [GeneratedRegex(@"Coins Earned: (?<earned>\d+), Total Coins: (?<total>\d+)\.")]
    private static partial Regex LevelEndLine();
}
