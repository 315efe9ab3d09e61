using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Garage;
using Game.Run;
using Game.Vehicle;

namespace Game.Controls;

/// <summary>
/// A scripted player for tests, demos and benchmarks. It presses the same on-screen buttons a player would (gas, left,
/// right through <see cref="MobileInput"/>): it holds the gas up to a cruising speed and steers for the lane that
/// looks best ahead, judged by box casts along every lane: obstacles, traffic and knocked-down zombies are avoided,
/// coins and standing zombies are aimed for.
/// It survives scene loads (it is a world system) and drives whichever car is the player's.
/// </summary>
public sealed class Autopilot : WorldSystem
{
    /// <summary>Lane centres it may steer for, across the spawn point's x (the road's middle).</summary>
    public static readonly float[] LaneOffsets = [-5.6f, -4.2f, -2.8f, -1.4f, 0f, 1.4f, 2.8f, 4.2f, 5.6f];

    private const float LookAhead = 160f;
    private const float WheelBase = 2.55f;
    private const float MaxSidewaysAcceleration = 6f;
    private const float LaneStiffness = 2f;
    private const float LaneDamping = 2.8f;
    private const float HeadingGain = 1.5f;
    private const float LaneIntegral = 0.5f;
    private const float IntegralLimit = 4f;
    private const float TrafficProbeStart = 3.5f;
    private const float MinimumClosingSpeed = 0.5f;
    private const float BrakeHorizonSeconds = 2f;
    // Slack on the time to move across a lane: the steering takes a moment to answer.
    private const float CrossMarginSeconds = 0.8f;
    private const float CrossMarginMetres = 30f;
    private static readonly Vector3 ObstacleProbe = new(1.5f, 0.5f, 0.5f);
    private static readonly Vector3 PickupProbe = new(0.9f, 1.2f, 0.5f);
    // Wider than the obstacle probe: a car may drift across its lane as it is passed.
    private static readonly Vector3 TrafficProbe = new(2f, 0.5f, 0.5f);

    private readonly float[] _obstacleDistance = new float[LaneOffsets.Length];
    private readonly float[] _pickupDistance = new float[LaneOffsets.Length];
    private float _targetX = float.NaN;
    private SceneObject? _spawnPoint;
    private bool _boxedIn;
    // How far the best way ahead is clear, m: a block far off is met by coasting, a near one by braking.
    private float _bestClear = float.PositiveInfinity;
    private float _stuckSeconds;
    private float _backingSeconds;
    private float _errorIntegral;
    private int _frame;

    /// <summary>Whether it steers at all; off, it drives straight on (a test of what a crash does).</summary>
    public bool Steers { get; set; } = true;

    /// <summary>Whether it steers for obstacles instead of around them: a run that ends in a crash soon, whatever the road holds.</summary>
    public bool SeeksObstacles { get; set; }

    /// <summary>Speed above which it lets go of the gas, km/h: fast enough for every gear, slow enough to dodge.</summary>
    public int CruiseSpeed { get; set; } = 165;

    /// <summary>The lane centre it steers for, or NaN before it has looked.</summary>
    public float TargetX => _targetX;

    protected override void OnSceneUnloaded()
    {
        _targetX = float.NaN;
        _spawnPoint = null;
        _errorIntegral = 0f;
        _stuckSeconds = 0f;
        _backingSeconds = 0f;
    }

    // Nose against a barrier (or wedged on a zombie it is too slow to knock down) with the gas held, a car stays put for
    // good; a player backs out. So does it: held still for a while, it holds the brake (which engages reverse) and steers
    // its nose back towards the road's middle, then drives on.
    private const float StuckSpeedKmh = 3f;
    private const float StuckSeconds = 2f;
    private const float BackingSeconds = 2.5f;

    private bool BackOut(MobileInput mobile, WheelDrive_Ks drive, Transform car, float roadX)
    {
        float dt = World.Time.DeltaTime;
        if (_backingSeconds > 0f)
        {
            _backingSeconds -= dt;
            mobile.OnGasInputCancelled();
            mobile.OnBrakeInputClicked();
            mobile.OnLeftButtonCancelled();
            mobile.OnRightButtonCancelled();
            // Backing up, the nose swings the way the wheels are turned from: away from the side it is stuck on.
            mobile.steeringInputMobile = car.Position.X < roadX ? -1f : 1f;
            if (_backingSeconds <= 0f) mobile.OnBrakeInputCancelled();
            return true;
        }
        _stuckSeconds = MathF.Abs(drive.currentSpeedF) < StuckSpeedKmh ? _stuckSeconds + dt : 0f;
        if (_stuckSeconds < StuckSeconds) return false;
        _stuckSeconds = 0f;
        _backingSeconds = BackingSeconds;
        _errorIntegral = 0f;
        return false;
    }

