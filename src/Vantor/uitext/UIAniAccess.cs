using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Vantor.UIAnimation;

/// <summary>
/// Compiled writers for keyframe tracks: a float into a field or property of a value object (into the box itself
/// for a struct, so the shared value changes), and a property set on a component. They run for every track every
/// frame, where reflection would box each float.
/// </summary>
static class UIAniAccess
{
    static readonly ConcurrentDictionary<MemberInfo, Action<object, float>> sFloat = new();
    static readonly ConcurrentDictionary<PropertyInfo, Action<object, object?>> sProperty = new();

    public static Action<object, float> FloatSetter(MemberInfo member) => sFloat.GetOrAdd(member, static m =>
    {
        var owner = m.DeclaringType!;
        var dm = new DynamicMethod("set_" + m.Name, null, [typeof(object), typeof(float)], typeof(UIAniAccess).Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        if (m is FieldInfo f)
            il.Emit(OpCodes.Stfld, f);
        else
            il.Emit(owner.IsValueType ? OpCodes.Call : OpCodes.Callvirt, ((PropertyInfo)m).SetMethod!);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, float>>();
    });

    public static Action<object, object?> PropertySetter(PropertyInfo property) => sProperty.GetOrAdd(property, static p =>
    {
        var owner = p.DeclaringType!;
        var dm = new DynamicMethod("set_" + p.Name, null, [typeof(object), typeof(object)], typeof(UIAniAccess).Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(p.PropertyType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, p.PropertyType);
        il.Emit(owner.IsValueType ? OpCodes.Call : OpCodes.Callvirt, p.SetMethod!);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object?>>();
    });
}
