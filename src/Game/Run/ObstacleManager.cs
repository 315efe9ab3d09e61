using System.Numerics;
using Engine.Core;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// Drops obstacles on the road ahead of the player's car while it drives fast: one or two at a time, 150 units or
/// more ahead, at random lateral offsets and headings, every 5 to 18 seconds after the first 15.
/// </summary>
public sealed class ObstacleManager : Behaviour
{
    // Shared: a wait is only read, and a new one per step would be garbage.
    private static readonly WaitSeconds StepDelay = Wait.Seconds(0.05f);

    public const int MinimumSpeed = 70;
    public const float FirstSpawnDelay = 15f;
    public const float AheadDistance = 150f;
    public const float SpacingAhead = 25f;

    // One or two of a kind a spawn, each gone 300 units behind the car; a slow car can have two spawns of one kind
    // on the road: built at the start, not while driving.
    private const int PooledPerTemplate = 4;

    public SceneObject[] obstacleTemplates = [];

    private float spawnTime;
    private WheelDrive_Ks? wheelDrive;
    private SceneObject? selectedCar;
    private SceneObject? spawnPoint;
    [NotCloned, KeptByPool] private RoutineBodies<SpawnSteps> _spawns = new();

    protected override void OnStart()
    {
        spawnTime = Time.Time + FirstSpawnDelay;
        FindCar();
        spawnPoint = World.Find("SpawnPoint");
        foreach (var template in obstacleTemplates) ObjectPool.Of(template).Prewarm(PooledPerTemplate);
    }

    private void FindCar()
    {
        selectedCar = CarHolderManager.ins?.getSelectedCar();
        if (selectedCar != null) wheelDrive = selectedCar.GetComponent<WheelDrive_Ks>();
    }

    protected override void OnFrameStep()
    {
        if (wheelDrive == null || selectedCar == null || selectedCar.IsRemoved)
        {
            wheelDrive = null;
            FindCar();
            return;
        }
        if (spawnTime > Time.Time || wheelDrive.currentSpeed < MinimumSpeed) return;
        if (obstacleTemplates.Length == 0) return;
        int index = World.Random.Range(0, obstacleTemplates.Length);
        int amount = World.Random.Range(1, 3);
        var spawn = _spawns.Next();
        spawn.Manager = this;
        spawn.Amount = amount;
        spawn.Index = index;
        StartRoutine(spawn);
        spawnTime = Time.Time + World.Random.Range(5f, 18f);
    }

    // One or two obstacles a step apart; started every 5 to 18 s, so one body serves again and again.
    private sealed class SpawnSteps : RoutineSteps
    {
        public ObstacleManager? Manager;
        public int Amount;
        public int Index;
        private int _i;

        protected override object? Resume()
        {
            var m = Manager!;
            switch (Stage)
            {
                case 0:
                    _i = 0;
                    goto case 1;
                case 1:
                    if (_i < Amount)
                    {
                        float r = m.World.Random.Range(-8f, 8f);
                        var car = m.selectedCar;
                        if (car == null || car.IsRemoved) return Finished;
                        m.SpawnOne(car, Index, _i, r);
                        _i++;
                        Stage = 1;
                        return StepDelay;
                    }
                    Stage = 2;
                    return null;
                default:
                    return Finished;
            }
        }
    }

    private void SpawnOne(SceneObject car, int index, int i, float r)
    {
        var carPosition = car.Transform.Position;
        var forward = spawnPoint?.Transform.Forward ?? Vector3.UnitZ;
        float spawnX = spawnPoint?.Transform.Position.X ?? 0f;
        var clone = ObjectPool.Of(obstacleTemplates[index]).Take(carPosition + forward * (AheadDistance + SpacingAhead * i), Quaternion.Identity);
        float yCorrection = clone.GetComponent<Obstacle>()?.yCorrection ?? -0.7f;
        var p = clone.Transform.Position;
        clone.Transform.Position = new Vector3(spawnX + r, carPosition.Y + yCorrection, p.Z);
        clone.Transform.EulerAngles = new Vector3(0f, 90f + World.Random.Range(-60f, 60f), 0f);
        RunFigures.Of(World)?.CountObstacleSpawned();
    }
}
