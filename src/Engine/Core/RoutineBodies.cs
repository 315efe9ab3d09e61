namespace Engine.Core;

/// <summary>
/// The reusable bodies of one routine of a behaviour whose runs may overlap (a gear change started while the last one
/// still waits): <see cref="Next"/> gives one that is not running, made only when every one made so far is. The first
/// ones are made with the list, so a behaviour that holds this in a field has them from its creation (or its clone's).
/// </summary>
public sealed class RoutineBodies<T> where T : RoutineSteps, new()
{
    private readonly List<T> _bodies;

    /// <param name="made">Bodies made at once: as many as the runs that commonly overlap.</param>
    public RoutineBodies(int made = 1)
    {
        _bodies = new List<T>(Math.Max(made, 2));
        for (int i = 0; i < made; i++) _bodies.Add(new T());
    }

    public T Next()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (!_bodies[i].IsRunning) return _bodies[i];
        }
        var body = new T();
        _bodies.Add(body);
        return body;
    }
}
