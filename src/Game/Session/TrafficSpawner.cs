using Engine.Core;
using Game.Garage;
using Game.Vehicle;

namespace Game.Session;

/// <summary>
/// Brings the level's traffic cars to life once the scene has started, as the showroom's traffic copy does for the
/// cars it makes (engine started, sounds made, flames hidden), joins each to the route where it stands, and makes the
/// player car's sounds.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public List<WheelDrive_Ks> cars = new();

    protected override void OnStart()
    {
        var player = CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>();
        if (player != null)
        {
            player.initSounds();
            player.hideExhaustFlame();
        }
        foreach (var car in cars)
        {
            if (car.SceneObject.IsRemoved) continue;
            car.isAI = true;
            if (car.runEngineAtAwake) car.startEngine();
            car.initSounds();
            car.hideExhaustFlame();
            var ai = car.GetComponent<AICar>();
            if (ai != null) ai.currentWaypoint = FirstWaypointAhead(ai.wayPoints, car.Transform);
        }
    }

    /// <summary>The route starts at the first tile; a car placed further along joins it at the next point ahead.</summary>
    public static int FirstWaypointAhead(Waypoint[] route, Engine.Core.Transform car)
    {
        for (int i = 0; i < route.Length; i++)
        {
            if (car.InverseTransformPoint(route[i].Transform.Position).Z > AICar.WaypointReach) return i;
        }
        return 0;
    }
}
