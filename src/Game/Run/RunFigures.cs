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

    public float maxSpeedKmh { get; private set; }
    public double distanceMetres { get; private set; }
    public int tilesRecycled { get; private set; }
    public int coinsCollected { get; private set; }
    public int zombiesHit { get; private set; }
    public int obstaclesSpawned { get; private set; }
    public int collectiblesSpawned { get; private set; }
    public bool crashed { get; private set; }

    /// <summary>Coins earned in the runs, as the wallet counts them when a run's scene is left (after-crash pick-ups included).</summary>
    public int coinsEarned => _earlierScenesCoins + _sceneCoins;

    /// <summary>The world's figures, or none when nobody asked for them.</summary>
    public static RunFigures? Of(World world) => world.GetSystem<RunFigures>();

    public void CountTileRecycled() => tilesRecycled++;
    public void CountCoinCollected() => coinsCollected++;
    public void CountZombieHit() => zombiesHit++;
    public void CountObstacleSpawned() => obstaclesSpawned++;
    public void CountCollectibleSpawned() => collectiblesSpawned++;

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
        if (state == CarGameManager.GameState.LevelFailed) crashed = true;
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
        if (metres < 30f) distanceMetres += metres;
        _lastPosition = position;
        if (_drive != null && _drive.currentSpeedF > maxSpeedKmh) maxSpeedKmh = _drive.currentSpeedF;
    }

    /// <summary>The figures under the statistics line's keys; wallet is the saved balance.</summary>
    public IEnumerable<KeyValuePair<string, object>> Report()
    {
        yield return new("max_speed_kmh", MathF.Round(maxSpeedKmh, 1));
        yield return new("distance_m", Math.Round(distanceMetres, 1));
        yield return new("tiles_recycled", tilesRecycled);
        yield return new("coins_collected", coinsCollected);
        yield return new("coins_earned", coinsEarned);
        yield return new("zombies_hit", zombiesHit);
        yield return new("obstacles_spawned", obstaclesSpawned);
        yield return new("collectibles_spawned", collectiblesSpawned);
        yield return new("crashed", crashed);
        yield return new("wallet", GarageKeys.Coins.Read(World.Prefs));
    }
}
