using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// Drops rows of coins and single zombies on the road ahead of the player's car while it drives fast, every 2 to 4
/// seconds after the first 5. Its curvature change bends the rendered world towards a new random curvature.
/// </summary>
public sealed class CollectibleManager : Behaviour
{
    // Shared: a wait is only read, and a new one per step would be garbage.
    private static readonly WaitSeconds StepDelay = Wait.Seconds(0.05f);

    public const int MinimumSpeed = 80;
    public const int MinimumCurvatureSpeed = 100;
    public const float FirstSpawnDelay = 5f;
    public const float AheadDistance = 150f;
    public const float SpacingAhead = 10f;
    public const float CoinLifetime = 30f;
    // Enough parked clones for a row or a zombie every few seconds (a coin stays 30 s, a zombie until the car is past):
    // built at the start, not while driving.
    private const int PooledPerTemplate = 24;
    public static readonly Vector3 StartCurvature = new(0f, 0f, 0.5f);

    /// <summary>Index 0: the coin template, laid in rows; index 1: the zombie template, laid one by one.</summary>
    public SceneObject[] collectibleTemplates = [];

    /// <summary>Whether the frame step starts a curvature change whenever one may start (the scene decides).</summary>
    public bool CurveWorldWhileDriving;

    private float spawnTime;
    private WheelDrive_Ks? wheelDrive;
    private float curvatureTime;
    private Vector3 curvatureVector;
    private Vector3 newCurvatureVector;
    private bool curvatureChanging;
    private SceneObject? selectedCar;
    private SceneObject? spawnPoint;
    [NotCloned, KeptByPool] private RoutineBodies<SpawnSteps> _spawns = new();
    [NotCloned, KeptByPool] private RoutineBodies<CurvatureSteps> _curvatureChanges = new();

    public Vector3 GetCurvature() => curvatureVector;

    public Vector3 GetTargetCurvature() => newCurvatureVector;

    protected override void OnStart()
    {
        spawnTime = Time.Time + FirstSpawnDelay;
        FindCar();
        curvatureTime = Time.Time;
        curvatureVector = newCurvatureVector = StartCurvature;
        curvatureChanging = false;
        spawnPoint = World.Find("SpawnPoint");
        foreach (var template in collectibleTemplates) ObjectPool.Of(template).Prewarm(PooledPerTemplate);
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
        if (CurveWorldWhileDriving) changeCurvature();
        if (spawnTime > Time.Time || wheelDrive.currentSpeed < MinimumSpeed) return;
        if (collectibleTemplates.Length == 0) return;
        int index = World.Random.Range(0, collectibleTemplates.Length);
        int amount = World.Random.Range(2, 5);
        var spawn = _spawns.Next();
        spawn.Manager = this;
        spawn.Amount = amount;
        spawn.Index = index;
        StartRoutine(spawn);
        spawnTime = Time.Time + 1f + World.Random.Range(1f, 3f);
    }

    // One row of coins, or one zombie, a step apart; started every few seconds, so one body serves again and again.
    private sealed class SpawnSteps : RoutineSteps
    {
        public CollectibleManager? Manager;
        public int Amount;
        public int Index;
        private float _offset;
        private int _i;

        protected override object? Resume()
        {
            var m = Manager!;
            switch (Stage)
            {
                case 0:
                    _offset = m.World.Random.Range(-7f, 7f);
                    _i = 0;
                    goto case 1;
                case 1:
                    for (; _i < Amount; _i++)
                    {
                        if (Index > 1) continue;
                        var car = m.selectedCar;
                        if (car == null || car.IsRemoved) return Finished;
                        m.SpawnOne(car, Index, _i, ref _offset);
                        RunFigures.Of(m.World)?.CountCollectibleSpawned();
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

    private void SpawnOne(SceneObject car, int index, int i, ref float offset)
    {
        var carPosition = car.Transform.Position;
        var ahead = carPosition + (spawnPoint?.Transform.Forward ?? Vector3.UnitZ) * (AheadDistance + SpacingAhead * i);
        float spawnX = spawnPoint?.Transform.Position.X ?? 0f;
        if (index == 0)
        {
            var coin = ObjectPool.Of(collectibleTemplates[0]).Take(ahead, Quaternion.Identity);
            coin.Transform.Position = new Vector3(spawnX + offset, carPosition.Y + 1f, coin.Transform.Position.Z);
            World.Remove(coin, CoinLifetime);
        }
        else
        {
            offset = World.Random.Range(-7f, 7f);
            var zombie = ObjectPool.Of(collectibleTemplates[1]).Take(ahead, Quaternion.Identity);
            zombie.Transform.EulerAngles = new Vector3(0f, World.Random.Range(0f, 360f), 0f);
            zombie.Transform.Position = new Vector3(spawnX + offset, carPosition.Y + 0.1f, zombie.Transform.Position.Z);
        }
    }

    public void changeCurvature()
    {
        if (curvatureTime > Time.Time || curvatureChanging || wheelDrive == null || wheelDrive.currentSpeed < MinimumCurvatureSpeed) return;
        float x = World.Random.Range(-0.05f, 0.05f);
        float y = World.Random.Range(-0.25f, 0.25f);
        float z = World.Random.Range(-0.25f, 0.25f);
        newCurvatureVector = curvatureVector + new Vector3(x, y, z);
        var change = _curvatureChanges.Next();
        change.Manager = this;
        StartRoutine(change);
        curvatureTime = Time.Time + 15f;
    }

    // Bends the world a step at a time towards the new curvature; one at a time (curvatureChanging), every 15 s or more.
    private sealed class CurvatureSteps : RoutineSteps
    {
        public CollectibleManager? Manager;
        private RenderSystem? _render;

        protected override object? Resume()
        {
            var m = Manager!;
            switch (Stage)
            {
                case 0:
                    m.curvatureChanging = true;
                    _render = m.World.GetSystem<RenderSystem>();
                    goto case 1;
                case 1:
                    if (Vector3.Distance(m.curvatureVector, m.newCurvatureVector) > 0.001f)
                    {
                        m.curvatureVector = Vector3.Lerp(m.curvatureVector, m.newCurvatureVector, Math.Clamp(m.Time.DeltaTime, 0f, 1f));
                        _render?.SetCurvature(m.curvatureVector);
                        Stage = 1;
                        return StepDelay;
                    }
                    m.curvatureVector = m.newCurvatureVector;
                    m.curvatureChanging = false;
                    _render = null;
                    Stage = 2;
                    return null;
                default:
                    return Finished;
            }
        }
    }
}
