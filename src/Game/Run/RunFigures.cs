using System.Numerics;
using Engine.Core;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// What happened in the runs of one program session (across restarts): top speed, distance, recycled tiles, coins
/// and zombies, spawns and whether the car crashed. Read by the executable's statistics line and by tests; the
/// game itself never depends on it.
/// </summary>
public sealed class RunFigures : WorldSystem
{
    private SceneObject? _car;
    private WheelDrive_Ks? _drive;
    private Vector3 _lastPosition;
    private int _sceneCoins;
    private int _earlierScenesCoins;

    public float MaxSpeedKmh { get; private set; }
    public double DistanceMetres { get; private set; }
    public int TilesRecycled { get; private set; }
    public int CoinsCollected { get; private set; }
    public int ZombiesHit { get; private set; }
    public int ObstaclesSpawned { get; private set; }
    public int CollectiblesSpawned { get; private set; }
    public bool Crashed { get; private set; }

    /// <summary>Coins earned in the runs, as the wallet counts them when a run's scene is left (after-crash pick-ups included).</summary>
    public int CoinsEarned => _earlierScenesCoins + _sceneCoins;

    /// <summary>The world's figures, or none when nobody asked for them.</summary>
    public static RunFigures? Of(World world) => world.GetSystem<RunFigures>();

    public void CountTileRecycled() => TilesRecycled++;
    public void CountCoinCollected() => CoinsCollected++;
    public void CountZombieHit() => ZombiesHit++;
    public void CountObstacleSpawned() => ObstaclesSpawned++;
    public void CountCollectibleSpawned() => CollectiblesSpawned++;

    protected override void OnSceneUnloaded()
    {
        _earlierScenesCoins += _sceneCoins;
        _sceneCoins = 0;
        _car = null;
        _drive = null;
    }

    protected override void OnFrameEnd()
    {
        var state = CarGameManager.ins?.gameState;
        // A run that went on after a crash starts with its earlier coins, already counted in the scene before.
        if (state != null && GarageManager.ins is { } wallet) _sceneCoins = wallet.getLevelCoins() - RunContinuation.CarriedCoinsOf(World);
        if (state == CarGameManager.GameState.LevelFailed) Crashed = true;
        // The run's figures: what a crashed car does while the level-end window waits does not count.
        if (state != CarGameManager.GameState.Running) return;
        var car = CarHolderManager.ins?.getSelectedCar();
        if (car == null) return;
        if (car != _car)
        {
            _car = car;
            _drive = car.GetComponent<WheelDrive_Ks>();
            _lastPosition = car.Transform.Position;
        }
        var position = car.Transform.Position;
        var step = position - _lastPosition;
        step.Y = 0f;
        float metres = step.Length();
        // A jump of more than 30 m in one frame is a teleport (a placement), not driving.
        if (metres < 30f) DistanceMetres += metres;
        _lastPosition = position;
        if (_drive != null && _drive.currentSpeedF > MaxSpeedKmh) MaxSpeedKmh = _drive.currentSpeedF;
    }

    /// <summary>The figures under the statistics line's keys; wallet is the saved balance.</summary>
    public IEnumerable<KeyValuePair<string, object>> Report()
    {
        yield return new("max_speed_kmh", MathF.Round(MaxSpeedKmh, 1));
        yield return new("distance_m", Math.Round(DistanceMetres, 1));
        yield return new("tiles_recycled", TilesRecycled);
        yield return new("coins_collected", CoinsCollected);
        yield return new("coins_earned", CoinsEarned);
        yield return new("zombies_hit", ZombiesHit);
        yield return new("obstacles_spawned", ObstaclesSpawned);
        yield return new("collectibles_spawned", CollectiblesSpawned);
        yield return new("crashed", Crashed);
        yield return new("wallet", GarageKeys.Coins.Read(World.Prefs));
    }
}
