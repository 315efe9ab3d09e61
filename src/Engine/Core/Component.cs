namespace Engine.Core;

/// <summary>
/// A part of a scene object. Lifecycle, in order:
/// creation (OnCreate, once, when the object is first active in the scene), enable (OnEnable, each time it becomes
/// active and enabled), disable (OnDisable), removal (OnRemove, once). Components need a parameterless constructor:
/// templates are cloned field by field.
/// </summary>
public abstract class Component
{
    [NotCloned] private SceneObject? _sceneObject;
    private bool _enabled = true;
    [NotCloned] internal bool Created;
    [NotCloned] internal bool EnableCalled;
    [NotCloned] internal bool IsRemoved;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetRuntimeState()
    {
        _sceneObject = null;
        Created = false;
        EnableCalled = false;
        IsRemoved = false;
        if (this is Behaviour b) b.ResetBehaviourState();
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the scene, and not removed.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnRemove() { }

    /// <summary>Runs on a fresh clone after its fields were copied from the source and before its creation step.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }
}

/// <summary>Runtime state that cloning must not copy (the clone starts with the field's default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// A [NotCloned] buffer that a pooled clone keeps when it is taken again, instead of starting from the field's default:
/// only for storage whose contents its owner never shows past its own (reset) count.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptByPoolAttribute : Attribute { }
