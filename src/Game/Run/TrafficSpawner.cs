using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Cameras;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// Once the player's car is on the road: makes the player car's sounds, points the race camera at its hood and wheel
/// mounts, and puts <see cref="Count"/> traffic cars (the showroom's traffic copies of the car models, each with its
/// driver) around the player: one coming up from behind, the rest on the road ahead about <see cref="CarGap"/> apart,
/// each on one of the route's <see cref="RouteLoops"/> lane loops, joining it at the nearest waypoint in front. Traffic
/// the player has left far behind comes back on the road ahead, out of sight, and traffic that has run far ahead of a
/// slower player comes back behind it, so the player keeps meeting cars.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    /// <summary>A car this far behind a faster player goes ahead, out of sight beyond the fog.</summary>
    public const float LeftBehind = 250f;
    /// <summary>A car this far ahead of a slower player goes behind it, to catch up and overtake.</summary>
    public const float RunAhead = 650f;
    public const float PlaceAhead = 440f;
    public const float PlaceBehind = 160f;
    /// <summary>Room a placed car keeps to any other traffic car in its lane.</summary>
    public const float PlacementRoom = 30f;
    private const float SameLane = 3f;
    private const float RoadEndMargin = 40f;
    private const float FallenBelow = 5f;
    /// <summary>The farthest ahead the run starts with traffic: closer gaps when the level's would reach further.</summary>
    public const float FarthestStart = 600f;
    public const float FirstCarBehind = 80f;

    public int Count;
    public float FirstCarAhead = 80f;
    public float CarGap = 100f;
    /// <summary>The traffic's speed, km/h: each car's top speed, and the speed a car put back on the road is given.</summary>
    public float SpeedKmh = 100f;
    /// <summary>The route's loops, one lane each, laid one after another below "Waypoints" with the same number of points.</summary>
    public int RouteLoops = 1;
    [NotCloned] public List<WheelDrive_Ks> Cars = new();
    [NotCloned] private bool _done;
    [NotCloned] private SceneObject? _player;
    [NotCloned] private WheelDrive_Ks? _playerDrive;

    protected override void OnFrameStep()
    {
        if (_done)
        {
            KeepTrafficAround();
            return;
        }
        var holder = CarHolderManager.ins;
        var player = holder?.getSelectedCar();
        if (holder == null || player == null) return;
        _done = true;
        _player = player;
        _playerDrive = player.GetComponent<WheelDrive_Ks>();
        _playerDrive?.initSounds();
        var rig = RaceCamera.ins;
        if (rig != null)
        {
            rig.hoodCam ??= player.Transform.Find("Cameras/HoodCam")?.SceneObject;
            rig.wheelCam ??= player.Transform.Find("Cameras/WheelCam")?.SceneObject;
        }
        float ahead = FirstCarAhead;
        float gap = Count > 2 ? MathF.Min(CarGap, (FarthestStart - FirstCarAhead) / (Count - 2) / 1.2f) : CarGap;
        var (rear, _) = RoadSpan();
        float cruise = SpeedKmh / 3.6f;
        for (int i = 0; i < Count; i++)
        {
            // One car comes up from behind and overtakes while the player gets going; the others are on the road ahead.
            // The first ahead is still on its way up to speed and the rest run at the traffic's speed: none is faster
            // than the car in front of it, so no car catches up with another and they keep their gaps.
            if (i == 0 && Count > 1)
            {
                Spawn(holder, player, i, MathF.Max(-FirstCarBehind, rear - player.Transform.Position.Z), cruise, 0);
                continue;
            }
            // The nearest two share the right-hand lane, clear of the player's start; the rest take the loops in turn.
            Spawn(holder, player, i, ahead, i == 1 ? cruise * 0.5f : cruise, Math.Max(0, i - 1) % Math.Max(1, RouteLoops));
            // Gaps vary around the level's, so the cars do not run as an evenly spaced column.
            ahead += gap * World.Random.Range(0.6f, 1.4f);
        }
    }

    private void Spawn(CarHolderManager holder, SceneObject player, int index, float ahead, float speed, int loop)
    {
        int models = holder.cars.Length;
        if (models == 0) return;
        int carIndex = index % models;
        var model = holder.cars[carIndex].physicalCar?.GetComponent<WheelDrive_Ks>();
        // Traffic is already on its way when the run starts: no starter whirr from every car at once.
        var startClip = model?.engineStartClip;
        if (model != null) model.engineStartClip = null;
        int before = holder.aiCars.Count;
        holder.createAICar(carIndex);
        if (model != null) model.engineStartClip = startClip;
        if (holder.aiCars.Count == before) return;

        var car = holder.aiCars[^1].physicalCar!;
        var drive = car.GetComponent<WheelDrive_Ks>()!;
        drive.initSounds();
        KeepToTrafficSpeed(drive);
        var ai = car.GetComponent<AICar>() ?? car.AddComponent<AICar>();
        var p = player.Transform.Position;
        Place(ai, loop, p.Z + ahead, p.Y, player.Transform.Rotation, speed);
        Cars.Add(drive);
    }

    /// <summary>
    /// The traffic copy's top speed becomes the traffic's: its engine stops pulling there, as a car driven at a steady
    /// pace would. (Holding the speed with the brakes instead blinked every car's brake lights several times a second.)
    /// </summary>
    private void KeepToTrafficSpeed(WheelDrive_Ks drive)
    {
        float upgraded = drive.getUpgradedEngineForTopSpeed();
        if (upgraded <= 0f || drive.topSpeed <= 0) return;
        drive.topSpeed = Math.Max(1, (int)MathF.Round(SpeedKmh * drive.topSpeed / upgraded));
    }

    /// <summary>Puts a traffic car on one of the route's loops at a distance along the road, moving at the given speed (m/s).</summary>
    private void Place(AICar ai, int loop, float z, float y, Quaternion rotation, float speed)
    {
        var t = ai.Transform;
        var (from, length) = LoopRange(ai.wayPoints.Length, loop);
        t.SetPositionAndRotation(new Vector3(RouteXNear(ai.wayPoints, from, length, z, t.Position.X), y, z), rotation);
        ai.lastPos = t.Position;
        ai.stuckTimer = 0f;
        ai.currentWaypoint = FirstWaypointAhead(ai.wayPoints, t, from, length);
        var drive = ai.wheelDrive ?? ai.GetComponent<WheelDrive_Ks>();
        var body = drive?.carRigidbody ?? ai.GetComponent<RigidBody>();
        if (body == null) return;
        body.Velocity = t.Forward * speed;
        body.AngularVelocity = Vector3.Zero;
        // The wheels roll with the car: a wheel standing still under a moving car would skid.
        foreach (var wheel in drive?.m_Wheels ?? [])
        {
            if (wheel.Radius > 0f) wheel.RotationSpeed = speed / wheel.Radius * (180f / MathF.PI);
        }
    }

    private void KeepTrafficAround()
    {
        var player = _player;
        if (player == null || player.IsRemoved) return;
        // Once the run has ended the road is no longer laid: traffic rolls on, and no fresh car drives into the zombies
        // around the crashed car (each knock-down still pays into the wallet).
        if (CarGameManager.ins?.gameState != CarGameManager.GameState.Running) return;
        var p = player.Transform.Position;
        float playerSpeed = _playerDrive?.currentSpeedF ?? 0f;
        var (rear, front) = RoadSpan();
        for (int i = 0; i < Cars.Count; i++)
        {
            var drive = Cars[i];
            if (drive.SceneObject.IsRemoved) continue;
            var ai = drive.GetComponent<AICar>();
            if (ai == null) continue;
            var at = drive.Transform.Position;
            float along = at.Z - p.Z;
            // Off the end of the road or over the rail: it comes back as if left behind.
            bool fell = at.Y < p.Y - FallenBelow;
            float z;
            bool goesAhead = fell || (along < -LeftBehind && playerSpeed > drive.currentSpeedF);
            if (!goesAhead && along <= RunAhead) continue;
            int loop = World.Random.Range(0, Math.Max(1, RouteLoops));
            if (goesAhead)
            {
                z = FreeSpot(ai, loop, p.Z + PlaceAhead + World.Random.Range(0f, CarGap), 1f);
            }
            else
            {
                // Behind the player only where the road is laid; otherwise back into the fog ahead.
                float behind = p.Z - PlaceBehind - World.Random.Range(0f, CarGap * 0.5f);
                z = playerSpeed < drive.currentSpeedF && behind > rear ? FreeSpot(ai, loop, behind, -1f) : FreeSpot(ai, loop, p.Z + PlaceAhead, 1f);
            }
            Place(ai, loop, Math.Clamp(z, rear, front), p.Y, player.Transform.Rotation, SpeedKmh / 3.6f);
        }
    }

    // The stretch of laid road a car may be put on, a little inside both of its ends.
    private static (float Rear, float Front) RoadSpan()
    {
        var tiles = RoadGenerator.ins?.tiles;
        if (tiles == null || tiles.Count == 0) return (float.NegativeInfinity, float.PositiveInfinity);
        return (tiles[0].Transform.Position.Z + RoadEndMargin, tiles[^1].Transform.Position.Z + RoadGenerator.DefaultTileLength - RoadEndMargin);
    }

    // The first place from z on (moving the given way) where no other traffic car in the route's lane there is too close.
    private float FreeSpot(AICar ai, int loop, float z, float direction)
    {
        var (from, length) = LoopRange(ai.wayPoints.Length, loop);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            float x = RouteXNear(ai.wayPoints, from, length, z, ai.Transform.Position.X);
            bool taken = false;
            for (int i = 0; i < Cars.Count && !taken; i++)
            {
                var other = Cars[i].Transform.Position;
                if (Cars[i].SceneObject == ai.SceneObject) continue;
                taken = MathF.Abs(other.Z - z) < PlacementRoom && MathF.Abs(other.X - x) < SameLane;
            }
            if (!taken) return z;
            z += direction * PlacementRoom;
        }
        return z;
    }

    /// <summary>The waypoints of one lane loop: the route holds <see cref="RouteLoops"/> of them of equal length, one after another.</summary>
    private (int From, int Length) LoopRange(int routeLength, int loop)
    {
        int loops = Math.Max(1, RouteLoops);
        int length = routeLength / loops;
        return length == 0 ? (0, routeLength) : (Math.Clamp(loop, 0, loops - 1) * length, length);
    }

    /// <summary>Where across the road a stretch of the route runs at a distance along it: the x of its waypoint nearest that z.</summary>
    public static float RouteXNear(Waypoint[] route, int from, int length, float z, float fallback)
    {
        float best = float.PositiveInfinity;
        float x = fallback;
        for (int i = from; i < from + length && i < route.Length; i++)
        {
            var w = route[i].Transform.Position;
            float d = MathF.Abs(w.Z - z);
            if (d < best)
            {
                best = d;
                x = w.X;
            }
        }
        return x;
    }

    /// <summary>The route's nearest point ahead of the car, where it joins the route; the ring's order wraps with the road, so the nearest is not always the first.</summary>
    public static int FirstWaypointAhead(Waypoint[] route, Transform car) => FirstWaypointAhead(route, car, 0, route.Length);

    /// <summary>The nearest point ahead of the car among a stretch of the route (one lane's loop).</summary>
    public static int FirstWaypointAhead(Waypoint[] route, Transform car, int from, int length)
    {
        int best = from;
        float nearest = float.PositiveInfinity;
        for (int i = from; i < from + length && i < route.Length; i++)
        {
            float z = car.InverseTransformPoint(route[i].Transform.Position).Z;
            if (z > AICar.WaypointReach && z < nearest)
            {
                nearest = z;
                best = i;
            }
        }
        return best;
    }
}
