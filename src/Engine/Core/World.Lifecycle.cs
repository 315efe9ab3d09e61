using System.Reflection;

namespace Engine.Core;

public sealed partial class World
{
    // Room for a busy level's behaviours and removals from the start: a list that grows while a level plays allocates.
    private const int UsualBehaviours = 256;
    private const int UsualRemovals = 64;

    private readonly List<Behaviour> _physicsSteppers = new(UsualBehaviours);
    private readonly List<Behaviour> _frameSteppers = new(UsualBehaviours);
    private readonly List<Behaviour> _lateSteppers = new(UsualBehaviours);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private List<SceneObject> _pendingRemovals = new(UsualRemovals);
    private List<Component> _pendingComponentRemovals = new();
    // The batch being removed while removal steps queue the next: swapped with the pending lists, never copied.
    private List<SceneObject> _removingObjects = new(UsualRemovals);
    private List<Component> _removingComponents = new();
    private readonly List<(SceneObject Obj, double Due)> _timedRemovals = new(UsualRemovals);
    private bool _steppersNeedCompaction;
    private int _lifecycleSuspended;

    // Sized for every behaviour type of the game: a type first seen mid-level (a pooled clone's first wake) adds no room.
    private static readonly Dictionary<Type, StepOverrides> OverrideCache = new(512);

    [Flags]
    private enum StepOverrides { None = 0, Physics = 1, Frame = 2, Late = 4 }

    /// <summary>Events of the lifecycle; tests and tools listen.</summary>
    public event Action<Behaviour, Exception>? BehaviourFailed;

    internal bool LifecycleSuspended => _lifecycleSuspended > 0;

    /// <summary>Builds objects without running their lifecycle; on dispose the new active trees wake up in hierarchy order.</summary>
    internal void SuspendLifecycle() => _lifecycleSuspended++;

    /// <summary>
    /// Only the call that brings the depth to zero wakes anything. Roots passed to an inner call
    /// are not remembered, so the outermost call must include them.
    /// </summary>
    internal void ResumeLifecycle(IEnumerable<SceneObject> rootsToWake)
    {
        _lifecycleSuspended--;
        if (_lifecycleSuspended > 0) return;
        foreach (var r in rootsToWake)
        {
            if (!r.IsRemoved) Wake(r);
        }
    }

    /// <summary>Runs the creation and enable steps of a tree built while the lifecycle was suspended, in hierarchy order.</summary>
    internal void Wake(SceneObject root)
    {
        // Flags are settled for the whole tree before the first step runs, so an OnCreate that
        // looks at a descendant sees its computed state.
        RecomputeActiveFlags(root);
        WakeTree(root);
    }

    internal static void RecomputeActiveFlags(SceneObject obj)
    {
        obj.SetActiveInHierarchyFlag(obj.ComputeActiveInHierarchy());
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RecomputeActiveFlags(children[i].SceneObject);
    }

