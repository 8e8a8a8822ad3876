using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Vantor.Native.Luaex.Lua54;

namespace Vantor.Native.Luaex;

/// <summary>
/// Our stand-in for the bridge's native Lua library: the luaex extras written over the plain Lua 5.4 API.
/// Nothing here raises a Lua error from managed code: host functions record a pending error that our native entry
/// (or, where it was not built, a Lua wrapper) raises after they returned, and every access that may run a metamethod goes through a protected call.
/// </summary>
public static unsafe partial class Luaex
{
    public const int kLibVersion = 102;

    // Userdata header: kind and payload size, so a struct is never read as a handle and nothing reads past its block.
    public const int kKindObject = 0x0B1EC7;
    public const int kKindStruct = 0x57C7;
    const int kHeader = 8;

    enum EHelper { Wrap, ObjIndex, ObjNewIndex, ClsIndex, ClsNewIndex, PGet, PSet, PGetPath, PSetPath, Msgh, SetFenv, Count }

    // One native block gives fixed addresses: [0] the bridge tag, [1] the pending-error marker, then one key per helper.
    static readonly IntPtr mKeys = (IntPtr)NativeMemory.AllocZeroed(64);
    static readonly byte[] mCoreChunk = LoadCoreChunk();
    static int mPending;

    static IntPtr Tag => mKeys;
    static IntPtr Marker => mKeys + 1;
    static IntPtr HelperKey(EHelper h) => mKeys + 2 + (int)h;

    // the wrapper factories by call shape, and Lua's own error function as it was when the state opened
    static IntPtr ShapesKey => mKeys + 2 + (int)EHelper.Count;
    static IntPtr ErrorKey => mKeys + 3 + (int)EHelper.Count;
    // set on a state whose host functions must keep their Lua wrappers
    static IntPtr WrappersKey => mKeys + 4 + (int)EHelper.Count;

