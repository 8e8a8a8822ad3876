/*
 * Answers whether a Lua stack value fits a native parameter type. The constructor fills a per-type
 * table with tests for primitives, strings, byte arrays and the Lua wrappers; GetChecker looks
 * there first, and otherwise has GenChecker build a test from the kind of type and stores it for
 * the next call. Tests that meet userdata ask the parser for the object behind it.
 * UObjectParser.Assignable comes here for values it cannot settle from the userdata alone.
 */
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

public delegate bool ObjectCheck(IntPtr L, int idx);

/// <summary>Whether a Lua value may be passed where a native type is expected, without converting it.</summary>
public class UObjectChecker
{
    readonly UObjectParser mParser;
    readonly Dictionary<Type, ObjectCheck> mCheckerMap = new();

    public UObjectChecker(UObjectParser parser)
    {
        mParser = parser;
        // Looks at the Lua type alone, not at range or fraction, so 300 passes for byte and 1.5
        // for short.
        ObjectCheck number = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNUMBER;
        foreach (var t in (Type[])[typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(double), typeof(char), typeof(float)])
            mCheckerMap[t] = number;
        // a number beyond int (uint) is not taken for one, so a 64-bit overload after it is reached
        mCheckerMap[typeof(int)] = luaex_isint;
        mCheckerMap[typeof(uint)] = luaex_isuint;
        // A 64-bit value may arrive as a plain number or in the form lua_isint64 recognises, so
        // either passes.
        mCheckerMap[typeof(long)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNUMBER || lua_isint64(L, i);
        mCheckerMap[typeof(ulong)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNUMBER || lua_isuint64(L, i);
        mCheckerMap[typeof(decimal)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNUMBER || mParser.IsDecimal(L, i);
        mCheckerMap[typeof(bool)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TBOOLEAN;
        // nil passes as a null string; a number is refused, although Lua itself would convert it.
        mCheckerMap[typeof(string)] = (L, i) => lua_type(L, i) is ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNIL;
        mCheckerMap[typeof(object)] = (_, _) => true;
        mCheckerMap[typeof(byte[])] = (L, i) => lua_type(L, i) switch
        {
            ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNIL => true,
            ELuaTypes.LUA_TUSERDATA => mParser.SafeGetCSObj(L, i) is byte[],
            _ => false,
        };
        mCheckerMap[typeof(IntPtr)] = (L, i) => lua_type(L, i) == ELuaTypes.LUA_TLIGHTUSERDATA;
        mCheckerMap[typeof(ULuaTable)] = (L, i) => lua_type(L, i) switch
        {
            ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TTABLE => true,
            ELuaTypes.LUA_TUSERDATA => mParser.SafeGetCSObj(L, i) is ULuaTable,
            _ => false,
        };
        mCheckerMap[typeof(ULuaFunction)] = (L, i) => lua_type(L, i) switch
        {
            ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TFUNCTION => true,
            ELuaTypes.LUA_TUSERDATA => mParser.SafeGetCSObj(L, i) is ULuaFunction,
            _ => false,
        };
    }

    /// <summary>
    /// Replaces an existing entry, built-in ones included; because GetChecker reads the table
    /// first, it also overrides what GenChecker would build.
    /// </summary>
    public void AddChecker(Type type, ObjectCheck check) => mCheckerMap[type] = check;

    public ObjectCheck GetChecker(Type type)
    {
        // The reference is peeled off before Nullable: for ref int? the element type is int?,
        // which then becomes int.
        if (type.IsByRef)
            type = type.GetElementType()!;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (mCheckerMap.TryGetValue(type, out var c))
            return c;
        c = GenChecker(type);
        mCheckerMap[type] = c;
        return c;
    }

    ObjectCheck GenChecker(Type type)
    {
        ObjectCheck exact = (L, i) =>
        {
            if (lua_type(L, i) != ELuaTypes.LUA_TUSERDATA)
                return false;
            object? o = mParser.SafeGetCSObj(L, i);
            if (o != null)
                return type.IsInstanceOfType(o);
            // No object can also mean by-value userdata without a registered reader, so the type
            // id decides instead.
            Type? t = mParser.GetTypeOf(L, i);
            return t != null && type.IsAssignableFrom(t);
        };
        if (typeof(Delegate).IsAssignableFrom(type) && !type.IsAbstract)
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TFUNCTION || exact(L, i);
        // Tested before IsValueType, which enums also satisfy; otherwise a table would pass for an
        // enum.
        if (type.IsEnum)
            return exact;
        if (type.IsInterface)
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TTABLE || exact(L, i);
        // A table passes for a class with a public parameterless constructor; abstract classes and
        // those without one fall to the last return, which wants nil or an instance.
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TTABLE || exact(L, i);
        // Structs refuse nil, having no null form.
        if (type.IsValueType)
            return (L, i) => lua_type(L, i) == ELuaTypes.LUA_TTABLE || exact(L, i);
        if (type.IsArray)
            return (L, i) => lua_type(L, i) is ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TTABLE || exact(L, i);
        return (L, i) => lua_type(L, i) == ELuaTypes.LUA_TNIL || exact(L, i);
    }
}
