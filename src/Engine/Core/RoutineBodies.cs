namespace Engine.Core;

/// <summary>
/// The reusable bodies of one routine of a behaviour whose runs may overlap (a gear change started while the last one
/// still waits): <see cref="Next"/> gives one that is not running, made only when every one made so far is. The first
/// is made with the list, so a behaviour that holds this in a field has its body from its creation (or its clone's).
/// </summary>
public sealed class RoutineBodies<T> where T : RoutineSteps, new()
{
    private readonly List<T> _bodies = new(2) { new T() };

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
