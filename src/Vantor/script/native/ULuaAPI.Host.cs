using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using X = Vantor.Native.Luaex.Luaex;

namespace Vantor.Scripting;

public static unsafe partial class ULuaAPI
{
    public static string? lua_tostring(IntPtr L, int index)
    {
        IntPtr p = lua_tolstring(L, index, out IntPtr len);
        return p == IntPtr.Zero ? null : Encoding.UTF8.GetString((byte*)p, (int)len);
    }

    public static byte[]? lua_tobytes(IntPtr L, int index)
    {
        if (lua_type(L, index) != ELuaTypes.LUA_TSTRING)
            return null;
        IntPtr p = lua_tolstring(L, index, out IntPtr len);
        return new ReadOnlySpan<byte>((byte*)p, (int)len).ToArray();
    }

    public static void lua_pushstring(IntPtr L, string? str)
    {
        if (str == null)
        {
            lua_pushnil(L);
            return;
        }
        int n = Encoding.UTF8.GetByteCount(str);
        if (n > str_buff.Length)
        {
            byte[] b = Encoding.UTF8.GetBytes(str);
            luaex_pushlstring(L, b, b.Length);
            return;
        }
        Encoding.UTF8.GetBytes(str, 0, str.Length, str_buff, 0);
        luaex_pushlstring(L, str_buff, n);
    }

    public static void lua_pushstring(IntPtr L, byte[]? str)
    {
        if (str == null)
            lua_pushnil(L);
        else
            luaex_pushlstring(L, str, str.Length);
    }

    /// <summary>For plain ASCII names; the shared buffer grows to the name's length when needed.</summary>
    public static void luaex_pushasciistring(IntPtr L, string? str)
    {
        if (str == null)
        {
            lua_pushnil(L);
            return;
        }
        if (str_buff.Length < str.Length)
            str_buff = new byte[str.Length];
        if (Encoding.UTF8.GetByteCount(str) > str_buff.Length)
            throw new ArgumentException("luaex_pushasciistring: text does not fit the shared buffer: " + str);
        int n = Encoding.UTF8.GetBytes(str, 0, str.Length, str_buff, 0);
        luaex_pushlstring(L, str_buff, n);
    }

    public static int luaL_loadbuffer(IntPtr L, string buff, string? name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(buff);
        return luaexL_loadbuffer(L, bytes, bytes.Length, name);
    }

    /// <summary>Records the message as the pending error and returns 0; host functions end with <c>return luaL_error(...)</c>.</summary>
    public static int luaL_error(IntPtr L, string message)
    {
        luaex_host_str_error(L, message);
        return 0;
    }

    public static int lua_error(IntPtr L)
    {
        luaex_host_error(L);
        return 0;
    }

    public static void lua_getglobal(IntPtr L, string name) => luaex_getglobal(L, name);

    public static void lua_setglobal(IntPtr L, string name) => luaex_setglobal(L, name);

    /// <summary>Pushes the registry entry of that name: a table or nil; anything else a script put there fails.</summary>
    public static void luaL_getmetatable(IntPtr L, string meta)
    {
        luaex_pushasciistring(L, meta);
        lua_rawget(L, ULuaIndexes.LUA_REGISTRYINDEX);
        if (lua_type(L, -1) is not (ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TTABLE))
        {
            lua_pop(L, 1);
            throw new InvalidOperationException("registry entry '" + meta + "' is not a table");
        }
    }

    /// <summary>Pushes one of the bridge's own registry tables, which must be a table.</summary>
    public static void luaex_getregtable(IntPtr L, string name)
    {
        luaL_getmetatable(L, name);
        if (lua_isnil(L, -1))
        {
            lua_pop(L, 1);
            throw new InvalidOperationException("registry entry '" + name + "' is not a table");
        }
    }

    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int amount) => lua_settop(L, -amount - 1);

    public static int luaL_ref(IntPtr L) => luaL_ref(L, ULuaIndexes.LUA_REGISTRYINDEX);

    public static void lua_getref(IntPtr L, int reference) => luaex_rawgeti(L, ULuaIndexes.LUA_REGISTRYINDEX, reference);

    public static void lua_unref(IntPtr L, int reference) => luaL_unref(L, ULuaIndexes.LUA_REGISTRYINDEX, reference);

    public static bool lua_isnil(IntPtr L, int index) => lua_type(L, index) == ELuaTypes.LUA_TNIL;
    public static bool lua_isboolean(IntPtr L, int index) => lua_type(L, index) == ELuaTypes.LUA_TBOOLEAN;
    public static bool lua_istable(IntPtr L, int index) => lua_type(L, index) == ELuaTypes.LUA_TTABLE;
    public static bool lua_isfunction(IntPtr L, int index) => lua_type(L, index) == ELuaTypes.LUA_TFUNCTION;
    public static bool lua_islightuserdata(IntPtr L, int index) => lua_type(L, index) == ELuaTypes.LUA_TLIGHTUSERDATA;
    public static bool lua_isthread(IntPtr L, int index) => lua_type(L, index) == ELuaTypes.LUA_TTHREAD;

    public static void lua_pushstdcallcfunction(IntPtr L, lua_CSFunction function, int n = 0)
        => X.luaex_push_host_function(L, HostFunction(function), n);

    /// <summary>For a function Lua always calls with <paramref name="nargs"/> arguments and that always gives <paramref name="nresults"/> results.</summary>
    public static void lua_pushstdcallcfunction(IntPtr L, lua_CSFunction function, int nargs, int nresults)
        => X.luaex_push_host_function(L, HostFunction(function), 0, nargs, nresults);

    // One managed entry per host function, made once: the trampoline calls it without a second native hop.
    static readonly ConcurrentDictionary<lua_CSFunction, Func<IntPtr, int>> mHostFunctions = new();

    static Func<IntPtr, int> HostFunction(lua_CSFunction fn)
        => mHostFunctions.GetOrAdd(fn, static f => f.Method.IsStatic
            ? (Func<IntPtr, int>)Delegate.CreateDelegate(typeof(Func<IntPtr, int>), f.Method)
            : (Func<IntPtr, int>)Delegate.CreateDelegate(typeof(Func<IntPtr, int>), f.Target, f.Method));

    public static bool luaex_is_eq_str(IntPtr L, int index, string str) => luaex_is_eq_str(L, index, str, str.Length);

    /// <summary>The name of a Lua type constant, as error texts spell it.</summary>
    public static string TypeName(ELuaTypes t) => t.ToString();
}
