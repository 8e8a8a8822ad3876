using System.Runtime.CompilerServices;
using N = Vantor.Native.Luaex.Lua54;

namespace Vantor.Scripting;

/// <summary>A Lua value that does not fit the native parameter or element it is passed for.</summary>
public sealed class ULuaArgumentException : Exception
{
    public ULuaArgumentException(string message) : base(message)
    {
    }
}

// Numeric reads that refuse what does not fit: a value beyond the type's range or a non-number is an argument
// error, never a silent 0 or a value cut to its low bits. Nil (and a missing argument) still reads as 0.
public static unsafe partial class ULuaAPI
{
    /// <summary>The value as a 64-bit integer when it is a number (or numeric string) with an integral part that fits one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool TryInteger(IntPtr L, int idx, out long v)
    {
        int ok;
        v = N.lua_tointegerx(L, idx, &ok);
        if (ok != 0)
            return true;
        double d = N.lua_tonumberx(L, idx, &ok);
        // fractions are truncated as the integer reads always did; only the range is refused
        if (ok == 0 || !(d > -9223372036854775809.0 && d < 9223372036854775808.0))
            return false;
        v = (long)Math.Truncate(d);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsNilOrNone(IntPtr L, int idx) => N.lua_type(L, idx) <= 0;

    static ULuaArgumentException Misfit(IntPtr L, int idx, string type)
    {
        ELuaTypes t = lua_type(L, idx);
        string what = t == ELuaTypes.LUA_TNUMBER || N.lua_isnumber(L, idx) != 0
            ? "number " + lua_tostring(L, idx) + " does not fit " + type
            : type + " expected, got " + LuaTypeName(t);
        return new ULuaArgumentException("bad argument #" + idx + " (" + what + ")");
    }

    /// <summary>"bad argument #1 (T expected, got nil)": a member called with '.' or on a value that is no live object of its type.</summary>
    internal static ULuaArgumentException TargetMisfit(IntPtr L, Type type)
    {
        ELuaTypes t = lua_type(L, 1);
        string got = t == ELuaTypes.LUA_TUSERDATA ? "a userdata that is no live object" : LuaTypeName(t);
        return new ULuaArgumentException("bad argument #1 (" + type + " expected, got " + got + "; call a member with ':')");
    }

    /// <summary>
    /// "bad argument #n (T expected, got nil)": a value that read as nothing where the member's declaration allows no
    /// null (nil, or a value of no kind the type takes).
    /// </summary>
    public static ULuaArgumentException NullArgument(IntPtr L, int idx, string name, string type)
    {
        ELuaTypes t = lua_type(L, idx);
        return new ULuaArgumentException("bad argument #" + idx + " (" + name + ": " + type + " expected, got " + (t == ELuaTypes.LUA_TUSERDATA ? "another object" : LuaTypeName(t)) + ")");
    }

    static string LuaTypeName(ELuaTypes t) => t switch
    {
        ELuaTypes.LUA_TNONE => "no value",
        ELuaTypes.LUA_TBOOLEAN => "boolean",
        ELuaTypes.LUA_TLIGHTUSERDATA or ELuaTypes.LUA_TUSERDATA => "userdata",
        ELuaTypes.LUA_TSTRING => "string",
        ELuaTypes.LUA_TTABLE => "table",
        ELuaTypes.LUA_TFUNCTION => "function",
        ELuaTypes.LUA_TTHREAD => "thread",
        _ => "nil",
    };

    /// <summary>A Lua number whose integral part fits a 32-bit signed integer (the test of an int overload).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool luaex_isint(IntPtr L, int idx)
        => N.lua_type(L, idx) == (int)ELuaTypes.LUA_TNUMBER && TryInteger(L, idx, out long v) && v == (int)v;

    /// <summary>A Lua number whose integral part fits a 32-bit unsigned integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool luaex_isuint(IntPtr L, int idx)
        => N.lua_type(L, idx) == (int)ELuaTypes.LUA_TNUMBER && TryInteger(L, idx, out long v) && v == (uint)v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int luaex_checkint(IntPtr L, int idx)
    {
        if (TryInteger(L, idx, out long v) && v == (int)v)
            return (int)v;
        return IsNilOrNone(L, idx) ? 0 : throw Misfit(L, idx, "int");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint luaex_checkuint(IntPtr L, int idx)
    {
        if (TryInteger(L, idx, out long v) && v == (uint)v)
            return (uint)v;
        return IsNilOrNone(L, idx) ? 0u : throw Misfit(L, idx, "uint");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long luaex_checkint64(IntPtr L, int idx)
    {
        if (TryInteger(L, idx, out long v))
            return v;
        return IsNilOrNone(L, idx) ? 0L : throw Misfit(L, idx, "long");
    }

    /// <summary>Unsigned 64-bit values travel in their bit pattern, so every Lua integer is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong luaex_checkuint64(IntPtr L, int idx)
    {
        if (TryInteger(L, idx, out long v))
            return unchecked((ulong)v);
        return IsNilOrNone(L, idx) ? 0ul : throw Misfit(L, idx, "ulong");
    }

    /// <summary>For the narrow integer types, which keep the low bits of the integer as their readings always did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long luaex_checkinteger(IntPtr L, int idx, string type)
    {
        if (TryInteger(L, idx, out long v))
            return v;
        return IsNilOrNone(L, idx) ? 0L : throw Misfit(L, idx, type);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double luaex_checknumber(IntPtr L, int idx)
    {
        int ok;
        double d = N.lua_tonumberx(L, idx, &ok);
        if (ok != 0)
            return d;
        return IsNilOrNone(L, idx) ? 0 : throw Misfit(L, idx, "number");
    }
}
