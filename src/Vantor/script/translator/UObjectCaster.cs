using System.Collections;
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

public delegate object? ObjectCast(IntPtr L, int idx, object? target);

/// <summary>
/// Conversions of Lua values to native values, one caster per wanted type. Fixed entries cover primitives, text,
/// bytes and the handle types; any other type gets one made from its kind on first request, kept for the
/// translator's life.
/// </summary>
public partial class UObjectCaster
{
    readonly UObjectParser mParser;
    readonly Dictionary<Type, ObjectCast> mCasterMap = new();

    public UObjectCaster(UObjectParser parser)
    {
        mParser = parser;
        // numbers convert checked: what does not fit is an argument error, nil reads 0; narrow types keep the low bits
        mCasterMap[typeof(char)] = (L, i, _) => unchecked((char)luaex_checkinteger(L, i, "char"));
        mCasterMap[typeof(sbyte)] = (L, i, _) => unchecked((sbyte)luaex_checkinteger(L, i, "sbyte"));
        mCasterMap[typeof(byte)] = (L, i, _) => unchecked((byte)luaex_checkinteger(L, i, "byte"));
        mCasterMap[typeof(short)] = (L, i, _) => unchecked((short)luaex_checkinteger(L, i, "short"));
        mCasterMap[typeof(ushort)] = (L, i, _) => unchecked((ushort)luaex_checkinteger(L, i, "ushort"));
        mCasterMap[typeof(int)] = (L, i, _) => luaex_checkint(L, i);
        mCasterMap[typeof(uint)] = (L, i, _) => luaex_checkuint(L, i);
        mCasterMap[typeof(long)] = (L, i, _) => luaex_checkint64(L, i);
        mCasterMap[typeof(ulong)] = (L, i, _) => luaex_checkuint64(L, i);
        mCasterMap[typeof(double)] = (L, i, _) => luaex_checknumber(L, i);
        mCasterMap[typeof(float)] = (L, i, _) => (float)luaex_checknumber(L, i);
        mCasterMap[typeof(decimal)] = (L, i, _) => { mParser.Get(L, i, out decimal d); return d; };
        mCasterMap[typeof(bool)] = (L, i, _) => lua_toboolean(L, i);
        mCasterMap[typeof(string)] = (L, i, _) => lua_tostring(L, i);
        mCasterMap[typeof(object)] = GetObject;
        mCasterMap[typeof(byte[])] = (L, i, _) => lua_type(L, i) == ELuaTypes.LUA_TSTRING ? lua_tobytes(L, i) : mParser.SafeGetCSObj(L, i) as byte[];
        mCasterMap[typeof(IntPtr)] = (L, i, _) => lua_touserdata(L, i);
        mCasterMap[typeof(ULuaTable)] = (L, i, _) => GetHandle<ULuaTable>(L, i, ELuaTypes.LUA_TTABLE);
        mCasterMap[typeof(ULuaFunction)] = (L, i, _) => GetHandle<ULuaFunction>(L, i, ELuaTypes.LUA_TFUNCTION);
    }

    public void AddCaster(Type type, ObjectCast caster) => mCasterMap[type] = caster;

    public ObjectCast GetCaster(Type type)
    {
        if (type.IsByRef)
            type = type.GetElementType()!;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (mCasterMap.TryGetValue(type, out var c))
            return c;
        c = GenCaster(type);
        mCasterMap[type] = c;
        return c;
    }

    T? GetHandle<T>(IntPtr L, int i, ELuaTypes kind) where T : ULuaBase
    {
        ELuaTypes t = lua_type(L, i);
        if (t == ELuaTypes.LUA_TUSERDATA)
            return mParser.SafeGetCSObj(L, i) as T;
        if (t != kind)
            return null;
        lua_pushvalue(L, i);
        int r = luaL_ref(L);
        return (T)(ULuaBase)(typeof(T) == typeof(ULuaTable) ? new ULuaTable(r, mParser.Env) : new ULuaFunction(r, mParser.Env));
    }

    /// <summary>The natural native value of a Lua value: integers as long, floats as double, tables and functions as handles.</summary>
    object? GetObject(IntPtr L, int i, object? target)
    {
        switch (lua_type(L, i))
        {
            case ELuaTypes.LUA_TBOOLEAN:
                return lua_toboolean(L, i);
            case ELuaTypes.LUA_TNUMBER:
                return lua_isinteger(L, i) ? (object)lua_toint64(L, i) : lua_tonumber(L, i);
            case ELuaTypes.LUA_TSTRING:
                return lua_tostring(L, i);
            case ELuaTypes.LUA_TTABLE:
                return GetHandle<ULuaTable>(L, i, ELuaTypes.LUA_TTABLE);
            case ELuaTypes.LUA_TFUNCTION:
                return GetHandle<ULuaFunction>(L, i, ELuaTypes.LUA_TFUNCTION);
            case ELuaTypes.LUA_TUSERDATA:
                return mParser.SafeGetCSObj(L, i);
            default:
                return null;
        }
    }

