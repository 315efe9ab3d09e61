using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Garage;
using Game.Vehicle;

namespace Game.Session;

/// <summary>
/// A scripted player for tests, demos and benchmarks. It presses the same on-screen buttons a player would (gas, left,
/// right through <see cref="MobileInput"/>): it holds the gas up to a cruising speed and steers for the lane that
/// looks best ahead, judged by box casts along every lane: obstacles are avoided, coins and zombies are aimed for.
/// It survives scene loads (it is a world system) and drives whichever car is the player's.
/// </summary>
public sealed class Autopilot : WorldSystem
{
    /// <summary>Lane centres it may steer for, across the spawn point's x (the road's middle).</summary>
    public static readonly float[] LaneOffsets = [-6.5f, -4.9f, -3.2f, -1.6f, 0f, 1.6f, 3.2f, 4.9f, 6.5f];

    private const float LookAhead = 120f;
    private const float WheelBase = 2.55f;
    private const float SteerDeadBand = 0.03f;
    private static readonly Vector3 ObstacleProbe = new(1.25f, 0.5f, 0.5f);
    private static readonly Vector3 PickupProbe = new(0.9f, 1.2f, 0.5f);

    private readonly float[] _obstacleDistance = new float[LaneOffsets.Length];
    private readonly float[] _pickupDistance = new float[LaneOffsets.Length];
    private float _targetX = float.NaN;
    private int _frame;

    /// <summary>Whether it steers at all; off, it drives straight on (a test of what a crash does).</summary>
    public bool steers { get; set; } = true;

    /// <summary>Speed above which it lets go of the gas, km/h.</summary>
    public int cruiseSpeed { get; set; } = 150;

    /// <summary>The lane centre it steers for, or NaN before it has looked.</summary>
    public float targetX => _targetX;

    protected override void OnSceneUnloaded() => _targetX = float.NaN;

    protected override void OnFrameBegin()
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

        if (drive.currentSpeed < cruiseSpeed) mobile.OnGasInputClicked();
        else mobile.OnGasInputCancelled();

        if (!steers) return;
        var t = car.Transform;
        float roadX = World.Find("SpawnPoint")?.Transform.Position.X ?? 0f;
        if (float.IsNaN(_targetX)) _targetX = t.Position.X;
        if (_frame++ % 2 == 0) ChooseLane(t, roadX);
        Steer(mobile, drive, t);
    }

    private void ChooseLane(Transform car, float roadX)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        if (physics == null) return;
        var position = car.Position;
        int obstacles = 1 << Layers.Obstacle;
        int pickups = (1 << Layers.Collectible) | (1 << Layers.Zombie);
        float best = float.NegativeInfinity;
        float bestX = _targetX;
        float currentScore = float.NegativeInfinity;
        for (int i = 0; i < LaneOffsets.Length; i++)
        {
            float x = roadX + LaneOffsets[i];
            var origin = new Vector3(x, position.Y + 0.3f, position.Z + 2.5f);
            _obstacleDistance[i] = physics.BoxCast(origin, ObstacleProbe, Vector3.UnitZ, Quaternion.Identity, LookAhead, obstacles, false, out var hit)
                ? hit.Distance : float.PositiveInfinity;
            _pickupDistance[i] = physics.BoxCast(origin, PickupProbe, Vector3.UnitZ, Quaternion.Identity, LookAhead, pickups, true, out var pick)
                ? pick.Distance : float.PositiveInfinity;
        }
        for (int i = 0; i < LaneOffsets.Length; i++)
        {
            float x = roadX + LaneOffsets[i];
            // A lane is only as clear as its neighbours let the car get there: a car changing lanes sweeps them.
            float clear = _obstacleDistance[i];
            float score = 0f;
            if (clear < LookAhead) score -= 2000f - clear * 10f;
            if (_pickupDistance[i] < clear && _pickupDistance[i] < LookAhead) score += 60f - _pickupDistance[i] * 0.2f;
            score -= MathF.Abs(x - position.X) * 3f;
            score -= MathF.Abs(LaneOffsets[i]) * 1.5f;
            if (MathF.Abs(x - _targetX) < 0.8f) currentScore = MathF.Max(currentScore, score + 25f);
            if (score > best)
            {
                best = score;
                bestX = x;
            }
        }
        // Keep the chosen lane unless another is clearly better: no dithering between equals.
        if (best > currentScore) _targetX = bestX;
    }

    private void Steer(MobileInput mobile, WheelDrive_Ks drive, Transform car)
    {
        float speed = MathF.Max(drive.currentSpeedF / 3.6f, 0f);
        float lookAhead = MathF.Max(10f, speed * 0.8f);
        var position = car.Position;
        var forward = car.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        var aim = new Vector3(_targetX, position.Y, position.Z + lookAhead) - position;
        aim.Y = 0f;
        aim = Vector3.Normalize(aim);
        // Pure pursuit: the steer angle whose arc passes through the aim point.
        float sinAlpha = forward.X * aim.Z - forward.Z * aim.X;
        sinAlpha = -sinAlpha;
        float steerDegrees = MathF.Atan(2f * WheelBase * sinAlpha / lookAhead) * (180f / MathF.PI);
        float wanted = Math.Clamp(steerDegrees / MathF.Max(drive.maxAngle, 1f), -1f, 1f);
        float now = mobile.steeringInputMobile;
        if (wanted > now + SteerDeadBand)
        {
            mobile.OnLeftButtonCancelled();
            mobile.OnRightButtonClicked();
        }
        else if (wanted < now - SteerDeadBand)
        {
            mobile.OnRightButtonCancelled();
            mobile.OnLeftButtonClicked();
        }
        else
        {
            mobile.OnLeftButtonCancelled();
            mobile.OnRightButtonCancelled();
        }
    }

    private static void Release(MobileInput mobile)
    {
        mobile.OnGasInputCancelled();
        mobile.OnLeftButtonCancelled();
        mobile.OnRightButtonCancelled();
    }
}
