using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

public delegate object? ObjectCast(IntPtr L, int idx, object? target);

/// <summary>
/// Conversions of Lua values to native values, one caster per wanted type, made on first request.
/// Covers primitives, strings, byte arrays, enumerations, objects and the natural value of any Lua value.
/// </summary>
public class UObjectCaster
{
    readonly UObjectParser mParser;
    readonly Dictionary<Type, ObjectCast> mCasters = new();

    public UObjectCaster(UObjectParser parser)
    {
        mParser = parser;
        mCasters[typeof(object)] = GetNatural;
        mCasters[typeof(string)] = (L, i, _) => lua_type(L, i) is ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNUMBER ? lua_tostring(L, i) : mParser.SafeGetCSObj(L, i) as string;
        mCasters[typeof(byte[])] = (L, i, _) => lua_type(L, i) == ELuaTypes.LUA_TSTRING ? lua_tobytes(L, i) : mParser.SafeGetCSObj(L, i) as byte[];
        mCasters[typeof(bool)] = (L, i, _) => lua_toboolean(L, i);
        mCasters[typeof(decimal)] = (L, i, _) => { mParser.Get(L, i, out decimal d); return d; };
    }

    public void AddCaster(Type type, ObjectCast caster) => mCasters[type] = caster;

    public ObjectCast GetCaster(Type type)
    {
        if (mCasters.TryGetValue(type, out var c))
            return c;
        c = Build(type);
        mCasters[type] = c;
        return c;
    }

    ObjectCast Build(Type type)
    {
        Type? under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            var inner = GetCaster(under);
            return (L, i, t) => lua_isnil(L, i) ? null : inner(L, i, t);
        }
        if (type.IsEnum)
        {
            return (L, i, _) => lua_type(L, i) switch
            {
                ELuaTypes.LUA_TNUMBER => Enum.ToObject(type, lua_toint64(L, i)),
                ELuaTypes.LUA_TSTRING => Enum.Parse(type, lua_tostring(L, i)!),
                _ => mParser.SafeGetCSObj(L, i),
            };
        }
        if (type.IsPrimitive)
        {
            return (L, i, _) =>
            {
                if (lua_type(L, i) == ELuaTypes.LUA_TUSERDATA)
                    return mParser.SafeGetCSObj(L, i);
                if (lua_isnil(L, i))
                    return null;
                if (type == typeof(double) || type == typeof(float))
                    return Convert.ChangeType(lua_tonumber(L, i), type, System.Globalization.CultureInfo.InvariantCulture);
                if (type == typeof(IntPtr))
                    return lua_touserdata(L, i);
                if (type == typeof(ulong))
                    return lua_touint64(L, i);
                return Convert.ChangeType(lua_toint64(L, i), type, System.Globalization.CultureInfo.InvariantCulture);
            };
        }
        if (typeof(ULuaTable).IsAssignableFrom(type))
            return (L, i, _) => lua_istable(L, i) ? NewRef<ULuaTable>(L, i) : null;
        if (typeof(ULuaFunction).IsAssignableFrom(type))
            return (L, i, _) => lua_isfunction(L, i) ? NewRef<ULuaFunction>(L, i) : null;
        return (L, i, _) =>
        {
            object? o = mParser.SafeGetCSObj(L, i);
            return o != null && type.IsInstanceOfType(o) ? o : null;
        };
    }

    T NewRef<T>(IntPtr L, int i) where T : ULuaBase
    {
        lua_pushvalue(L, i);
        int r = luaL_ref(L);
        return typeof(T) == typeof(ULuaTable) ? (T)(ULuaBase)new ULuaTable(r, mParser.Env) : (T)(ULuaBase)new ULuaFunction(r, mParser.Env);
    }

    /// <summary>The natural native value of a Lua value: integers as long, floats as double, tables and functions as handles.</summary>
    object? GetNatural(IntPtr L, int i, object? target)
    {
        switch (lua_type(L, i))
        {
            case ELuaTypes.LUA_TNUMBER:
                return lua_isinteger(L, i) ? (object)lua_toint64(L, i) : lua_tonumber(L, i);
            case ELuaTypes.LUA_TSTRING:
                return lua_tostring(L, i);
            case ELuaTypes.LUA_TBOOLEAN:
                return lua_toboolean(L, i);
            case ELuaTypes.LUA_TTABLE:
                return NewRef<ULuaTable>(L, i);
            case ELuaTypes.LUA_TFUNCTION:
                return NewRef<ULuaFunction>(L, i);
            case ELuaTypes.LUA_TLIGHTUSERDATA:
                return lua_touserdata(L, i);
            case ELuaTypes.LUA_TUSERDATA:
                return mParser.SafeGetCSObj(L, i);
            default:
                return null;
        }
    }
}
