using System.Numerics;
using Engine.Storage;

namespace Engine.Core;

/// <summary>
/// One running game world: the scene's objects, the clock, the random generator, the log, the preference store,
/// the timed routines and the systems (physics, audio, rendering, input). Headless by default; a window is a view on it.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new(UsualRoots);
    // Pooled clones come and go as roots: room for a busy level's from the start.
    private const int UsualRoots = 128;
    private readonly List<WorldSystem> _systems = new();

    public const int DefaultSeed = 12345;

    public World(SceneRegistry? scenes = null, int seed = DefaultSeed, PreferenceStore? prefs = null, Log? log = null)
    {
        Time = new GameTime();
        Random = new GameRandom(seed);
        Log = log ?? new Log();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, scenes ?? new SceneRegistry());
        Prefs = prefs ?? PreferenceStore.OpenInMemory(Log);
    }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public PreferenceStore Prefs { get; set; }
    public PlatformServices Platform { get; set; } = new();

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (!QuitRequested) Log.Info("Quit requested.");
        QuitRequested = true;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of live objects in the scene (not templates, not removed).</summary>
    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var r in _roots) n += CountTree(r.Transform);
            return n;
        }
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    // ---- systems ----

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        if (system.World != null && system.World != this) throw new InvalidOperationException("System belongs to another world.");
        system.World = this;
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t) return t;
        }
        return null;
    }

    public T RequireSystem<T>() where T : WorldSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"This world has no {typeof(T).Name}.");

    public IReadOnlyList<WorldSystem> Systems => _systems;

    /// <summary>Windowed hosts call this before each <see cref="Step"/>.</summary>
    public void PollDevices()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnPollDevices();
    }

    /// <summary>Windowed hosts call this after drawing the 3D view, inside the frame.</summary>
    public void DrawOverlays()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnDrawOverlay();
    }

    // ---- objects ----

    /// <summary>Creates an object in the scene (under parent when given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent != null && parent.World != this) throw new ArgumentException("Parent belongs to another world.", nameof(parent));
        var obj = new SceneObject(this, name, parent?.IsTemplate ?? false);
        obj.Transform.AttachInitial(parent?.Transform);
        if (parent == null && !obj.IsTemplate) _roots.Add(obj);
        RefreshActivation(obj);
        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>Creates the root of an object template: a detached tree that never runs and is only cloned.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Clones a template (or any object) into the scene at a position and rotation.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        ObjectCloner.Clone(this, original, parent, position, rotation, usePose: true);

    /// <summary>Clones keeping the original's local pose.</summary>
    public SceneObject Clone(SceneObject original, SceneObject? parent = null) =>
        ObjectCloner.Clone(this, original, parent, Vector3.Zero, Quaternion.Identity, usePose: false);

    /// <summary>Finds an active object by name, or by a path of names ("CanvasGroup/Canvas").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var r in _roots)
            {
                var found = FindActiveByName(r.Transform, nameOrPath);
                if (found != null) return found;
            }
            return null;
        }
        var first = nameOrPath[..slash];
        var rest = nameOrPath[(slash + 1)..];
        foreach (var r in _roots)
        {
            var found = FindActivePath(r.Transform, first, rest);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActiveByName(Transform t, string name)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindActiveByName(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActivePath(Transform t, string first, string rest)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == first)
        {
            var target = t.Find(rest);
            if (target != null && target.SceneObject.ActiveInHierarchy) return target.SceneObject;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindActivePath(t.GetChild(i), first, rest);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectTagged(r.Transform, tag, list);
        return list;
    }

    private static void CollectTagged(Transform t, string tag, List<SceneObject> list)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (t.SceneObject.Tag == tag) list.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i), tag, list);
    }

    /// <summary>First component of type T on an active object of the scene, in hierarchy order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.IsTemplate && !_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    public void Dispose()
    {
        Scenes.UnloadAll();
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try { _systems[i].OnDetached(); }
            catch (Exception e) { Log.Error($"{_systems[i].GetType().Name} failed to close: {e.Message}"); }
        }
        _systems.Clear();
        Prefs.Dispose();
    }
}
