using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Lua-callable functions built at run time for types without a generated wrapper: constructors, methods and
/// events. Built on first request and kept as long as the translator.
/// </summary>
public class UMethodWrapsCache
{
    readonly UObjectParser mParser;
    readonly UObjectChecker mObjChecker;
    readonly UObjectCaster mObjCaster;
    readonly Dictionary<Type, lua_CSFunction> mConstructorCache = new();
    readonly Dictionary<Type, Dictionary<string, lua_CSFunction>> mMethodsCache = new();
    readonly Dictionary<Type, lua_CSFunction> mDelegateCache = new();

    public UMethodWrapsCache(UObjectParser parser, UObjectChecker objChecker, UObjectCaster objCaster)
    {
        mParser = parser;
        mObjChecker = objChecker;
        mObjCaster = objCaster;
    }

    internal static string NativeError(Exception e)
    {
        e = Unwrap(e);
        return kNativeExceptionPrefix + e.Message + ",stack:" + e.StackTrace;
    }

    /// <summary>The member's own exception when reflection wrapped it.</summary>
    internal static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;

    public lua_CSFunction? GetConstructorWrap(Type type)
    {
        if (mConstructorCache.TryGetValue(type, out var fn))
            return fn;
        var ctors = type.GetConstructors();
        if (ctors.Length > 0 && !type.IsAbstract)
        {
            var wrap = GenMethodWrap(type, ".ctor", ctors);
            lua_CSFunction call = wrap.Call;
            if (type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            {
                fn = L =>
                {
                    if (lua_gettop(L) != 1)
                        return call(L);
                    mParser.PushAny(L, Activator.CreateInstance(type));
                    return 1;
                };
            }
            else
            {
                fn = call;
            }
        }
        else if (type.IsValueType)
        {
            fn = L =>
            {
                mParser.PushAny(L, Activator.CreateInstance(type));
                return 1;
            };
        }
        else
        {
            return null;
        }
        mConstructorCache[type] = fn;
        return fn;
    }

    Dictionary<string, lua_CSFunction> MethodsOf(Type type)
    {
        if (!mMethodsCache.TryGetValue(type, out var map))
            mMethodsCache[type] = map = new Dictionary<string, lua_CSFunction>();
        return map;
    }

    public lua_CSFunction? GetMethodWrapInCache(Type type, string methodName)
        => mMethodsCache.TryGetValue(type, out var map) && map.TryGetValue(methodName, out var fn) ? fn : null;

    public lua_CSFunction? GetMethodWrap(Type type, string methodName)
    {
        var map = MethodsOf(type);
        if (map.TryGetValue(methodName, out var fn))
            return fn;
        var members = type.GetMember(methodName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.IgnoreCase);
        if (members.Length == 0 || members[0].MemberType != MemberTypes.Method)
            return null;
        fn = GenMethodWrap(type, methodName, members).Call;
        map[methodName] = fn;
        return fn;
    }

    public lua_CSFunction? GetDelegateWrap(Type type)
    {
        if (!typeof(Delegate).IsAssignableFrom(type))
            return null;
        if (mDelegateCache.TryGetValue(type, out var fn))
            return fn;
        var invoke = type.GetMethod("Invoke");
        if (invoke == null)
            return null;
        fn = GenMethodWrap(type, type.ToString(), [invoke]).Call;
        mDelegateCache[type] = fn;
        return fn;
    }

    public lua_CSFunction GetEventWrap(Type type, string eventName)
    {
        var map = MethodsOf(type);
        if (map.TryGetValue(eventName, out var fn))
            return fn;
        var ev = type.GetEvent(eventName, BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)
            ?? throw new InvalidOperationException(type.Name + " has no event named: " + eventName);
        var add = ev.GetAddMethod(true);
        var remove = ev.GetRemoveMethod(true);
        bool isStatic = (add ?? remove)?.IsStatic ?? false;
        int start = isStatic ? 0 : 1;
        Type handler = ev.EventHandlerType!;
        fn = L =>
        {
            object? obj = null;
            if (!isStatic)
            {
                obj = mParser.GetObject(L, 1, type);
                if (obj == null)
                    return luaL_error(L, "invalid #1, needed:" + type);
            }
            try
            {
                object? d = mParser.GetObject(L, start + 2, handler);
                if (d == null)
                    return luaL_error(L, "invalid #" + (start + 2) + ", needed:" + handler);
                if (luaex_is_eq_str(L, start + 1, "+"))
                {
                    if (add == null)
                        return luaL_error(L, "no add for event " + eventName);
                    add.Invoke(obj, [d]);
                }
                else if (luaex_is_eq_str(L, start + 1, "-"))
                {
                    if (remove == null)
                        return luaL_error(L, "no remove for event " + eventName);
                    remove.Invoke(obj, [d]);
                }
                else
                {
                    return luaL_error(L, "invalid #" + (start + 1) + ", needed: '+' or '-'" + handler);
                }
                return 0;
            }
            catch (Exception e)
            {
                return luaL_error(L, kNativeExceptionPrefix + e + ",stack:" + e.StackTrace);
            }
        };
        map[eventName] = fn;
        return fn;
    }

    public UMethodWrap GenMethodWrap(Type type, string methodName, IEnumerable<MemberInfo> methodBases)
    {
        var overloads = new List<UOverloadMethodWrap>();
        foreach (var member in methodBases)
        {
            if (member is not MethodBase mb)
                continue;
            if (mb is MethodInfo mi && mi.IsGenericMethodDefinition)
            {
                if (!TryMakeGenericMethod(ref mi))
                    continue;
                mb = mi;
            }
            if (!Invocable(mb))
                continue;
            var o = new UOverloadMethodWrap(mParser, type, mb);
            o.Init(mObjChecker, mObjCaster);
            overloads.Add(o);
        }
        return new UMethodWrap(methodName, overloads);
    }

    /// <summary>Reflection cannot box by-reference-only values or pointers, so such overloads are left out.</summary>
    static bool Invocable(MethodBase mb)
    {
        static bool Bad(Type t)
        {
            if (t.IsByRef)
                t = t.GetElementType()!;
            return t.IsByRefLike || t.IsPointer || t.IsFunctionPointer || t.ContainsGenericParameters;
        }
        if (mb is MethodInfo mi && (Bad(mi.ReturnType) || mi.ReturnType.IsByRef))
            return false;
        foreach (var p in mb.GetParameters())
            if (Bad(p.ParameterType))
                return false;
        return true;
    }

    public static bool TryMakeGenericMethod(ref MethodInfo method)
    {
        try
        {
            var args = method.GetGenericArguments();
            var constraints = new Type[args.Length];
            for (int i = 0; i < args.Length; i++)
            {
                var cs = args[i].GetGenericParameterConstraints();
                if (cs.Length == 0 || !cs[0].IsClass)
                    return false;
                constraints[i] = cs[0];
            }
            method = method.MakeGenericMethod(constraints);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
