using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Core;

/// <summary>
/// Copies a chosen set of instance fields from one object to another of the same type, with compiled code: reflection's
/// GetValue / SetValue would box every value field, and a pooled clone is refilled on the run's hot path.
/// </summary>
internal static class FieldCopier
{
    internal static Action<object, object> Compile(Type type, IReadOnlyList<FieldInfo> fields)
    {
        if (fields.Count == 0) return static (_, _) => { };
        var method = new DynamicMethod($"CopyFields_{type.Name}", null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    /// <summary>Reads one field (boxed when it holds a value).</summary>
    internal static Func<object, object?> CompileGetter(FieldInfo field)
    {
        var method = new DynamicMethod($"Get_{field.Name}", typeof(object), [typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    /// <summary>Writes one field.</summary>
    internal static Action<object, object?> CompileSetter(FieldInfo field)
    {
        var method = new DynamicMethod($"Set_{field.Name}", null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }
}
