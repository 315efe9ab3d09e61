using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component with game logic. Call order within a world, per behaviour:
/// <list type="number">
/// <item>OnCreate, then OnEnable: at scene load for every active object in hierarchy order; at once when added or cloned at run time.</item>
/// <item>OnStart: once, before the first frame step, only while enabled.</item>
/// <item>Each frame: OnPhysicsStep for each fixed step (then the simulation and the contact callbacks OnTriggerEnter,
/// OnTriggerExit, OnCollisionEnter); OnFrameStep; timed routines resume; OnLateFrameStep.</item>
/// <item>OnDisable when it or its object is switched off (its routines stop with the object); OnRemove when removed.</item>
/// </list>
/// Removal takes effect at the end of the frame. Adds and removals made while the world iterates are applied between phases.
/// </summary>
public abstract class Behaviour : Component
{
    [NotCloned] internal bool Started;
    [NotCloned] internal bool StartQueued;

    internal void ResetBehaviourState()
    {
        Started = false;
        StartQueued = false;
    }

    protected GameTime Time => World.Time;
    protected GameRandom Random => World.Random;
    protected Log Log => World.Log;

    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnLateFrameStep() { }

    protected internal virtual void OnTriggerEnter(SceneObject other) { }
    protected internal virtual void OnTriggerExit(SceneObject other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a timed routine: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops the routine of this handle; nothing when it has ended (its record may run another routine now).</summary>
    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);
}
