using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Controls;
using Game.Garage;
using Game.Hosting;
using Game.Run;

namespace EndToEnd.Tests;

/// <summary>A whole run of "Level1": the scripted player in a real window, and a straight drive into a crash.</summary>
[Collection(WindowCollection.Name)]
public sealed class RunTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second the 3600 frames of the windowed run take one minute, so this leaves
    /// room for a machine that draws slowly.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly XvfbDisplay _x;
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees a store left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cargame-run-").FullName;

    public RunTests(XvfbDisplay x) => _x = x;

    public void Dispose()
    {
        // A file that is still held leaves the folder behind instead of failing a test that has
        // passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_scripted_player_recycles_road_and_collects_coins_in_a_window()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _x.Require(), ["WAYLAND_DISPLAY"] = null };
        // The scripted player steps the game on a fixed frame, so a seed replays the same run in a window as headless.
        var data = Path.Combine(_folder, "data");
        var result = GameProcess.Run(env, Timeout, "--scene", "Level1", "--autoplay", "--seed", AutoplaySeed.Value, "--frames", "3600", "--stats",
            "--data-dir", data, "--resolution", "960x540", "--verbose");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        using var stats = JsonDocument.Parse(result.StatsLine ?? throw new InvalidOperationException("no stats line:\n" + result.Output));
        var root = stats.RootElement;
        Assert.Equal("Level1", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("tiles_recycled").GetInt32() >= 1, result.StatsLine);
        Assert.True(root.GetProperty("coins_collected").GetInt32() >= 1, result.StatsLine);
        Assert.True(root.GetProperty("max_speed_kmh").GetDouble() > 80, result.StatsLine);
        // The whole windowed frame and its GPU work, and the scripted player's share kept apart from the game's step.
        double windowP50 = root.GetProperty("window_frame_ms_p50").GetDouble();
        Assert.True(windowP50 > 0 && root.GetProperty("window_frame_ms_p99").GetDouble() >= windowP50, result.StatsLine);
        Assert.Equal(60, root.GetProperty("window_fps_cap").GetInt32());
        Assert.True(root.GetProperty("draw_calls").GetDouble() >= 20, result.StatsLine);
        Assert.True(root.GetProperty("vertices").GetDouble() >= 5000, result.StatsLine);
        double player = root.GetProperty("player_ms_p50").GetDouble();
        Assert.True(player > 0 && root.GetProperty("player_ms_p99").GetDouble() >= player, result.StatsLine);
        Assert.True(root.GetProperty("frame_ms_p50_without_player").GetDouble() <= root.GetProperty("frame_ms_p50").GetDouble(), result.StatsLine);
        Assert.True(root.GetProperty("frame_ms_p99_without_player").GetDouble() <= root.GetProperty("frame_ms_p99").GetDouble(), result.StatsLine);
        Assert.Contains("tile index: ", result.Output);
        Assert.Contains("Tile created. tile index: ", result.Output);
        // Every pick-up reaches the wallet; the saved balance (from an empty store) is what was earned, no more.
        int earned = root.GetProperty("coins_earned").GetInt32();
        Assert.True(earned >= root.GetProperty("coins_collected").GetInt32(), result.StatsLine);
        Assert.Equal((long)earned, (long)StoreFile.Read(Path.Combine(data, DataFolders.StoreFileName))["Coins"].Value);
    }

    [Fact]
    public void Drawing_a_run_in_a_window_allocates_nothing_once_it_is_going()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _x.Require(), ["WAYLAND_DISPLAY"] = null };
        // Without --verbose: the debug lines it adds (raylib's, one per GPU mesh made) are strings of their own.
        var result = GameProcess.Run(env, Timeout, "--scene", "Level1", "--autoplay", "--seed", AutoplaySeed.Value, "--frames", "2400", "--stats",
            "--data-dir", Path.Combine(_folder, "data"), "--resolution", "960x540");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        using var stats = JsonDocument.Parse(result.StatsLine ?? throw new InvalidOperationException("no stats line:\n" + result.Output));
        var root = stats.RootElement;
        // Spawns, recycled road and the first showing of every effect and label are in the run: meshes, effects and
        // fonts are made before they show (at the load, or in the step that fills a pool), never by the drawing.
        Assert.True(root.GetProperty("tiles_recycled").GetInt32() >= 1, result.StatsLine);
        Assert.True(root.GetProperty("coins_collected").GetInt32() >= 1, result.StatsLine);
        Assert.Equal(0, root.GetProperty("window_draw_alloc_bytes_per_frame").GetDouble());
    }

    [Fact]
    public void Driving_straight_into_an_obstacle_crashes_and_leaves_the_coins_earned_saved()
    {
        var storePath = Path.Combine(_folder, "store.db");
        int earned;
        int balance;
        var log = new Log();
        var store = PreferenceStore.Open(storePath, log);
        using (var host = new HeadlessHost(seed: 4242, prefs: store, log: log))
        {
            var world = host.World;
            world.AddSystem(new Autopilot { Steers = false });
            Assert.True(world.Scenes.LoadNow("Level1"));
            world.StepFrames(1);

            var car = CarHolderManager.ins!.getSelectedCar()!;
            var start = car.Transform.Position;
            var coin = world.FindComponent<CollectibleManager>()!.collectibleTemplates[0];
            for (int i = 0; i < 3; i++) world.Clone(coin, start + new Vector3(0f, 1f, 60f + 10f * i), Quaternion.Identity);
            var barrier = world.FindComponent<ObstacleManager>()!.obstacleTemplates[0];
            var wall = world.Clone(barrier, start + new Vector3(0f, -start.Y, 260f), Quaternion.Identity);
            wall.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

            bool crashed = world.StepUntil(() => CarGameManager.ins!.gameState == CarGameManager.GameState.LevelFailed, 60 * 40);
            Assert.True(crashed, $"no crash; the car is at {car.Transform.Position}");
            world.StepFrames(2);
            earned = GarageManager.ins!.getLevelCoins();
            balance = GarageManager.ins!.getCoins();
            Assert.True(earned >= 30, $"only {earned} coins earned before the crash");
            var window = world.Find("CanvasGroup/Canvas/LevelEndWindow");
            Assert.NotNull(window);
            var text = window!.Transform.Find("Image/CoinsEarnedText")!.SceneObject.GetComponent<Text>()!.Value;
            Assert.Equal("Coins Earned: " + earned.ToString(CultureInfo.InvariantCulture), text);
            Assert.True(RunFigures.Of(world)!.Crashed);
        }
        using var reopened = PreferenceStore.Open(storePath, new Log());
        Assert.Equal(balance, reopened.GetInt("Coins", -1));
        Assert.True(balance >= earned);
    }
}
