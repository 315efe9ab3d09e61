namespace Engine.Core;

/// <summary>
/// A node of the scene: name, tag, layer, an active flag, a transform and components. Objects of a template are
/// detached from the scene and never run; cloning one brings a copy into the scene.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>True for the objects of a template: detached, never stepped, only cloned.</summary>
    public bool IsTemplate { get; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>Removal has been requested; the object stays readable until the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>The pool this object was taken from; its removal parks it there.</summary>
    internal ObjectPool? Pool { get; set; }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and part of the scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        !IsTemplate && !IsRemoved && _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void OnParentChanged() => World.RefreshActivation(this);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        World.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T t && !ComponentList[i].IsRemoved) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T t && !ComponentList[i].IsRemoved) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant, depth first; active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup()) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup()) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Templates are inactive by nature, but look-ups inside them (while a builder wires a template) should still work.
    private bool IsActiveForLookup() => IsTemplate ? _activeSelf : _activeInHierarchy;

    // ---- contacts (the physics layer calls these after each physics step) ----

    // Plain loops: contacts arrive every physics step while driving, and a closure per call would allocate.
    public void SendTriggerEnter(SceneObject other)
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception e) { World.ReportException(b, e); }
        }
    }

    public void SendTriggerExit(SceneObject other)
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerExit(other); }
            catch (Exception e) { World.ReportException(b, e); }
        }
    }

    public void SendCollisionEnter(Collision collision)
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { World.ReportException(b, e); }
        }
    }

    public override string ToString() => Name;
}
