namespace Engine.Core;

/// <summary>
/// What a scene's builder makes that comes out the same on every load of that scene (meshes, mostly): kept for the
/// next load of the same scene, so a retry builds its level from what the last load made instead of making it
/// again, and let go as soon as another scene loads. What is kept must never change once made; a key names every
/// input its content is made from.
/// </summary>
public sealed class SceneContent : WorldSystem
{
    private readonly Dictionary<object, object> _kept = new();
    private string _scene = "";

    public static SceneContent For(World world) => world.GetSystem<SceneContent>() ?? world.AddSystem(new SceneContent());

    /// <summary>Pieces kept for the current scene.</summary>
    public int Count => _kept.Count;

    /// <summary>The piece kept under key for the current scene, made (and kept) by make when there is none.</summary>
    public T GetOrMake<T>(object key, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        Follow(World.Scenes.CurrentName);
        if (_kept.TryGetValue(key, out var kept))
        {
            return kept as T ?? throw new InvalidOperationException(
                $"Scene content '{key}' is a {kept.GetType().Name}, not a {typeof(T).Name}: two kinds of content share one key.");
        }
        var made = make() ?? throw new InvalidOperationException($"Scene content '{key}' was made as nothing.");
        _kept[key] = made;
        return made;
    }

    /// <summary>Lets go of everything kept: the next load makes its content afresh.</summary>
    public void Release() => _kept.Clear();

    protected internal override void OnAttached() => World.Scenes.SceneLoaded += Follow;

    protected internal override void OnDetached() => World.Scenes.SceneLoaded -= Follow;

    // Content belongs to one scene: a load of another lets it go.
    private void Follow(string scene)
    {
        if (scene == _scene) return;
        _kept.Clear();
        _scene = scene;
    }
}
