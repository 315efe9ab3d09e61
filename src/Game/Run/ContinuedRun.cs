using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Garage;

namespace Game.Run;

/// <summary>
/// The start of a run that goes on after a crash. The level is built around the crash's distance; this puts the
/// player's car there upright on the lane it crashed in, counts the run's earlier coins as earned in this level, and
/// for <see cref="PassThroughSeconds"/> lets obstacles and traffic pass through the car, so it is not caught in a crash
/// again before the player has the wheel.
/// </summary>
public sealed class ContinuedRun : Behaviour
{
    /// <summary>Where the car crashed, across the road.</summary>
    public float CrashX;

    public int CoinsEarned;
    public float PassThroughSeconds = 2f;

    private readonly List<(SceneObject Part, int Layer)> _passing = new();
    private SceneObject? _car;
    private double _passingUntil;

    /// <summary>True while obstacles and traffic pass through the car.</summary>
    public bool IsPassing => _passing.Count > 0;

    public SceneObject? Car => _car;

    protected override void OnStart()
    {
        LetPassingCarsThrough(PhysicsWorld.AddTo(World).CollisionMatrix);
        GarageManager.ins?.CarryLevelCoins(CoinsEarned);
        TryPlaceCar();
    }

    protected override void OnFrameStep()
    {
        if (_car == null)
        {
            TryPlaceCar();
            return;
        }
        if (IsPassing && (Time.GameTimePrecise >= _passingUntil || _car.IsRemoved)) StopPassing();
    }

    protected override void OnRemove() => StopPassing();

    private void TryPlaceCar()
    {
        var car = CarHolderManager.ins?.getSelectedCar();
        if (car == null) return;
        _car = car;
        var spawn = CarHolderManager.ins!.getSpawnPoint();
        var at = spawn?.Transform.Position ?? car.Transform.Position;
        var rotation = spawn?.Transform.Rotation ?? Quaternion.Identity;
        car.Transform.SetPositionAndRotation(new Vector3(at.X + CarRecovery.NearestLane(CrashX - at.X), at.Y, at.Z), rotation);
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        StartPassing(car);
    }

    private void StartPassing(SceneObject car)
    {
        Pass(car);
        _passingUntil = Time.GameTimePrecise + PassThroughSeconds;
    }

    // The body's colliders and the wheels, wherever they sit under the car.
    private void Pass(SceneObject o)
    {
        int layer = o.Layer == GameLayers.Wheel ? GameLayers.PassingWheel
            : o.Layer == GameLayers.Car && o.GetComponent<Collider>() != null ? GameLayers.PassingCar : -1;
        if (layer >= 0)
        {
            _passing.Add((o, o.Layer));
            o.Layer = layer;
        }
        foreach (var child in o.Transform.Children) Pass(child.SceneObject);
    }

    private void StopPassing()
    {
        foreach (var (part, layer) in _passing)
        {
            if (!part.IsRemoved) part.Layer = layer;
        }
        _passing.Clear();
    }

    /// <summary>The passing car and its wheels meet the road, coins, zombies and zones as ever, but no obstacle and no car.</summary>
    public static void LetPassingCarsThrough(CollisionMatrix matrix)
    {
        foreach (int other in new[] { GameLayers.Obstacle, GameLayers.Car, GameLayers.Wheel, GameLayers.PassingCar })
            matrix.IgnoreLayerCollision(GameLayers.PassingCar, other);
        foreach (int other in new[] { GameLayers.Obstacle, GameLayers.Car, GameLayers.Zombie, GameLayers.Collectible, GameLayers.Trigger, GameLayers.PassingCar })
            matrix.IgnoreLayerCollision(GameLayers.PassingWheel, other);
    }
}
