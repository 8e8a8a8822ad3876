using System.Linq.Expressions;
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// A compiled call of one overload for the common shape: a static method, or an instance method of a class, whose
/// every parameter is read by value from its own stack position. Primitive arguments and results travel through
/// the translator's typed reads and pushes, so such a call boxes nothing; every other argument goes through the
/// parameter's caster exactly as the general path does. Overloads with by-reference, optional or params parameters,
/// constructors and methods of value types keep the general path.
/// </summary>
internal static class UReflectionInvoker
{
    static readonly MethodInfo kFastGetCSObj = typeof(UObjectParser).GetMethod(nameof(UObjectParser.FastGetCSObj))!;
    static readonly MethodInfo kToString = typeof(ULuaAPI).GetMethod(nameof(lua_tostring), [typeof(IntPtr), typeof(int)])!;
    static readonly MethodInfo kPushString = typeof(ULuaAPI).GetMethod(nameof(lua_pushstring), [typeof(IntPtr), typeof(string)])!;
    static readonly MethodInfo kPushAny = typeof(UObjectParser).GetMethod(nameof(UObjectParser.PushAny))!;
    static readonly MethodInfo kCastOrDefault = typeof(UReflectionInvoker).GetMethod(nameof(CastOrDefault), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo kGetFunc = typeof(UObjectParser).GetMethod(nameof(UObjectParser.TryGetGetFuncByType))!;
    static readonly MethodInfo kPushFunc = typeof(UObjectParser).GetMethod(nameof(UObjectParser.TryGetPushFuncByType))!;

    /// <summary>A caster's answer as the parameter's type; nil for a value type arrives as its zero value, as with reflection.</summary>
    static T CastOrDefault<T>(object? o) => o is T t ? t : default!;

    public static Func<IntPtr, int>? TryCompile(UObjectParser parser, MethodBase method, int start, ObjectCast[] casts)
    {
        if (method is not MethodInfo mi || mi.ContainsGenericParameters)
            return null;
        if (!mi.IsStatic && (mi.DeclaringType == null || mi.DeclaringType.IsValueType))
            return null;
        var ps = mi.GetParameters();
        if (ps.Length != casts.Length)
            return null;
        foreach (var p in ps)
            if (p.ParameterType.IsByRef || p.IsOptional || p.IsDefined(typeof(ParamArrayAttribute), false))
                return null;

        var L = Expression.Parameter(typeof(IntPtr), "L");
        var parserConst = Expression.Constant(parser);
        Expression? instance = mi.IsStatic ? null
            : Expression.Convert(Expression.Call(parserConst, kFastGetCSObj, L, Expression.Constant(1)), mi.DeclaringType!);
        var args = new Expression[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            args[i] = Read(parser, L, ps[i].ParameterType, start + i, casts[i]);
        Expression call = Expression.Call(instance, mi, args);

        Expression body;
        if (mi.ReturnType == typeof(void))
            body = Expression.Block(call, Expression.Constant(0));
        else
            body = Expression.Block(Push(parser, L, mi.ReturnType, call), Expression.Constant(1));
        return Expression.Lambda<Func<IntPtr, int>>(body, L).Compile();
    }

    static Expression Read(UObjectParser parser, ParameterExpression L, Type t, int pos, ObjectCast cast)
    {
        var at = Expression.Constant(pos);
        if (t == typeof(string))
            return Expression.Call(kToString, L, at);
        // the typed reads of the primitives are the casters of those types, without the box
        if (t.IsPrimitive && Typed(parser, kGetFunc, t) is Delegate get)
            return Expression.Invoke(Expression.Constant(get), L, at);
        var raw = Expression.Invoke(Expression.Constant(cast), L, at, Expression.Constant(null, typeof(object)));
        return Expression.Call(kCastOrDefault.MakeGenericMethod(t), raw);
    }

    static Expression Push(UObjectParser parser, ParameterExpression L, Type t, Expression value)
    {
        if (t == typeof(string))
            return Expression.Call(kPushString, L, value);
        if ((t.IsPrimitive || UObjectParser.IsPacked(t)) && Typed(parser, kPushFunc, t) is Delegate push)
            return Expression.Invoke(Expression.Constant(push), L, value);
        return Expression.Call(Expression.Constant(parser), kPushAny, L, Expression.Convert(value, typeof(object)));
    }

    /// <summary>The translator's typed read or push of the type, or null when it has none.</summary>
    static Delegate? Typed(UObjectParser parser, MethodInfo open, Type t)
    {
        var args = new object?[] { null };
        return (bool)open.MakeGenericMethod(t).Invoke(parser, args)! ? (Delegate?)args[0] : null;
    }
}
