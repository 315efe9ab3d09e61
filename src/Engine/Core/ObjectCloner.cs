using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of an object tree. Every component is copied field by field: values and strings as they are; references
/// to objects, transforms and components inside the tree point to the copies; arrays and lists are copied with their
/// elements treated the same way; instances of the game's own [Serializable] classes are copied deeply; delegates bound
/// to a component of the tree are re-bound to its copy; shared resources (meshes, materials, clips) stay shared, and
/// renderers make their own material instances. Fields marked [NotCloned] start fresh.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, TypePlan> Plans = new();

    internal static SceneObject Clone(World world, SceneObject original, SceneObject? parent, Vector3 position, Quaternion rotation, bool usePose)
    {
        if (original.IsRemoved) throw new InvalidOperationException($"Cannot clone removed object '{original.Name}'.");
        if (parent != null && parent.World != world) throw new ArgumentException("Parent belongs to another world.", nameof(parent));
        var map = new CloneMap();
        world.SuspendLifecycle();
        SceneObject root;
        try
        {
            root = CopyTree(world, original.Transform, parent?.Transform, parent?.IsTemplate ?? false, map);
            if (parent == null && !root.IsTemplate) world.AddRoot(root);
            foreach (var (source, copy) in map.Components) CopyFields(source, copy, map);
            foreach (var (source, copy) in map.Components)
            {
                try { copy.OnCloned(source, map); }
                catch (Exception e) { world.ReportException(copy, e); }
            }
            if (usePose) root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            world.ResumeLifecycle(Array.Empty<SceneObject>());
        }
        if (!root.IsTemplate && world.LifecycleSuspended) World.RecomputeActiveFlags(root);
        else if (!root.IsTemplate) world.Wake(root);
        return root;
    }

    private static SceneObject CopyTree(World world, Transform source, Transform? parent, bool asTemplate, CloneMap map)
    {
        var s = source.SceneObject;
        var copy = new SceneObject(world, s.Name, asTemplate) { Tag = s.Tag, Layer = s.Layer };
        copy.SetActive(s.ActiveSelf);
        copy.Transform.AttachInitial(parent);
        copy.Transform.LocalScale = source.LocalScale;
        copy.Transform.SetLocalPose(source.LocalPosition, source.LocalRotation);
        map.Objects[s] = copy;
        foreach (var c in s.ComponentList)
        {
            if (c.IsRemoved) continue;
            var cc = c.ShallowCopy();
            cc.ResetRuntimeState();
            cc.Bind(copy);
            copy.ComponentList.Add(cc);
            map.Components[c] = cc;
        }
        for (int i = 0; i < source.ChildCount; i++) CopyTree(world, source.GetChild(i), copy.Transform, asTemplate, map);
        return copy;
    }

    private static void CopyFields(object source, object copy, CloneMap map)
    {
        var plan = PlanOf(source.GetType());
        foreach (var f in plan.ReferenceFields)
        {
            var value = f.GetValue(source);
            if (value == null) continue;
            var mapped = CopyValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
        if (plan.FreshFields.Length > 0)
        {
            var fresh = Activator.CreateInstance(source.GetType(), nonPublic: true)!;
            foreach (var f in plan.FreshFields) f.SetValue(copy, f.GetValue(fresh));
        }
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject o: return map.Map(o);
            case Transform t: return map.Map(t);
            case Component c: return map.Map(c);
            case Delegate d: return RebindDelegate(d, map);
            case Array a: return CopyArray(a, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (IsOwnSerializable(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in PlanOf(type).AllFields) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    private static Array CopyArray(Array a, CloneMap map)
    {
        var copy = (Array)a.Clone();
        var element = a.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string) || a.Rank != 1) return copy;
        for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
        return copy;
    }

    private static Delegate? RebindDelegate(Delegate d, CloneMap map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            var target = p.Target is Component c && map.Components.TryGetValue(c, out var mapped) ? mapped : p.Target;
            var rebound = ReferenceEquals(target, p.Target) ? p : Delegate.CreateDelegate(p.GetType(), target, p.Method);
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }

    private static bool IsOwnSerializable(Type t)
    {
        if (!t.IsClass || !t.IsDefined(typeof(SerializableAttribute), false)) return false;
        var asm = t.Assembly.GetName().Name ?? "";
        return !(asm.StartsWith("System", StringComparison.Ordinal) || asm.StartsWith("Microsoft", StringComparison.Ordinal)
                 || asm == "mscorlib" || asm == "netstandard");
    }

    private static TypePlan PlanOf(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var plan)) return plan;
            var all = new List<FieldInfo>();
            var refs = new List<FieldInfo>();
            var fresh = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            {
                bool engineBase = type == typeof(Component) || type == typeof(Behaviour);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    all.Add(f);
                    if (f.IsDefined(typeof(NotClonedAttribute), false))
                    {
                        if (!engineBase) fresh.Add(f);
                        continue;
                    }
                    if (engineBase) continue;
                    var ft = f.FieldType;
                    if (ft == typeof(string) || (ft.IsValueType && !ContainsReferences(ft))) continue;
                    refs.Add(f);
                }
            }
            plan = new TypePlan(all.ToArray(), refs.ToArray(), fresh.ToArray());
            Plans[t] = plan;
            return plan;
        }
    }

    private static bool ContainsReferences(Type valueType) =>
        valueType.IsGenericType && valueType.GetGenericTypeDefinition() == typeof(Nullable<>)
            ? false
            : valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => f.FieldType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Transform));

    private sealed record TypePlan(FieldInfo[] AllFields, FieldInfo[] ReferenceFields, FieldInfo[] FreshFields);
}
