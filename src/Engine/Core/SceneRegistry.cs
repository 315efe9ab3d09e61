namespace Engine.Core;

/// <summary>The scenes the game knows, by name and build index; each is built in code.</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> _scenes = new();

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Registers a scene; its build index is its position in the registry.</summary>
    public SceneRegistry Add(string name, Action<World> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        if (TryGet(name, out _)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        _scenes.Add(new SceneDefinition(name, _scenes.Count, build));
        return this;
    }

    public bool TryGet(string name, out SceneDefinition scene)
    {
        foreach (var s in _scenes)
        {
            if (s.Name == name) { scene = s; return true; }
        }
        scene = null!;
        return false;
    }

    public bool TryGet(int index, out SceneDefinition scene)
    {
        if (index >= 0 && index < _scenes.Count) { scene = _scenes[index]; return true; }
        scene = null!;
        return false;
    }

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);
}

public sealed record SceneDefinition(string Name, int BuildIndex, Action<World> Build);
