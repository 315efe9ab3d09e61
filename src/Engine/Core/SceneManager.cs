using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Loads scenes. A load requested during a frame happens at the start of the next frame: every object of the
/// current scene is removed (except those that survive scene loads), the builder runs, then the new objects wake
/// up in hierarchy order.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private SceneDefinition? _pending;

    internal SceneManager(World world, SceneRegistry registry)
    {
        _world = world;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }
    public string CurrentName { get; private set; } = "";
    public int CurrentIndex { get; private set; } = -1;
    public bool IsLoadPending => _pending != null;

    /// <summary>Milliseconds the last load took (unload, build and wake-up).</summary>
    public double LastLoadMilliseconds { get; private set; }

    public event Action<string>? SceneLoaded;

    /// <summary>Requests a load by name; false (with an error line) when no scene has that name.</summary>
    public bool Load(string name)
    {
        if (!Registry.TryGet(name, out var scene))
        {
            _world.Log.Error($"Scene '{name}' does not exist. Known scenes: {string.Join(", ", Registry.Names)}.");
            return false;
        }
        _pending = scene;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (!Registry.TryGet(buildIndex, out var scene))
        {
            _world.Log.Error($"No scene has build index {buildIndex}.");
            return false;
        }
        _pending = scene;
        return true;
    }

    public void Restart()
    {
        if (CurrentName.Length > 0) Load(CurrentName);
    }

    /// <summary>Loads at once, outside a frame (start-up and tests).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        ApplyPendingLoad();
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var scene = _pending;
        _pending = null;
        LoadScene(scene);
    }

    // Kept apart from ApplyPendingLoad: its closure would otherwise be allocated on every frame.
    private void LoadScene(SceneDefinition scene)
    {
        var watch = Stopwatch.StartNew();

        UnloadAll();
        CurrentName = scene.Name;
        CurrentIndex = scene.BuildIndex;

        var before = new HashSet<SceneObject>(_world.Roots);
        _world.SuspendLifecycle();
        try
        {
            scene.Build(_world);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Scene '{scene.Name}' failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            var fresh = _world.Roots.Where(r => !before.Contains(r)).ToList();
            _world.ResumeLifecycle(fresh);
        }
        LastLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
        _world.Log.Info($"Scene '{scene.Name}' loaded in {LastLoadMilliseconds:F1} ms.");
        SceneLoaded?.Invoke(scene.Name);
    }

    /// <summary>
    /// Removes every object that does not survive scene loads; what they saved on the way out is committed (a brief,
    /// bounded wait) before the next scene starts.
    /// </summary>
    public void UnloadAll()
    {
        var doomed = _world.Roots.Where(r => !r.SurvivesSceneLoads).ToList();
        foreach (var r in doomed) _world.RemoveNow(r);
        foreach (var s in _world.Systems) s.OnSceneUnloaded();
        _world.Prefs.Settle();
    }
}
