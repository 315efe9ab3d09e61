/*
 * Two timers inside OnPhysicsStep pace the driving: one redraws the throttle and runs StuckCheck,
 * the other picks the waypoint and sets steering and brake. The results stay in gasInPut,
 * steeringInput and brakeInput and hold between updates, except that the brake fades on every
 * step. OnEnable has to run first, since it finds the controller, the waypoints and the spawn
 * point whose rotation StuckCheck restores.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.Garage;
using Game.Run;

namespace Game.Vehicle;

/// <summary>
/// The driver of a traffic car: follows the waypoint loop below "Waypoints", draws a light throttle several times a
/// second, brakes where a waypoint asks, and rescues itself when it faces backwards or gets stuck. All of it runs in
/// the physics step; the car's vehicle controller reads the three outputs.
/// </summary>
public sealed class AICar : Behaviour
{
    public const float WaypointReach = 8f;
    public const float StuckLimit = 5f;

    [NotCloned] public Waypoint[] wayPoints = [];
    public float waypointUpdateTime = 0.05f;
    public float aiUpdateTime = 0.1f;
    [NotCloned] public int currentWaypoint;
    [NotCloned] public float nextWaypointTime;
    [NotCloned] public float nextAIUpdateTime;
    [NotCloned] public float gasInPut;
    [NotCloned] public float steeringInput;
    [NotCloned] public float brakeInput;
    [NotCloned] public float stuckTimer;
    [NotCloned] public Vector3 lastPos;
    [NotCloned] public SceneObject? spawnPoint;
    [NotCloned] public WheelDrive_Ks? wheelDrive;
    [NotCloned] private bool _enabledOnce;

    private static bool InGarage => GarageManager.ins != null && GarageManager.ins.isGarage;

    public float getGasInput() => gasInPut;
    public float getSteeringInput() => steeringInput;
    public float getBrakeInput() => brakeInput;

    protected override void OnEnable()
    {
        // Setup runs on the first enable only, so switching the car off and on keeps its place in
        // the loop.
        if (_enabledOnce) return;
        _enabledOnce = true;
        wheelDrive = GetComponent<WheelDrive_Ks>();
        stuckTimer = 0f;
        lastPos = Transform.Position;
        initWaypoints();
        spawnPoint = World.Find("SpawnPoint");
    }

    public void initWaypoints()
    {
        if (InGarage) return;
        currentWaypoint = 0;
        var root = World.Find("Waypoints");
        wayPoints = root == null ? [] : root.GetComponentsInChildren<Waypoint>(includeInactive: false);
    }

    /// <summary>The range the throttle is drawn from at a speed (km/h): lighter once the car runs 100 km/h.</summary>
    public static (float Min, float Max) ThrottleRange(int speed) => speed >= 100 ? (0.1f, 0.4f) : (0.3f, 0.5f);

    protected override void OnPhysicsStep()
    {
        if (InGarage) return;
        float now = Time.Time;
        if (nextAIUpdateTime < now)
        {
            var (min, max) = ThrottleRange(wheelDrive?.currentSpeed ?? 0);
            gasInPut = World.Random.Range(min, max);
            StuckCheck();
            nextAIUpdateTime = now + aiUpdateTime;
        }

        // Fades the brake between waypoint updates (1, 0.9, 0.81); it has to come before the
        // return below, and a due update overwrites it.
        brakeInput *= 0.9f;
        if (nextWaypointTime > now) return;
        nextWaypointTime = now + waypointUpdateTime;
        if (wayPoints.Length == 0) return;
        if (currentWaypoint >= wayPoints.Length) currentWaypoint = 0;
        if (Vector3.Distance(Transform.Position, wayPoints[currentWaypoint].Transform.Position) < WaypointReach)
        {
            currentWaypoint++;
            if (currentWaypoint >= wayPoints.Length) currentWaypoint = 0;
        }
        var target = wayPoints[currentWaypoint];
        var q = Transform.InverseTransformPoint(target.Transform.Position);
        float length = q.Length();
        // Sideways share of the direction to the target, times 3: a target at local (3, 0, 4) is 5
        // away and gives 1.8. The result stays within -3 to 3; zero distance gives 0 instead of a
        // division by zero.
        steeringInput = length > 0f ? q.X / length * 3f : 0f;
        brakeInput = target.brakeInput;
        if (brakeInput > 0f && (wheelDrive?.currentSpeed ?? 0) < target.criticalSpeed) brakeInput = 0f;
    }

    private void StuckCheck()
    {
        var session = CarGameManager.ins;
        if (session == null || !session.isRaceStarted() || session.gameState != CarGameManager.GameState.Running) return;
        int speed = wheelDrive?.currentSpeed ?? 0;
        var spawn = spawnPoint?.Transform;
        // Backwards is judged against the spawn point's rotation, not the next waypoint.
        if (spawn != null && Rotation.Angle(Transform.Rotation, spawn.Rotation) > 170f && speed > 1)
        {
            Transform.Rotation = spawn.Rotation;
            stuckTimer = 0f;
        }
        else if (speed < 1)
        {
            // A standing car more than 2 units from the last recorded stop has made progress, so
            // the count restarts from here.
            if (Vector3.Distance(Transform.Position, lastPos) > 2f)
            {
                stuckTimer = 0f;
                lastPos = Transform.Position;
                return;
            }
            // Added once per AI update, not per physics step: with a 0.02 s step each check adds
            // 0.1, so reaching the limit takes about 50 checks without a reset.
            stuckTimer += Time.FixedDeltaTime * 5f;
            if (stuckTimer > StuckLimit && spawn != null)
            {
                Transform.Rotation = spawn.Rotation;
                var p = Transform.Position;
                // Only X comes from the spawn point, so the car keeps its height and its progress
                // along Z.
                Transform.Position = new Vector3(spawn.Position.X, p.Y, p.Z);
                stuckTimer = 0f;
            }
        }
        else
        {
            stuckTimer = 0f;
        }
    }
}
