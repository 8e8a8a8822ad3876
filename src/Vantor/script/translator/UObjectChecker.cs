using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

public delegate bool ObjectCheck(IntPtr L, int idx);

/// <summary>Tests whether a Lua value that is not an object userdata can become a given type; one test per type.</summary>
public class UObjectChecker
{
    readonly UObjectParser mParser;
    readonly Dictionary<Type, ObjectCheck> mCheckers = new();

    public UObjectChecker(UObjectParser parser)
    {
        mParser = parser;
        mCheckers[typeof(object)] = (_, _) => true;
        mCheckers[typeof(string)] = (L, i) => lua_type(L, i) is ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNUMBER or ELuaTypes.LUA_TNIL;
        mCheckers[typeof(byte[])] = (L, i) => lua_type(L, i) is ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNIL;
        mCheckers[typeof(bool)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TBOOLEAN;
        mCheckers[typeof(decimal)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNUMBER || mParser.IsDecimal(L, i);
    }

    public void AddChecker(Type type, ObjectCheck check) => mCheckers[type] = check;

    public ObjectCheck GetChecker(Type type)
    {
        if (mCheckers.TryGetValue(type, out var c))
            return c;
        c = Build(type);
        mCheckers[type] = c;
        return c;
    }

    static ObjectCheck Build(Type type)
    {
        Type? under = Nullable.GetUnderlyingType(type);
        if (under != null || (type.IsPrimitive && type != typeof(bool) && type != typeof(IntPtr)))
            return (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNUMBER || (under != null && lua_isnil(L, i));
        if (type.IsEnum)
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TNUMBER or ELuaTypes.LUA_TSTRING;
        if (type == typeof(IntPtr))
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TLIGHTUSERDATA or ELuaTypes.LUA_TNIL;
        if (typeof(ULuaTable).IsAssignableFrom(type))
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TTABLE or ELuaTypes.LUA_TNIL;
        if (typeof(ULuaFunction).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TFUNCTION or ELuaTypes.LUA_TNIL;
        return (L, i) => !type.IsValueType && lua_isnil(L, i);
    }
}
