/*
 * Copies object trees in two ways that share their rules for fields. Clone builds new objects with
 * CopyTree, which fills the CloneMap, and only then redirects references with CopyFields.
 * TryRefill takes a removed copy with its earlier map and overwrites it through RefillTree and
 * RefillFields. Both work while the world's lifecycle is suspended, run the OnCloned hooks, apply
 * the requested pose and then wake the result. PlanOf sorts the fields of a type once and caches
 * the outcome in Plans, from which refills take compiled accessors while first clones use
 * reflection.
 */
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
    /// <summary>
    /// Static, so shared by all worlds; PlanOf reads and fills it under a lock on the dictionary
    /// itself.
    /// </summary>
    private static readonly Dictionary<Type, TypePlan> Plans = new();

    internal static SceneObject Clone(World world, SceneObject original, SceneObject? parent, Vector3 position, Quaternion rotation, bool usePose) =>
        Clone(world, original, parent, position, rotation, usePose, new CloneMap());

    internal static SceneObject Clone(World world, SceneObject original, SceneObject? parent, Vector3 position, Quaternion rotation, bool usePose, CloneMap map)
    {
        if (original.IsRemoved) throw new InvalidOperationException($"Cannot clone removed object '{original.Name}'.");
        if (parent != null && parent.World != world) throw new ArgumentException("Parent belongs to another world.", nameof(parent));
        world.SuspendLifecycle();
        SceneObject root;
        try
        {
            // The template flag comes from the new parent, not from the original: a template
            // cloned without a parent becomes an ordinary object and is added to the world's
            // roots.
            root = CopyTree(world, original.Transform, parent?.Transform, parent?.IsTemplate ?? false, map);
            if (parent == null && !root.IsTemplate) world.AddRoot(root);
            // Needs the finished map. A field on the root may point to a component of a child,
            // whose copy exists only after CopyTree has walked the whole tree.
            foreach (var (source, copy) in map.Components) CopyFields(source, copy, map);
            NotifyCloned(world, map);
            // Comes after the hooks, so OnCloned still sees the local pose copied from the source.
            if (usePose) root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            // In a finally block so that an exception while copying cannot leave the world
            // suspended.
            world.ResumeLifecycle(Array.Empty<SceneObject>());
        }
        // If the lifecycle is still suspended after the resume, an outer suspension is in force.
        // Then only the active flags are brought up to date and the tree is not woken here.
        if (!root.IsTemplate && world.LifecycleSuspended) World.RecomputeActiveFlags(root);
        else if (!root.IsTemplate) world.Wake(root);
        return root;
    }

    /// <summary>
    /// Brings a removed clone of original back as if cloned anew: the same tree, refilled from original with the map of
    /// its first cloning, so that nothing but the reused memory tells it from a fresh clone. False, and nothing touched,
    /// when the clone's tree no longer has the shape it was cloned with (a child or component added or removed since).
    /// </summary>
    internal static bool TryRefill(World world, SceneObject original, SceneObject copy, CloneMap map, SceneObject? parent, Vector3 position, Quaternion rotation, bool usePose)
    {
        if (original.IsRemoved) throw new InvalidOperationException($"Cannot clone removed object '{original.Name}'.");
        if (parent != null && parent.World != world) throw new ArgumentException("Parent belongs to another world.", nameof(parent));
        // Both tests only read. They have to stay ahead of the first write, because a false result
        // promises the caller an unchanged copy.
        if (!copy.IsRemoved || !SameShape(original.Transform, copy.Transform, map)) return false;
        world.SuspendLifecycle();
        try
        {
            RefillTree(original.Transform, copy.Transform);
            copy.Transform.AttachInitial(parent?.Transform);
            if (parent == null) world.AddRoot(copy);
            // Walks the pairs recorded at the first cloning. SameShape has just confirmed that
            // they still match both trees, so no component is missed or written to the wrong
            // partner.
            foreach (var (source, target) in map.Components) RefillFields(source, target, map);
            NotifyCloned(world, map);
            if (usePose) copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            world.ResumeLifecycle(Array.Empty<SceneObject>());
        }
        if (world.LifecycleSuspended) World.RecomputeActiveFlags(copy);
        else world.Wake(copy);
        return true;
    }

    /// <summary>
    /// Walks both trees in step and checks each pair against the map, so equal counts alone are not
    /// enough: a component that was replaced by another of the same type also fails.
    /// </summary>
    private static bool SameShape(Transform source, Transform copy, CloneMap map)
    {
        if (!map.Objects.TryGetValue(source.SceneObject, out var mapped) || mapped != copy.SceneObject) return false;
        if (source.ChildCount != copy.ChildCount) return false;
        var comps = source.SceneObject.ComponentList;
        var copies = copy.SceneObject.ComponentList;
        int live = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            // Components removed from the source have no counterpart to compare. With source
            // components A, B (removed) and C, the copy must hold exactly the copies of A and C,
            // in that order.
            if (comps[i].IsRemoved) continue;
            if (live >= copies.Count || !map.Components.TryGetValue(comps[i], out var c) || c != copies[live]) return false;
            live++;
        }
        if (live != copies.Count) return false;
        for (int i = 0; i < source.ChildCount; i++)
        {
            if (!SameShape(source.GetChild(i), copy.GetChild(i), map)) return false;
        }
        return true;
    }

    /// <summary>
    /// Relies on SameShape having passed, since it pairs children by index. The copy may have been
    /// renamed, retagged, switched off or moved in its earlier life, so each of these is set again.
    /// SurvivesSceneLoads is put to false and not taken from the source.
    /// </summary>
    private static void RefillTree(Transform source, Transform copy)
    {
        var s = source.SceneObject;
        var o = copy.SceneObject;
        o.IsRemoved = false;
        o.IsRemovalPending = false;
        o.Name = s.Name;
        o.Tag = s.Tag;
        o.Layer = s.Layer;
        o.SurvivesSceneLoads = false;
        o.SetActive(s.ActiveSelf);
        copy.LocalScale = source.LocalScale;
        copy.SetLocalPose(source.LocalPosition, source.LocalRotation);
        for (int i = 0; i < source.ChildCount; i++) RefillTree(source.GetChild(i), copy.GetChild(i));
    }

    private static void RefillFields(Component source, Component copy, CloneMap map)
    {
        var plan = PlanOf(source.GetType());
        plan.CopyPlain(source, copy);
        // The owner must be read before ResetRuntimeState, which clears it; after that the
        // SceneObject getter would throw.
        var owner = copy.SceneObject;
        copy.ResetRuntimeState();
        copy.Bind(owner);
        foreach (var f in plan.ReferenceAccessors)
        {
            var value = f.Get(source);
            // Unlike CopyFields, this also writes nulls and unchanged references, because the
            // reused copy still holds values from its earlier life and not a shallow copy of the
            // source.
            var mapped = value == null ? null : CopyValueInto(value, f.Get(copy), map);
            f.Set(copy, mapped);
        }
        if (plan.FreshFields.Length == 0) return;
        var fresh = plan.FreshPrototype(source.GetType());
        // Value fields can come from the cached prototype, since copying them shares nothing.
        plan.CopyFreshValues(fresh, copy);
        foreach (var f in plan.FreshReferenceAccessors)
        {
            var value = f.Get(fresh);
            var current = f.Get(copy);
            // Nulls, empty arrays and strings have no contents that could change, so the copy may
            // share the prototype's.
            if (value == null || value is Array { Length: 0 } || value is string) f.Set(copy, value);
            else if (current is IList list && !list.IsFixedSize && current.GetType() == value.GetType() && ((IList)value).Count == 0) list.Clear();
            else f.Set(copy, f.Get(Activator.CreateInstance(source.GetType(), nonPublic: true)!));
        }
    }

    /// <summary>As <see cref="CopyValue"/>, writing into the copy's own array or list when it has room.</summary>
    private static object? CopyValueInto(object value, object? existing, CloneMap map)
    {
        // The lengths must match exactly: a source array of 3 over an existing one of 4 falls
        // through to CopyValue and gets a new array. The reference test keeps an array from being
        // written onto itself.
        if (value is Array a && existing is Array e && !ReferenceEquals(a, e) && a.GetType() == e.GetType() && a.Length == e.Length && a.Rank == 1)
        {
            var element = a.GetType().GetElementType()!;
            if (element.IsValueType || element == typeof(string)) Array.Copy(a, e, a.Length);
            else for (int i = 0; i < a.Length; i++) e.SetValue(CopyValue(a.GetValue(i), map), i);
            return e;
        }
        // The reference test matters here, as clearing a list shared with the source would empty
        // the source too. Only List itself qualifies, not classes derived from it.
        if (value is IList source && existing is IList list && !ReferenceEquals(source, list) && value.GetType() == existing.GetType()
            && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copier = ValueListCopier(value.GetType());
            if (copier != null) copier(value, existing);
            else
            {
                list.Clear();
                for (int i = 0; i < source.Count; i++) list.Add(CopyValue(source[i], map));
            }
            return list;
        }
        return CopyValue(value, map);
    }

    /// <summary>
    /// Builds the objects and shallow component copies, parent before children, and records each
    /// pair in the map. Reference fields still point at the source's values when this returns;
    /// CopyFields redirects them.
    /// </summary>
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
            // The shallow copy brings along the source's owner and lifecycle flags. They are reset
            // before binding, or the copy would count as already created.
            cc.ResetRuntimeState();
            cc.Bind(copy);
            copy.ComponentList.Add(cc);
            map.Components[c] = cc;
        }
        for (int i = 0; i < source.ChildCount; i++) CopyTree(world, source.GetChild(i), copy.Transform, asTemplate, map);
        return copy;
    }

    /// <summary>
    /// Starts from a shallow copy, so plain fields, nulls and references that map to themselves are
    /// already right and need no write.
    /// </summary>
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
            // A new instance for each copy, so that buffers made by field initialisers are not
            // shared between clones. This includes fields marked [KeptByPool], which only a refill
            // leaves alone.
            var fresh = Activator.CreateInstance(source.GetType(), nonPublic: true)!;
            foreach (var f in plan.FreshFields) f.SetValue(copy, f.GetValue(fresh));
        }
    }

    /// <summary>
    /// Applies the rule for one value and calls itself for the elements of arrays and lists and the
    /// fields of serializable objects. Whatever matches no case, a mesh for example, is returned as
    /// it is and stays shared.
    /// </summary>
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
            // AllFields reaches into base classes, private fields included. The class needs a
            // parameterless constructor, which may be private.
            foreach (var f in PlanOf(type).AllFields) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// The shallow clone is already complete for values and strings, and arrays of more than one
    /// dimension stop there too. Otherwise each element goes through CopyValue, so an array of
    /// arrays is copied at every level.
    /// </summary>
    private static Array CopyArray(Array a, CloneMap map)
    {
        var copy = (Array)a.Clone();
        var element = a.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string) || a.Rank != 1) return copy;
        for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
        return copy;
    }

    /// <summary>
    /// Splits the delegate into its single handlers and keeps their order. With one handler on a
    /// component of the tree and one on an outside object, the first is bound to the copy and the
    /// second is reused. Handlers whose target is not a component, such as closures, and static
    /// ones are also reused.
    /// </summary>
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

    /// <summary>
    /// Framework classes are ruled out by assembly name because many, Dictionary among them, carry
    /// the attribute too; such objects stay shared. The attribute is not looked up on base classes,
    /// so a derived class must carry it itself.
    /// </summary>
    private static bool IsOwnSerializable(Type t)
    {
        if (!t.IsClass || !t.IsDefined(typeof(SerializableAttribute), false)) return false;
        var asm = t.Assembly.GetName().Name ?? "";
        return !(asm.StartsWith("System", StringComparison.Ordinal) || asm.StartsWith("Microsoft", StringComparison.Ordinal)
                 || asm == "mscorlib" || asm == "netstandard");
    }

    // Reflection's GetValue / SetValue warm up by allocating for a while; a refill must not.
    private sealed record Accessor(Func<object, object?> Get, Action<object, object?> Set)
    {
        internal static Accessor Of(FieldInfo f) => new(FieldCopier.CompileGetter(f), FieldCopier.CompileSetter(f));
    }

    /// <summary>
    /// Null results are stored as well, so the choice for a list type is made only once.
    /// </summary>
    private static readonly Dictionary<Type, Action<object, object>?> ValueListCopiers = new();

    // List<T> of values through IList would box every element; null for lists whose elements need mapping.
    private static Action<object, object>? ValueListCopier(Type listType)
    {
        lock (ValueListCopiers)
        {
            if (ValueListCopiers.TryGetValue(listType, out var copier)) return copier;
            var element = listType.GetGenericArguments()[0];
            copier = element.IsValueType || element == typeof(string)
                ? typeof(ObjectCloner).GetMethod(nameof(CopyValueList), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(element).CreateDelegate<Action<object, object>>()
                : null;
            ValueListCopiers[listType] = copier;
            return copier;
        }
    }

    /// <summary>
    /// Reached by reflection from ValueListCopier, through its name and as a private static method.
    /// Clear keeps the capacity, so AddRange allocates only when the source has outgrown the
    /// target.
    /// </summary>
    private static void CopyValueList<T>(object source, object target)
    {
        var list = (List<T>)target;
        list.Clear();
        list.AddRange((List<T>)source);
    }

    /// <summary>
    /// Sorts each field of a type into plain (copied as it is), reference (sent through CopyValue)
    /// or fresh (reset). A float is plain, a List is a reference, and a field marked [NotCloned] is
    /// fresh.
    /// </summary>
    private static TypePlan PlanOf(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var plan)) return plan;
            var all = new List<FieldInfo>();
            var refs = new List<FieldInfo>();
            var fresh = new List<FieldInfo>();
            var plain = new List<FieldInfo>();
            // Reflection does not return private fields of base classes, so each level is asked
            // for its own.
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            {
                bool engineBase = type == typeof(Component) || type == typeof(Behaviour);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    all.Add(f);
                    if (f.IsDefined(typeof(NotClonedAttribute), false))
                    {
                        // Marked fields of Component and Behaviour are left out of the fresh set
                        // because ResetRuntimeState handles them; resetting them here would also
                        // wipe the owner set by Bind.
                        if (!engineBase) fresh.Add(f);
                        continue;
                    }
                    var ft = f.FieldType;
                    if (engineBase || ft == typeof(string) || (ft.IsValueType && !ContainsReferences(ft)))
                    {
                        plain.Add(f);
                        continue;
                    }
                    refs.Add(f);
                }
            }
            // Kept fields stay in FreshFields, which first clones use, but are missing from the
            // compiled resets, which is how a refill preserves them.
            var kept = fresh.Where(f => f.IsDefined(typeof(KeptByPoolAttribute), false)).ToList();
            var reset = fresh.Except(kept).ToList();
            plan = new TypePlan(all.ToArray(), refs.ToArray(), fresh.ToArray(),
                FieldCopier.Compile(t, plain),
                FieldCopier.Compile(t, reset.Where(f => f.FieldType.IsValueType).ToList()),
                refs.Select(Accessor.Of).ToArray(),
                reset.Where(f => !f.FieldType.IsValueType).Select(Accessor.Of).ToArray());
            Plans[t] = plan;
            return plan;
        }
    }

    /// <summary>
    /// Looks at the struct's direct fields: Vector3 holds only floats and counts as plain, while a
    /// struct with a Component field goes to the reference fields.
    /// </summary>
    private static bool ContainsReferences(Type valueType) =>
        valueType.IsGenericType && valueType.GetGenericTypeDefinition() == typeof(Nullable<>)
            ? false
            : valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => f.FieldType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Transform));

    /// <param name="CopyPlain">Copies the fields a clone takes over as they are (values, strings, the enabled flag).</param>
    /// <param name="CopyFreshValues">Copies the [NotCloned] value fields from a fresh instance.</param>
    /// <param name="ReferenceAccessors">Compiled reads and writes of <paramref name="ReferenceFields"/>, for refills.</param>
    /// <param name="FreshReferenceAccessors">The [NotCloned] reference fields a refill resets.</param>
    private sealed record TypePlan(FieldInfo[] AllFields, FieldInfo[] ReferenceFields, FieldInfo[] FreshFields,
        Action<object, object> CopyPlain, Action<object, object> CopyFreshValues, Accessor[] ReferenceAccessors, Accessor[] FreshReferenceAccessors)
    {
        /// <summary>
        /// Created at the first refill that needs it; plans are cached, so one instance serves all
        /// refills of the type.
        /// </summary>
        private object? _freshPrototype;

        /// <summary>One instance as the constructor leaves it, read (never written) by refills.</summary>
        internal object FreshPrototype(Type t) => _freshPrototype ??= Activator.CreateInstance(t, nonPublic: true)!;
    }

    // Copies hear of their source only once the whole tree is copied, so a hook may look anywhere in it.
    private static void NotifyCloned(World world, CloneMap map)
    {
        foreach (var (source, copy) in map.Components)
        {
            // Caught for each component, so a failing hook is reported and the remaining copies
            // still get theirs.
            try { copy.OnCloned(source, map); }
            catch (Exception e) { world.ReportException(copy, e); }
        }
    }
}
