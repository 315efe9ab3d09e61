using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Clones of one template that are reused instead of rebuilt. A clone taken from the pool is removed as any object is
/// (disable and removal steps, routines stopped, gone from the scene at the end of the frame); the removal parks it
/// here, and the next take refills it from the template and brings it back through creation, enable and start, with
/// its fields, [NotCloned] fields, children, pose and physics bodies exactly as a fresh clone's. Game code must not
/// keep using an object after removing it: once taken again, that reference is the new clone.
/// </summary>
public sealed class ObjectPool
{
    private static readonly ConditionalWeakTable<SceneObject, ObjectPool> Pools = new();

    private readonly World _world;
    private readonly Stack<SceneObject> _parked = new();
    private readonly Dictionary<SceneObject, CloneMap> _maps = new(ReferenceEqualityComparer.Instance);

    private ObjectPool(World world, SceneObject template)
    {
        _world = world;
        Template = template;
    }

    public SceneObject Template { get; }

    /// <summary>Removed clones waiting to be taken again.</summary>
    public int ParkedCount => _parked.Count;

    /// <summary>The pool of a template, made on first use; it lives as long as the template.</summary>
    public static ObjectPool Of(SceneObject template)
    {
        if (template.IsRemoved) throw new InvalidOperationException($"Cannot pool clones of removed object '{template.Name}'.");
        return Pools.GetValue(template, static t => new ObjectPool(t.World, t));
    }

    /// <summary>As <see cref="World.Clone(SceneObject, Vector3, Quaternion, SceneObject?)"/>, reusing a removed clone when one is parked.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation, SceneObject? parent = null) => Take(parent, position, rotation, usePose: true);

    /// <summary>As <see cref="World.Clone(SceneObject, SceneObject?)"/>, reusing a removed clone when one is parked.</summary>
    public SceneObject Take(SceneObject? parent = null) => Take(parent, Vector3.Zero, Quaternion.Identity, usePose: false);

    private SceneObject Take(SceneObject? parent, Vector3 position, Quaternion rotation, bool usePose)
    {
        while (_parked.Count > 0)
        {
            var copy = _parked.Pop();
            var map = _maps[copy];
            if (ObjectCloner.TryRefill(_world, Template, copy, map, parent, position, rotation, usePose)) return copy;
            // Changed shape since it was cloned: it stays removed, and the pool forgets it.
            Forget(copy);
        }
        var fresh = new CloneMap();
        var clone = ObjectCloner.Clone(_world, Template, parent, position, rotation, usePose, fresh);
        if (!clone.IsTemplate)
        {
            clone.Pool = this;
            _maps[clone] = fresh;
        }
        return clone;
    }

    /// <summary>
    /// Clones the template until count clones are parked, without running any of their steps: the cost of building
    /// them moves to the scene's start, and a take later only refills one.
    /// </summary>
    public void Prewarm(int count)
    {
        while (_parked.Count < count)
        {
            var map = new CloneMap();
            SceneObject clone;
            _world.SuspendLifecycle();
            try
            {
                clone = ObjectCloner.Clone(_world, Template, null, Vector3.Zero, Quaternion.Identity, usePose: false, map);
                if (clone.IsTemplate) return;
                var systems = _world.Systems;
                for (int i = 0; i < systems.Count; i++) systems[i].OnPrewarmed(clone);
                _world.RemoveRoot(clone);
                MarkUnbornRemoved(clone);
            }
            finally
            {
                _world.ResumeLifecycle(Array.Empty<SceneObject>());
            }
            clone.Pool = this;
            _maps[clone] = map;
            _parked.Push(clone);
        }
    }

    // As removal leaves a tree, for one that never ran: nothing was created, so there is nothing to disable or remove.
    private static void MarkUnbornRemoved(SceneObject obj)
    {
        obj.IsRemoved = true;
        obj.SetActiveInHierarchyFlag(false);
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++) comps[i].IsRemoved = true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkUnbornRemoved(children[i].SceneObject);
    }

    internal void Forget(SceneObject copy)
    {
        _maps.Remove(copy);
        copy.Pool = null;
    }

    /// <summary>The world calls this once a clone of this pool has been removed as a whole.</summary>
    internal void Park(SceneObject copy)
    {
        if (!_maps.ContainsKey(copy)) return;
        _parked.Push(copy);
    }
}