    /// <summary>Seconds its own work took in the last frame (looking along the lanes, choosing one, pressing the buttons).</summary>
    public double LastFrameSeconds { get; private set; }

    protected override void OnFrameBegin()
    {
        long start = Stopwatch.GetTimestamp();
        Drive();
        LastFrameSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void Drive()
    {
        var mobile = MobileInput.ins;
        var car = CarHolderManager.ins?.getSelectedCar();
        if (mobile == null || car == null) return;
        var drive = car.GetComponent<WheelDrive_Ks>();
        bool running = CarGameManager.ins?.gameState == CarGameManager.GameState.Running;
        if (drive == null || !running)
        {
            Release(mobile);
            return;
        }

        if (_spawnPoint == null || _spawnPoint.IsRemoved) _spawnPoint = World.Find("SpawnPoint");
        if (Steers && !SeeksObstacles && BackOut(mobile, drive, car.Transform, _spawnPoint?.Transform.Position.X ?? 0f)) return;

        // Off the gas when every way ahead is blocked close by: a slower car has longer to find a gap.
        if (drive.currentSpeed < CruiseSpeed && (!_boxedIn || drive.currentSpeed < 60)) mobile.OnGasInputClicked();
        else mobile.OnGasInputCancelled();
        // Boxed in at speed with the block near: brake for the gap to open while it steers for the least bad lane.
        if (_boxedIn && drive.currentSpeed > 60 && _bestClear < drive.currentSpeed / 3.6f * BrakeHorizonSeconds) mobile.OnBrakeInputClicked();
        else mobile.OnBrakeInputCancelled();

        if (!Steers) return;
        var t = car.Transform;
        float roadX = _spawnPoint?.Transform.Position.X ?? 0f;
        if (float.IsNaN(_targetX)) _targetX = t.Position.X;
        if (_frame++ % 2 == 0) ChooseLane(t, roadX);
        Steer(mobile, drive, t);
    }

    private void ChooseLane(Transform car, float roadX)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        if (physics == null) return;
        var position = car.Position;
        int obstacles = 1 << GameLayers.Obstacle;
        int pickups = (1 << GameLayers.Collectible) | (1 << GameLayers.Zombie);
        int traffic = 1 << GameLayers.Car;
        float best = float.NegativeInfinity;
        float bestX = _targetX;
        float currentScore = float.NegativeInfinity;
        float speed = MathF.Max(Vector3.Dot(car.Forward, VelocityOf(car)), 1f);
        for (int i = 0; i < LaneOffsets.Length; i++)
        {
            float x = roadX + LaneOffsets[i];
            var origin = new Vector3(x, position.Y + 0.3f, position.Z + 2.5f);
            _obstacleDistance[i] = physics.BoxCast(origin, ObstacleProbe, Vector3.UnitZ, Quaternion.Identity, LookAhead, obstacles, false, out var hit)
                ? hit.Distance : float.PositiveInfinity;
            _pickupDistance[i] = physics.BoxCast(origin, PickupProbe, Vector3.UnitZ, Quaternion.Identity, LookAhead, pickups, true, out var pick)
                ? pick.Distance : float.PositiveInfinity;
            // A knocked-down zombie the car will catch up with lies in its way: driving over the body lifts the car off
            // its wheels. One thrown ahead faster than the car is no obstacle yet.
            if (_pickupDistance[i] < LookAhead && pick.Collider.SceneObject.GetComponentInParent<ZombieController>() is { bDead: true } body
                && (body.GetComponent<RigidBody>()?.Velocity.Z ?? 0f) < speed)
            {
                _obstacleDistance[i] = MathF.Min(_obstacleDistance[i], pick.Distance);
                _pickupDistance[i] = float.PositiveInfinity;
            }
            // Traffic is in the way as an obstacle is, as near as the time it takes to catch it up: a car driving ahead at
            // the same speed is never reached. The probe starts clear of the car's own nose.
            var ahead = origin + new Vector3(0f, 0f, TrafficProbeStart);
            if (physics.BoxCast(ahead, TrafficProbe, Vector3.UnitZ, Quaternion.Identity, LookAhead - TrafficProbeStart, traffic, false, out var other))
            {
                float distance = other.Distance + TrafficProbeStart;
                float closing = speed - (other.Collider.SceneObject.GetComponentInParent<RigidBody>()?.Velocity.Z ?? 0f);
                float reached = closing > MinimumClosingSpeed ? distance * speed / closing : float.PositiveInfinity;
                _obstacleDistance[i] = MathF.Min(_obstacleDistance[i], MathF.Max(distance, reached));
            }
        }
        for (int i = 0; i < LaneOffsets.Length; i++)
        {
            float x = roadX + LaneOffsets[i];
            float clear = PathClearance(i, roadX, position.X, speed);
            float score = 0f;
            if (SeeksObstacles)
            {
                // The crash on purpose: the nearest obstacle ahead is the best lane.
                if (_obstacleDistance[i] < LookAhead) score += 1000f + (LookAhead - _obstacleDistance[i]) * 10f;
            }
            else
            {
                // Any obstacle on the way is worse than any clear lane; a nearer one is worse still.
                if (clear < LookAhead) score -= 1000f + (LookAhead - clear) * 10f;
                if (_pickupDistance[i] < clear && _pickupDistance[i] < LookAhead) score += 30f - _pickupDistance[i] * 0.1f;
            }
            score -= MathF.Abs(x - position.X) * 4f;
            score -= MathF.Abs(LaneOffsets[i]) * 1.5f;
            if (MathF.Abs(x - _targetX) < 0.8f) currentScore = MathF.Max(currentScore, score + 20f);
            if (score > best)
            {
                best = score;
                bestX = x;
                _bestClear = clear;
            }
        }
        // Keep the chosen lane unless another is clearly better: no dithering between equals.
        if (best > currentScore) _targetX = bestX;
        _boxedIn = best < -1000f;
    }