    ObjectCast GenCaster(Type type)
    {
        ObjectCast exact = (L, i, _) =>
        {
            if (lua_type(L, i) != ELuaTypes.LUA_TUSERDATA)
                return null;
            object? o = mParser.SafeGetCSObj(L, i);
            return o != null && type.IsInstanceOfType(o) ? o : null;
        };
        if (UObjectParser.IsPacked(type))
            return (L, i, t) => lua_type(L, i) is ELuaTypes.LUA_TTABLE || luaex_tostruct(L, i) != IntPtr.Zero ? mParser.GetPackedAny(L, i, type) : exact(L, i, t);
        if (typeof(Delegate).IsAssignableFrom(type))
            return (L, i, t) => exact(L, i, t) ?? (lua_type(L, i) == ELuaTypes.LUA_TFUNCTION ? mParser.CreateDelegateBridge(L, type, i) : null);
        if (type.IsInterface)
            return (L, i, t) => exact(L, i, t) ?? (lua_type(L, i) == ELuaTypes.LUA_TTABLE ? mParser.CreateInterfaceBridge(L, type, i) : null);
        if (type.IsEnum)
            return (L, i, t) => exact(L, i, t) ?? lua_type(L, i) switch
            {
                ELuaTypes.LUA_TSTRING => Enum.Parse(type, lua_tostring(L, i)!),
                ELuaTypes.LUA_TNUMBER => Enum.ToObject(type, luaex_tointeger(L, i)),
                _ => throw new InvalidCastException("invalid value for enum " + type),
            };
        if (type.IsArray)
            return (L, i, t) => exact(L, i, t) ?? (lua_type(L, i) == ELuaTypes.LUA_TTABLE ? ToArray(L, i, type, t) : null);
        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
            return (L, i, t) => exact(L, i, t) ?? (lua_type(L, i) == ELuaTypes.LUA_TTABLE ? ToList(L, i, type, t) : null);
        if (type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type))
            return (L, i, t) => exact(L, i, t) ?? (lua_type(L, i) == ELuaTypes.LUA_TTABLE ? ToDictionary(L, i, type, t) : null);
        if ((type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null) || type.IsValueType)
            return (L, i, t) => exact(L, i, t) ?? (lua_type(L, i) == ELuaTypes.LUA_TTABLE ? ToRecord(L, i, type, t) : null);
        return exact;
    }

    static int Absolute(IntPtr L, int idx) => idx > 0 ? idx : lua_gettop(L) + idx + 1;

    object ToArray(IntPtr L, int idx, Type type, object? target)
    {
        int len = (int)luaex_objlen(L, idx);
        int top = lua_gettop(L);
        idx = Absolute(L, idx);
        Type elem = type.GetElementType()!;
        var array = target as Array ?? Array.CreateInstance(elem, len);
        if (!lua_checkstack(L, 1))
            throw new InvalidOperationException("stack overflow while cast to Array");
        var cast = GetCaster(elem);
        for (int i = 0; i < len && i < array.Length; i++)
        {
            luaex_rawgeti(L, idx, i + 1);
            try
            {
                array.SetValue(cast(L, top + 1, null), i);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
        return array;
    }

    object ToList(IntPtr L, int idx, Type type, object? target)
    {
        var list = target as IList ?? (IList)Activator.CreateInstance(type)!;
        int n = (int)luaex_objlen(L, idx);
        int top = lua_gettop(L);
        idx = Absolute(L, idx);
        if (!lua_checkstack(L, 1))
            throw new InvalidOperationException("stack overflow while cast to IList");
        Type elem = type.GetGenericArguments()[0];
        var cast = GetCaster(elem);
        for (int i = 0; i < n; i++)
        {
            luaex_rawgeti(L, idx, i + 1);
            try
            {
                if (!mParser.Assignable(L, top + 1, elem))
                    continue;
                if (target != null && i < list.Count)
                    list[i] = cast(L, top + 1, list[i]);
                else
                    list.Add(cast(L, top + 1, null));
            }
            finally
            {
                lua_settop(L, top);
            }
        }
        return list;
    }

    object ToDictionary(IntPtr L, int idx, Type type, object? target)
    {
        var dict = target as IDictionary ?? (IDictionary)Activator.CreateInstance(type)!;
        int top = lua_gettop(L);
        idx = Absolute(L, idx);
        var args = type.GetGenericArguments();
        var keyCast = GetCaster(args[0]);
        var valueCast = GetCaster(args[1]);
        lua_pushnil(L);
        if (!lua_checkstack(L, 1))
        {
            lua_settop(L, top);
            throw new InvalidOperationException("stack overflow while cast to IDictionary");
        }
        try
        {
            while (lua_next(L, idx) != 0)
            {
                if (mParser.Assignable(L, top + 1, args[0]) && mParser.Assignable(L, top + 2, args[1]))
                {
                    object? key = keyCast(L, top + 1, null);
                    if (key != null)
                        dict[key] = valueCast(L, top + 2, dict.Contains(key) ? dict[key] : null);
                }
                lua_settop(L, top + 1);
            }
        }
        finally
        {
            lua_settop(L, top);
        }
        return dict;
    }

    object ToRecord(IntPtr L, int idx, Type type, object? target)
    {
        object obj = target ?? Activator.CreateInstance(type)!;
        int top = lua_gettop(L);
        idx = Absolute(L, idx);
        if (!lua_checkstack(L, 1))
            throw new InvalidOperationException("stack overflow while cast to " + type);
        // instance fields only: a table never writes a static field of the type
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly && !type.IsValueType)
                continue;
            lua_pushstring(L, field.Name);
            lua_rawget(L, idx);
            try
            {
                if (lua_isnil(L, top + 1))
                    continue;
                Type ft = field.FieldType;
                object? current = target != null && !ft.IsPrimitive && ft != typeof(string) ? field.GetValue(obj) : null;
                field.SetValue(obj, GetCaster(ft)(L, top + 1, current));
            }
            catch (Exception e)
            {
                throw new InvalidOperationException("exception in tran " + field.Name + ", msg=" + e.Message, e);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
        return obj;
    }
}
