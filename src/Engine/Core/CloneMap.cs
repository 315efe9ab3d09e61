namespace Engine.Core;

/// <summary>Maps the objects and components of a cloned tree to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<SceneObject, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object inside the cloned tree, or the object itself when it lies outside.</summary>
    public SceneObject Map(SceneObject obj) => Objects.TryGetValue(obj, out var copy) ? copy : obj;

    public Transform Map(Transform t) => Map(t.SceneObject).Transform;

    public T Map<T>(T component) where T : Component =>
        Components.TryGetValue(component, out var copy) ? (T)copy : component;

    public bool Contains(SceneObject obj) => Objects.ContainsKey(obj);
}