    /// <summary>
    /// How far the way to a lane is clear: the lane itself, and every lane the car crosses on the way there, where an
    /// obstacle counts if the car reaches it before it has moved across that lane.
    /// </summary>
    private float PathClearance(int lane, float roadX, float carX, float speed)
    {
        float clear = _obstacleDistance[lane];
        float targetX = roadX + LaneOffsets[lane];
        for (int j = 0; j < LaneOffsets.Length; j++)
        {
            float x = roadX + LaneOffsets[j];
            bool between = (x > MathF.Min(carX, targetX) - 0.8f) && (x < MathF.Max(carX, targetX) + 0.8f);
            if (!between || j == lane) continue;
            float crossSeconds = MathF.Sqrt(2f * MathF.Abs(x - carX) / MaxSidewaysAcceleration) + CrossMarginSeconds;
            if (_obstacleDistance[j] < speed * crossSeconds + CrossMarginMetres) clear = MathF.Min(clear, _obstacleDistance[j]);
        }
        return clear;
    }

    private Vector3 VelocityOf(Transform car) => car.SceneObject.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;

    private void Steer(MobileInput mobile, WheelDrive_Ks drive, Transform car)
    {
        float speed = MathF.Max(drive.currentSpeedF / 3.6f, 5f);
        var forward = car.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f) return;
        // A damped spring towards the lane: sideways acceleration = stiffness × lane error − damping × sideways speed,
        // turned into a steer angle by the bicycle model (sideways acceleration ≈ speed² / wheel base × steer angle).
        float error = _targetX - car.Position.X;
        var velocity = drive.carRigidbody?.Velocity ?? Vector3.Zero;
        // A slow integral takes out the car's own drift, which at speed is larger than a small steer corrects.
        _errorIntegral = Math.Clamp(_errorIntegral + error * World.Time.DeltaTime, -IntegralLimit, IntegralLimit);
        float accel = Math.Clamp(LaneStiffness * error + LaneIntegral * _errorIntegral - LaneDamping * velocity.X, -MaxSidewaysAcceleration, MaxSidewaysAcceleration);
        // The car's real yaw answers more slowly than the model's: a heading term keeps a shove from running away.
        float heading = MathF.Atan2(forward.X, forward.Z);
        float steer = MathF.Atan(accel * WheelBase / (speed * speed)) - HeadingGain * heading * WheelBase / speed;
        float wanted = Math.Clamp(steer * (180f / MathF.PI) / MathF.Max(drive.maxAngle, 1f), -1f, 1f);
        // The touch controls' steering value, as the on-screen wheel sets it: the buttons' fixed steps are far too
        // coarse for a car at speed.
        mobile.OnLeftButtonCancelled();
        mobile.OnRightButtonCancelled();
        mobile.steeringInputMobile = wanted;
    }

    private static void Release(MobileInput mobile)
    {
        mobile.OnGasInputCancelled();
        mobile.OnBrakeInputCancelled();
        mobile.OnLeftButtonCancelled();
        mobile.OnRightButtonCancelled();
    }
}