    static byte[] LoadCoreChunk()
    {
        using var s = typeof(Luaex).Assembly.GetManifestResourceStream("Vantor.Native.Luaex.LuaexCore.lua")
            ?? throw new InvalidOperationException("luaex core chunk missing from the assembly");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public static int luaex_get_lib_version() => kLibVersion;

    public static int luaex_get_registry_index() => LUA_REGISTRYINDEX;

    public static IntPtr luaex_tag() => Tag;

    /// <summary>Opens the standard libraries and the luaex core (the luaex table, our helpers, text-only loaders).</summary>
    public static void luaopen_luaex(IntPtr L)
    {
        luaL_openlibs(L);
        int top = lua_gettop(L);
        PushGlobalRaw(L, "error");
        lua_rawsetp(L, LUA_REGISTRYINDEX, ErrorKey);
        int status = LoadBytes(L, mCoreChunk, "=luaex");
        if (status == 0)
        {
            lua_pushlightuserdata(L, Marker);
            foreach (var name in (string[])["error", "type", "pcall", "rawget", "tostring"])
                PushGlobalRaw(L, name);
            PushLibField(L, "string", "gmatch");
            PushLibField(L, "debug", "traceback");
            PushLibField(L, "debug", "sethook");
            PushLibField(L, "debug", "getinfo");
            PushLibField(L, "debug", "getupvalue");
            PushLibField(L, "debug", "upvaluejoin");
            status = lua_pcall(L, 12, 1, 0);
        }
        if (status != 0)
        {
            string msg = ToText(L, -1) ?? "?";
            lua_settop(L, top);
            throw new InvalidOperationException("luaex core failed to open: " + msg);
        }
        ReadOnlySpan<string> names = ["wrap", "obj_index", "obj_newindex", "cls_index", "cls_newindex", "pget", "pset", "pget_path", "pset_path", "msgh", "setfenv"];
        for (int i = 0; i < (int)EHelper.Count; i++)
        {
            PushAscii(L, names[i]);
            lua_rawget(L, -2);
            lua_rawsetp(L, LUA_REGISTRYINDEX, HelperKey((EHelper)i));
        }
        lua_settop(L, top);
        InstallLoaders(L);
    }

    /// <summary>Lua 5.4 integers are 64-bit already; this adds helpers for unsigned values kept in their bit pattern.</summary>
    public static int luaopen_i64lib(IntPtr L)
    {
        const string kChunk = """
            local ult, fmt = math.ult, string.format
            local u = {}
            u.lt = ult
            u.tostring = function(v)
              if v >= 0 then return fmt('%d', v) end
              local q = (v >> 1) // 5
              return fmt('%d%d', q, v - q * 10)
            end
            uint64 = u
            """;
        int top = lua_gettop(L);
        int status = LoadBytes(L, Encoding.UTF8.GetBytes(kChunk), "=i64lib");
        if (status == 0)
            status = lua_pcall(L, 0, 0, 0);
        lua_settop(L, top);
        return status == 0 ? 0 : -1;
    }

    static void PushGlobalRaw(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushAscii(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    static void PushLibField(IntPtr L, string lib, string name)
    {
        PushGlobalRaw(L, lib);
        PushAscii(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    internal static void PushAscii(IntPtr L, string s)
    {
        Span<byte> buf = stackalloc byte[Encoding.UTF8.GetMaxByteCount(s.Length)];
        int n = Encoding.UTF8.GetBytes(s, buf);
        fixed (byte* p = buf)
            lua_pushlstring(L, p, (nuint)n);
    }

    internal static string? ToText(IntPtr L, int idx)
    {
        nuint len;
        byte* p = (byte*)lua_tolstring(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    static int LoadBytes(IntPtr L, byte[] bytes, string name)
    {
        byte[] nameBytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes)
        fixed (byte* n = nameBytes)
        fixed (byte* m = "t\0"u8)
            return luaL_loadbufferx(L, b, (nuint)bytes.Length, n, m);
    }

    /// <summary>Loads a chunk as text only; a precompiled chunk is refused with an error status.</summary>
    public static int luaexL_loadbuffer(IntPtr L, byte* buff, int size, string? name)
    {
        byte[] nameBytes = Encoding.UTF8.GetBytes((name ?? "?") + "\0");
        fixed (byte* n = nameBytes)
        fixed (byte* m = "t\0"u8)
            return luaL_loadbufferx(L, buff, (nuint)size, n, m);
    }

    public static void luaex_pushlstring(IntPtr L, byte* s, int size) => lua_pushlstring(L, s, (nuint)size);

    public static bool luaex_is_eq_str(IntPtr L, int idx, string text, int length)
    {
        if (lua_type(L, idx) != 4)
            return false;
        nuint len;
        byte* p = (byte*)lua_tolstring(L, idx, &len);
        Span<byte> buf = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(length, text.Length))];
        int n = Encoding.UTF8.GetBytes(text.AsSpan(0, Math.Min(length, text.Length)), buf);
        return (int)len == n && new ReadOnlySpan<byte>(p, n).SequenceEqual(buf[..n]);
    }

    public static uint luaex_objlen(IntPtr L, int idx) => (uint)lua_rawlen(L, idx);

    public static void luaex_rawgeti(IntPtr L, int idx, long n)
    {
        luaex_checktable(L, idx, "the target of a raw read");
        lua_rawgeti(L, idx, n);
    }

    public static void luaex_rawseti(IntPtr L, int idx, long n)
    {
        luaex_checktable(L, idx, "the target of a raw write");
        lua_rawseti(L, idx, n);
    }

    // upvalue 1 of every host closure is its dispatch index
    public static int luaex_upvalueindex(int n) => lua_upvalueindex(n + 1);

    public static void luaex_pushinteger(IntPtr L, int n) => lua_pushinteger(L, n);

    public static void luaex_pushuint(IntPtr L, uint n) => lua_pushinteger(L, n);

    /// <summary>The value as a 64-bit integer: integers as they are, floats truncated toward zero, numeric strings converted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static long ToInt64Truncating(IntPtr L, int idx)
    {
        int ok;
        long i = lua_tointegerx(L, idx, &ok);
        if (ok != 0)
            return i;
        double d = lua_tonumberx(L, idx, &ok);
        if (ok == 0 || double.IsNaN(d))
            return 0;
        return (long)Math.Truncate(d);
    }

    public static int luaex_tointeger(IntPtr L, int idx) => unchecked((int)ToInt64Truncating(L, idx));

    public static uint luaex_touint(IntPtr L, int idx) => unchecked((uint)ToInt64Truncating(L, idx));

    public static void lua_pushint64(IntPtr L, long n) => lua_pushinteger(L, n);

    /// <summary>Unsigned values keep their 64-bit pattern: above 2^63 they are negative Lua integers.</summary>
    public static void lua_pushuint64(IntPtr L, ulong n) => lua_pushinteger(L, unchecked((long)n));

    /// <summary>True for Lua integers and for floats and numeric strings with an integral value in range.</summary>
    public static bool lua_isint64(IntPtr L, int idx)
    {
        int ok;
        lua_tointegerx(L, idx, &ok);
        return ok != 0;
    }

    public static bool lua_isuint64(IntPtr L, int idx) => lua_isint64(L, idx);

    public static long lua_toint64(IntPtr L, int idx) => ToInt64Truncating(L, idx);

    public static ulong lua_touint64(IntPtr L, int idx) => unchecked((ulong)ToInt64Truncating(L, idx));
}
