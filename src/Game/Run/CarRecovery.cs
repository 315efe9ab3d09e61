using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content.Data;
using Game.Content.Scenes;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// Puts the player's car back on the road when it cannot go on by itself: held in place (nose against a rail, wedged
/// on something) while the player drives for <see cref="GiveUpSeconds"/>, lying on its side or roof as long, or off the
/// road (fallen below it or beyond the barriers) as long. It lands on the nearest lane, upright, standing, facing along
/// the road; the run keeps everything else (coins, distance, gear, state).
/// </summary>
public sealed class CarRecovery : Behaviour
{
    public const float GiveUpSeconds = 3f;

    /// <summary>Headway along the road that counts as getting somewhere; shuttling to and fro against a rail does not.</summary>
    public const float ProgressMetres = 2f;

    /// <summary>Up axis this far from vertical (cosine) or less: on its side or roof.</summary>
    public const float UprightCosine = 0.5f;

    /// <summary>So far below the road the car has fallen off it.</summary>
    public const float FallenMetres = 5f;

    /// <summary>So far across from the road's middle the car is beyond the barriers, with no way back over them.</summary>
    public const float BeyondBarrierMetres = 12f;

    /// <summary>Lane centres across the road's middle: the lanes the traffic drives.</summary>
    public static readonly float[] LaneOffsets = Enumerable.Range(0, LevelTable.RoadLanes).Select(LevelTraffic.LaneX).Order().ToArray();

    [NotCloned] private WheelDrive_Ks? _car;
    [NotCloned] private Transform? _road;
    [NotCloned] private float _bestProgress = float.NegativeInfinity;
    [NotCloned] private float _heldSeconds;
    [NotCloned] private float _overturnedSeconds;

    /// <summary>Times the car was put back this run.</summary>
    [NotCloned] public int Recoveries;

    protected override void OnFrameStep()
    {
        _car ??= CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>();
        _road ??= World.Find("SpawnPoint")?.Transform;
        var session = CarGameManager.ins;
        if (_car == null || _road == null || session == null || session.gameState != CarGameManager.GameState.Running)
        {
            _heldSeconds = 0f;
            _overturnedSeconds = 0f;
            return;
        }

        float dt = Time.DeltaTime;
        var car = _car.Transform;
        var offset = car.Position - _road.Position;
        float progress = Vector3.Dot(offset, _road.Forward);
        bool offTheRoad = Vector3.Dot(offset, _road.Up) < -FallenMetres || MathF.Abs(Vector3.Dot(offset, _road.Right)) > BeyondBarrierMetres;
        if (progress > _bestProgress + ProgressMetres && !offTheRoad)
        {
            _bestProgress = progress;
            _heldSeconds = 0f;
        }
        else if (offTheRoad || _car.gasInput != 0f)
        {
            _heldSeconds += dt;
        }
        _overturnedSeconds = Vector3.Dot(car.Up, _road.Up) <= UprightCosine ? _overturnedSeconds + dt : 0f;

        if (_heldSeconds >= GiveUpSeconds || _overturnedSeconds >= GiveUpSeconds) PutBack();
    }

    private void PutBack()
    {
        var car = _car!.Transform;
        var road = _road!;
        var offset = car.Position - road.Position;
        float across = Vector3.Dot(offset, road.Right);
        float along = Vector3.Dot(offset, road.Forward);
        float lane = NearestLane(across);
        Log.Info(_overturnedSeconds >= GiveUpSeconds ? "The car lay overturned: put back on its lane." : "The car was stuck: put back on its lane.");
        car.SetPositionAndRotation(road.Position + road.Right * lane + road.Forward * along, road.Rotation);
        if (_car.carRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        _bestProgress = along;
        _heldSeconds = 0f;
        _overturnedSeconds = 0f;
        Recoveries++;
    }

    /// <summary>The lane centre nearest to a distance across the road from its middle.</summary>
    public static float NearestLane(float across)
    {
        float best = LaneOffsets[0];
        foreach (float lane in LaneOffsets)
        {
            if (MathF.Abs(lane - across) < MathF.Abs(best - across)) best = lane;
        }
        return best;
    }
}
