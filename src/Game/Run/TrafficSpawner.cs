using System.Numerics;
using Engine.Core;
using Game.Cameras;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// Once the player's car is on the road: makes the player car's sounds, points the race camera at its hood and wheel
/// mounts, and puts <see cref="Count"/> traffic cars (the showroom's traffic copies of the car models, each with its
/// driver) on the route ahead, each joining the route at the next waypoint in front of it.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public int Count;
    public float RouteX;
    public float FirstCarAhead = 70f;
    public float CarSpacing = 45f;
    [NotCloned] public List<WheelDrive_Ks> Cars = new();
    [NotCloned] private bool _done;

    protected override void OnFrameStep()
    {
        if (_done) return;
        var holder = CarHolderManager.ins;
        var player = holder?.getSelectedCar();
        if (holder == null || player == null) return;
        _done = true;
        var drive = player.GetComponent<WheelDrive_Ks>();
        drive?.initSounds();
        var rig = RaceCamera.ins;
        if (rig != null)
        {
            rig.hoodCam ??= player.Transform.Find("Cameras/HoodCam")?.SceneObject;
            rig.wheelCam ??= player.Transform.Find("Cameras/WheelCam")?.SceneObject;
        }
        for (int i = 0; i < Count; i++) Spawn(holder, player, i);
    }

    private void Spawn(CarHolderManager holder, SceneObject player, int index)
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
        var p = player.Transform.Position;
        car.Transform.SetPositionAndRotation(new Vector3(RouteX, p.Y, p.Z + FirstCarAhead + index * CarSpacing), player.Transform.Rotation);
        var drive = car.GetComponent<WheelDrive_Ks>()!;
        drive.initSounds();
        var ai = car.GetComponent<AICar>() ?? car.AddComponent<AICar>();
        ai.lastPos = car.Transform.Position;
        ai.currentWaypoint = FirstWaypointAhead(ai.wayPoints, car.Transform);
        Cars.Add(drive);
    }

    /// <summary>The route starts at the first tile; a car placed further along joins it at the next point ahead.</summary>
    public static int FirstWaypointAhead(Waypoint[] route, Transform car)
    {
        for (int i = 0; i < route.Length; i++)
        {
            if (car.InverseTransformPoint(route[i].Transform.Position).Z > AICar.WaypointReach) return i;
        }
        return 0;
    }
}