    private void WakeTree(SceneObject obj)
    {
        // Components under an inactive object stay uncreated until RefreshActivation finds the
        // object active.
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        // Count is read again on each pass, so a component added by a step is visited too. A
        // repeated refresh does nothing, since Created and EnableCalled are already set.
        for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].SceneObject);
    }

    internal void AttachComponent(SceneObject obj, Component c)
    {
        if (obj.IsRemoved) throw new InvalidOperationException($"Cannot add a component to removed object '{obj.Name}'.");
        c.Bind(obj);
        obj.ComponentList.Add(c);
        RefreshComponent(c);
    }

    /// <summary>Recomputes whether obj and its subtree are active, running enable and disable steps as they change.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        bool now = obj.ComputeActiveInHierarchy();
        // An unchanged state ends the descent here, leaving the subtree untouched.
        if (now == obj.ActiveInHierarchy) return;
        if (_lifecycleSuspended > 0)
        {
            // Building: keep the flags true so look-ups work; the lifecycle runs when the build wakes the tree.
            RecomputeActiveFlags(obj);
            return;
        }
        obj.SetActiveInHierarchyFlag(now);
        if (!now) Routines.StopAllOf(obj);
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].SceneObject);
    }

    /// <summary>
    /// Brings one component in line with its object's state; calling it again without a change has
    /// no effect. Each flag is set before its step runs, so a nested refresh from inside that step
    /// cannot run it twice. Example: a component with Enabled false on an active object gets
    /// OnCreate but not OnEnable; enabling it later and refreshing runs OnEnable alone.
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        if (_lifecycleSuspended > 0 || c.IsRemoved) return;
        var obj = c.SceneObject;
        if (obj.IsTemplate) return;
        if (!c.Created && obj.ActiveInHierarchy)
        {
            c.Created = true;
            if (c is Behaviour b) RegisterSteppers(b);
            Invoke(c, static x => x.OnCreate());
            if (c.IsRemoved) return;
        }
        // Computed after OnCreate, so a component that disables itself there gets no OnEnable.
        bool shouldBeEnabled = c.Created && obj.ActiveInHierarchy && c.Enabled && !c.IsRemoved;
        if (shouldBeEnabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            // StartQueued prevents a second entry when a behaviour is disabled and enabled again
            // before RunStarts; Started prevents one afterwards.
            if (c is Behaviour b && !b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
            Invoke(c, static x => x.OnEnable());
        }
        else if (!shouldBeEnabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
    }

    private void RegisterSteppers(Behaviour b)
    {
        var o = OverridesOf(b.GetType());
        if ((o & StepOverrides.Physics) != 0) _physicsSteppers.Add(b);
        if ((o & StepOverrides.Frame) != 0) _frameSteppers.Add(b);
        if ((o & StepOverrides.Late) != 0) _lateSteppers.Add(b);
    }

    private static StepOverrides OverridesOf(Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out var o)) return o;
            o = StepOverrides.None;
            if (Overrides(t, nameof(Behaviour.OnPhysicsStep))) o |= StepOverrides.Physics;
            if (Overrides(t, nameof(Behaviour.OnFrameStep))) o |= StepOverrides.Frame;
            if (Overrides(t, nameof(Behaviour.OnLateFrameStep))) o |= StepOverrides.Late;
            OverrideCache[t] = o;
            return o;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // GetBaseDefinition leads back to the virtual method on Behaviour, so an unrelated method
        // that merely hides the name does not count. An override inherited from an intermediate
        // class does count, as its DeclaringType is not Behaviour.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    // ---- removal ----

    /// <summary>Removes the object and its children at the end of this frame; it stays readable until then.</summary>
    public void Remove(SceneObject? obj)
    {
        if (obj == null || obj.IsRemoved || obj.IsRemovalPending) return;
        if (obj.IsTemplate) return;
        // Marks the object so that repeated calls queue it once.
        obj.IsRemovalPending = true;
        _pendingRemovals.Add(obj);
    }

    /// <summary>Removes the object after the given seconds of game time.</summary>
    public void Remove(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsRemoved || obj.IsTemplate) return;
        if (delaySeconds <= 0f) { Remove(obj); return; }
        // An object may hold several timers. The earliest one due removes it, and the leftovers
        // are dropped when ProcessRemovals finds it removed.
        _timedRemovals.Add((obj, Time.GameTimePrecise + delaySeconds));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Remove(Component? c)
    {
        if (c == null || c.IsRemoved) return;
        // The same component can be queued twice; RemoveComponentNow skips it the second time.
        _pendingComponentRemovals.Add(c);
    }

    public int PendingTimedRemovals => _timedRemovals.Count;

    private void ProcessRemovals()
    {
        if (_timedRemovals.Count > 0)
        {
            // The margin absorbs rounding in the clock: a removal due at 2.5 still happens when
            // the time reads 2.4999995.
            double now = Time.GameTimePrecise + 1e-6;
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = _timedRemovals.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _timedRemovals[i];
                if (obj.IsRemoved) { _timedRemovals.RemoveAt(i); continue; }
                if (due <= now)
                {
                    _timedRemovals.RemoveAt(i);
                    Remove(obj);
                }
            }
        }
        // Removal steps may remove more; loop until settled.
        while (_pendingRemovals.Count > 0 || _pendingComponentRemovals.Count > 0)
        {
            if (_pendingComponentRemovals.Count > 0)
            {
                (_removingComponents, _pendingComponentRemovals) = (_pendingComponentRemovals, _removingComponents);
                for (int i = 0; i < _removingComponents.Count; i++) RemoveComponentNow(_removingComponents[i]);
                _removingComponents.Clear();
            }
            if (_pendingRemovals.Count > 0)
            {
                (_removingObjects, _pendingRemovals) = (_pendingRemovals, _removingObjects);
                for (int i = 0; i < _removingObjects.Count; i++) RemoveNow(_removingObjects[i]);
                _removingObjects.Clear();
            }
        }
        if (_steppersNeedCompaction)
        {
            _physicsSteppers.RemoveAll(static b => b.IsRemoved);
            _frameSteppers.RemoveAll(static b => b.IsRemoved);
            _lateSteppers.RemoveAll(static b => b.IsRemoved);
            _steppersNeedCompaction = false;
        }
    }

    /// <summary>
    /// OnDisable runs before the component is marked removed, OnRemove after. OnRemove is skipped
    /// for a component that was never created, and the component leaves its object's list last.
    /// </summary>
    private void RemoveComponentNow(Component c)
    {
        if (c.IsRemoved) return;
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
        c.IsRemoved = true;
        if (c is Behaviour b) { Routines.StopAll(b); _steppersNeedCompaction = true; }
        if (c.Created) Invoke(c, static x => x.OnRemove());
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>Removes an object and its subtree now: disable steps, then removal steps, then detaches it.</summary>
    internal void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        // Marked first, so a nested call for the same object returns at once. If RefreshActivation
        // then finds the tree turned inactive, disable steps run across the subtree before
        // RemoveTree begins the removal steps.
        obj.IsRemoved = true;
        RefreshActivation(obj);
        RemoveTree(obj);
        obj.Transform.DetachFromParentForRemoval();
        if (obj.Transform.Parent == null) _roots.Remove(obj);
        if (obj.Pool != null)
        {
            ForgetTimedRemovals(obj);
            // Parking comes last, after the removal steps have run and the object is detached.
            obj.Pool.Park(obj);
        }
    }

    // A parked object comes back as a new clone: an old timed removal must not reach it.
    private void ForgetTimedRemovals(SceneObject obj)
    {
        for (int i = _timedRemovals.Count - 1; i >= 0; i--)
        {
            if (_timedRemovals[i].Obj == obj) _timedRemovals.RemoveAt(i);
        }
    }

    /// <summary>
    /// Handles an object's own components before its children. Removed components stay in
    /// ComponentList, which keeps the index loop steady, and any still enabled get OnDisable here.
    /// </summary>
    private void RemoveTree(SceneObject obj)
    {
        obj.IsRemoved = true;
        obj.SetActiveInHierarchyFlag(false);
        Routines.StopAllOf(obj);
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            if (c.EnableCalled)
            {
                c.EnableCalled = false;
                Invoke(c, static x => x.OnDisable());
            }
            c.IsRemoved = true;
            if (c is Behaviour) _steppersNeedCompaction = true;
            if (c.Created) Invoke(c, static x => x.OnRemove());
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A pooled clone removed with its parent stays with that parent's removed tree: its pool lets it go.
            child.Pool?.Forget(child);
            RemoveTree(child);
        }
    }

    // ---- safe invocation ----

    internal void Invoke(Component c, Action<Component> call)
    {
        // A throwing step is reported and the caller carries on. Because flags are set beforehand,
        // a failed OnCreate is not retried and OnEnable can still follow.
        try { call(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component c, Exception e)
    {
        Log.Error($"{e.GetType().Name} in {c.GetType().Name} on '{SafeName(c)}': {e.Message}\n{e.StackTrace}");
        // Other components are only logged. An exception thrown by a listener is not caught here.
        if (c is Behaviour b) BehaviourFailed?.Invoke(b, e);
    }

    private static string SafeName(Component c)
    {
        // Reading the name can itself throw; the fallback lets the original exception still be
        // reported.
        try { return c.Name; }
        catch (InvalidOperationException) { return "?"; }
    }
}
