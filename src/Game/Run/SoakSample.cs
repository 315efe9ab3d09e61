using Engine.Core;
using Engine.Physics;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// What a long run keeps alive at one moment: the figures that must stay flat over a soak (scene objects, live timed
/// routines, physics colliders, managed memory after a full collection) and the skid-mark ring, whose slots are fixed and whose drawn
/// segments can never outgrow them. The session state and the car's speed (km/h) show a run that stopped moving.
/// </summary>
public readonly record struct SoakSample(
    double GameSeconds,
    int Objects,
    int Routines,
    int Colliders,
    long ManagedBytesAfterCollection,
    int SkidRingSlots,
    int SkidSegments,
    int SkidMeshVertices,
    int Restarts,
    CarGameManager.GameState? State,
    int CarSpeed)
{
    /// <summary>Takes the figures now. Collects garbage fully first, so call it between frames and not too often.</summary>
    public static SoakSample Take(World world)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        var skids = SkidmarksManager.ins;
        return new SoakSample(
            world.Time.GameTimePrecise,
            world.ObjectCount,
            world.Routines.Count,
            world.GetSystem<PhysicsWorld>()?.ColliderCount ?? 0,
            managed,
            skids?.skidmarks.Length ?? 0,
            skids?.SegmentCount ?? 0,
            skids?.Mesh?.VertexCount ?? 0,
            world.GetSystem<RunRestarter>()?.Restarts ?? 0,
            CarGameManager.ins?.gameState,
            Garage.CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>()?.currentSpeed ?? 0);
    }
}
