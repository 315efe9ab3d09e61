namespace Engine.UI;

/// <summary>
/// A list of listeners a widget calls when something happens (a click, a value change). Serializable so that a
/// cloned widget gets its own list, with listeners on components of the cloned tree re-bound to their copies.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        if (_listeners.Count == 1) { _listeners[0](); return; }
        // A listener may add or remove listeners; call the ones present when the event fired.
        foreach (var listener in _listeners.ToArray()) listener();
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value (a slider's value, a toggle's state).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        if (_listeners.Count == 1) { _listeners[0](value); return; }
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}
