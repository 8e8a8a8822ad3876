using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Vantor.Native.Luaex;
using N = Vantor.Native.Luaex.Lua54;
using X = Vantor.Native.Luaex.Luaex;

namespace Vantor.Scripting;

/// <summary>
/// The one gateway to the native Lua library. Entry points bind lazily by name on their first call; the
/// host-side helpers here add text marshalling, registry references and type tests.
/// </summary>
public static unsafe partial class ULuaAPI
{
    public const string LUA_API = "luaex";
    public const int LUA_MULTRET = -1;

    /// <summary>What a native exception reported to Lua by a wrapper or a reflection-built function begins with.</summary>
    public const string kNativeExceptionPrefix = "native exception:";

    /// <summary>Scratch buffer for encoding texts before they are pushed; main thread only.</summary>
    public static byte[] str_buff = new byte[256];

    // Delegates handed to native code as function pointers stay rooted for the process.
    static readonly ConcurrentDictionary<Delegate, IntPtr> mFunctionPointers = new();

    // ---- standard API ----
    public static IntPtr lua_atpanic(IntPtr L, lua_CSFunction panicf) => N.lua_atpanic(L, FunctionPointer(panicf));
    public static bool lua_checkstack(IntPtr L, int n) => N.lua_checkstack(L, n) != 0;
    public static void lua_close(IntPtr L) => N.lua_close(L);
    public static void lua_createtable(IntPtr L, int narr, int nrec) => N.lua_createtable(L, narr, nrec);
    public static int lua_gc(IntPtr L, ELuaGCOptions what, int data) => N.lua_gc(L, (int)what, data, 0, 0);
    public static void lua_getfield(IntPtr L, int idx, string k)
    {
        byte[] b = Encoding.UTF8.GetBytes(k + "\0");
        fixed (byte* p = b)
            N.lua_getfield(L, idx, p);
    }
    public static void lua_gettable(IntPtr L, int idx) => N.lua_gettable(L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_gettop(IntPtr L) => N.lua_gettop(L);
    public static string? lua_getupvalue(IntPtr L, int funcindex, int n) => Marshal.PtrToStringUTF8(N.lua_getupvalue(L, funcindex, n));
    public static void lua_insert(IntPtr L, int idx) => N.lua_insert(L, idx);
    public static bool lua_isinteger(IntPtr L, int idx) => N.lua_isinteger(L, idx) != 0;
    public static bool lua_isnumber(IntPtr L, int idx) => N.lua_isnumber(L, idx) != 0;
    public static bool lua_isstring(IntPtr L, int idx) => N.lua_isstring(L, idx) != 0;
    public static int lua_next(IntPtr L, int idx)
    {
        X.luaex_checktable(L, idx, "the table walked by lua_next");
        return N.lua_next(L, idx);
    }
    public static int lua_pcall(IntPtr L, int nArgs, int nResults, int errfunc) => N.lua_pcall(L, nArgs, nResults, errfunc);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushboolean(IntPtr L, bool value) => N.lua_pushboolean(L, value ? 1 : 0);
    public static void lua_pushcclosure(IntPtr L, IntPtr fn, int n) => N.lua_pushcclosure(L, fn, n);
    public static void lua_pushlightuserdata(IntPtr L, IntPtr p) => N.lua_pushlightuserdata(L, p);
    public static void lua_pushnil(IntPtr L) => N.lua_pushnil(L);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushnumber(IntPtr L, double n) => N.lua_pushnumber(L, n);
    public static int lua_pushthread(IntPtr L) => N.lua_pushthread(L);
    public static void lua_pushvalue(IntPtr L, int idx) => N.lua_pushvalue(L, idx);
    public static bool lua_rawequal(IntPtr L, int a, int b) => N.lua_rawequal(L, a, b) != 0;
    // raw operations check their target: the library reads arbitrary memory for a non-table
    public static void lua_rawget(IntPtr L, int idx)
    {
        X.luaex_checktable(L, idx, "the target of a raw read");
        N.lua_rawget(L, idx);
    }
    public static void lua_rawset(IntPtr L, int idx)
    {
        X.luaex_checktable(L, idx, "the target of a raw write");
        N.lua_rawset(L, idx);
    }
    public static void lua_remove(IntPtr L, int idx) => N.lua_remove(L, idx);
    public static void lua_replace(IntPtr L, int idx) => N.lua_replace(L, idx);
    public static int lua_setmetatable(IntPtr L, int idx)
    {
        if (N.lua_type(L, -1) != (int)ELuaTypes.LUA_TNIL)
            X.luaex_checktable(L, -1, "a metatable");
        return N.lua_setmetatable(L, idx);
    }
    public static void lua_settable(IntPtr L, int idx) => N.lua_settable(L, idx);
    public static void lua_settop(IntPtr L, int idx) => N.lua_settop(L, idx);
    public static string? lua_setupvalue(IntPtr L, int funcindex, int n) => Marshal.PtrToStringUTF8(N.lua_setupvalue(L, funcindex, n));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_toboolean(IntPtr L, int idx) => N.lua_toboolean(L, idx) != 0;
    public static IntPtr lua_tolstring(IntPtr L, int idx, out IntPtr len)
    {
        nuint n;
        IntPtr p = N.lua_tolstring(L, idx, &n);
        len = (IntPtr)n;
        return p;
    }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double lua_tonumber(IntPtr L, int idx) => N.lua_tonumber(L, idx);
    public static IntPtr lua_tothread(IntPtr L, int idx) => N.lua_tothread(L, idx);
    public static IntPtr lua_touserdata(IntPtr L, int idx) => N.lua_touserdata(L, idx);
    public static IntPtr lua_topointer(IntPtr L, int idx) => N.lua_topointer(L, idx);
    public static int lua_absindex(IntPtr L, int idx) => N.lua_absindex(L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ELuaTypes lua_type(IntPtr L, int idx) => (ELuaTypes)N.lua_type(L, idx);
    public static int luaL_newmetatable(IntPtr L, string meta)
    {
        byte[] b = Encoding.UTF8.GetBytes(meta + "\0");
        fixed (byte* p = b)
            return N.luaL_newmetatable(L, p);
    }
    public static IntPtr luaL_newstate() => N.luaL_newstate();
    public static void luaL_openlibs(IntPtr L) => N.luaL_openlibs(L);
    public static int luaL_ref(IntPtr L, int t) => N.luaL_ref(L, t);
    public static void luaL_unref(IntPtr L, int t, int reference) => N.luaL_unref(L, t, reference);
    public static void luaL_where(IntPtr L, int level) => N.luaL_where(L, level);

    // ---- the library's own functions ----
    public static int luaex_get_lib_version() => LibVersionOverride?.Invoke() ?? X.luaex_get_lib_version();
    public static int luaex_get_registry_index() => X.luaex_get_registry_index();
    public static void luaopen_luaex(IntPtr L) => X.luaopen_luaex(L);
    public static int luaopen_i64lib(IntPtr L) => X.luaopen_i64lib(L);
    public static int luaopen_socket_core(IntPtr L) => X.luaopen_socket_core(L);
    public static int lua_setfenv(IntPtr L, int idx) => X.lua_setfenv(L, idx);
    public static int luaex_getglobal(IntPtr L, string name) => X.luaex_getglobal(L, name);
    public static int luaex_setglobal(IntPtr L, string name) => X.luaex_setglobal(L, name);
    public static void luaex_getloaders(IntPtr L) => X.luaex_getloaders(L);
    public static uint luaex_objlen(IntPtr L, int idx) => X.luaex_objlen(L, idx);
    public static void luaex_rawgeti(IntPtr L, int idx, long n) => X.luaex_rawgeti(L, idx, n);
    public static void luaex_rawseti(IntPtr L, int idx, long n) => X.luaex_rawseti(L, idx, n);
    public static int luaex_upvalueindex(int n) => X.luaex_upvalueindex(n);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int luaex_tointeger(IntPtr L, int idx) => X.luaex_tointeger(L, idx);
    public static uint luaex_touint(IntPtr L, int idx) => X.luaex_touint(L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void luaex_pushinteger(IntPtr L, int n) => X.luaex_pushinteger(L, n);
    public static void luaex_pushuint(IntPtr L, uint n) => X.luaex_pushuint(L, n);
    public static void lua_pushint64(IntPtr L, long n) => X.lua_pushint64(L, n);
    public static void lua_pushuint64(IntPtr L, ulong n) => X.lua_pushuint64(L, n);
    public static bool lua_isint64(IntPtr L, int idx) => X.lua_isint64(L, idx);
    public static bool lua_isuint64(IntPtr L, int idx) => X.lua_isuint64(L, idx);
    public static long lua_toint64(IntPtr L, int idx) => X.lua_toint64(L, idx);
    public static ulong lua_touint64(IntPtr L, int idx) => X.lua_touint64(L, idx);
    public static void luaex_pushlstring(IntPtr L, byte[]? bytes, int size)
    {
        fixed (byte* p = bytes)
            X.luaex_pushlstring(L, p, size);
    }
    public static int luaexL_loadbuffer(IntPtr L, byte[]? bytes, int size, string? name)
    {
        fixed (byte* p = bytes)
            return X.luaexL_loadbuffer(L, p, size, name);
    }
    public static bool luaex_is_eq_str(IntPtr L, int idx, string text, int length) => X.luaex_is_eq_str(L, idx, text, length);
    public static int luaex_pgettable(IntPtr L, int idx) => X.luaex_pgettable(L, idx);
    public static int luaex_psettable(IntPtr L, int idx) => X.luaex_psettable(L, idx);
    public static int luaex_pgettable_bypath(IntPtr L, int idx, string path) => X.luaex_pgettable_bypath(L, idx, path);
    public static int luaex_psettable_bypath(IntPtr L, int idx, string path) => X.luaex_psettable_bypath(L, idx, path);
    public static void luaex_push_host_function(IntPtr L, IntPtr fn, int n) => X.luaex_push_host_function(L, fn, n);
    public static int luaex_host_error(IntPtr L) => X.luaex_host_error(L);
    public static int luaex_host_str_error(IntPtr L, string message) => X.luaex_host_str_error(L, message);
    public static int luaex_get_error_func_ref(IntPtr L) => X.luaex_get_error_func_ref(L);
    public static int luaex_load_error_func(IntPtr L, int reference) => X.luaex_load_error_func(L, reference);
    public static IntPtr luaex_tag() => X.luaex_tag();
    public static void luaex_pushcsobj(IntPtr L, int key, int metaRef, bool needCache, int cacheRef) => X.luaex_pushcsobj(L, key, metaRef, needCache, cacheRef);
    public static int luaex_tryget_cachedud(IntPtr L, int key, int cacheRef) => X.luaex_tryget_cachedud(L, key, cacheRef);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int luaex_tocsobj_safe(IntPtr L, int idx) => X.luaex_tocsobj_safe(L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int luaex_tocsobj_fast(IntPtr L, int idx) => X.luaex_tocsobj_fast(L, idx);
    public static IntPtr luaex_pushstruct(IntPtr L, int size, int metaRef) => X.luaex_pushstruct(L, size, metaRef);
    public static IntPtr luaex_tostruct(IntPtr L, int idx) => X.luaex_tostruct(L, idx);
    public static int luaex_gettypeid(IntPtr L, int idx) => X.luaex_gettypeid(L, idx);
    public static void luaex_gen_obj_index(IntPtr L) => X.luaex_gen_obj_index(L);
    public static void luaex_gen_obj_newindex(IntPtr L) => X.luaex_gen_obj_newindex(L);
    public static void luaex_gen_cls_index(IntPtr L) => X.luaex_gen_cls_index(L);
    public static void luaex_gen_cls_newindex(IntPtr L) => X.luaex_gen_cls_newindex(L);
    public static bool luaex_pack_decimal(IntPtr buff, int offset, ref decimal dec)
    {
        fixed (decimal* p = &dec)
            return X.luaex_pack_decimal(buff, offset, p);
    }
    public static bool luaex_unpack_decimal(IntPtr buff, int offset, out byte scale, out byte sign, out int hi32, out ulong lo64)
        => X.luaex_unpack_decimal(buff, offset, out scale, out sign, out hi32, out lo64);

    /// <summary>Test seam: a version the library reports instead of its own.</summary>
    internal static Func<int>? LibVersionOverride;

    /// <summary>The native entry of a host function; the delegate is kept alive for as long as the process runs.</summary>
    public static IntPtr FunctionPointer(lua_CSFunction fn)
        => mFunctionPointers.GetOrAdd(fn, static d => Marshal.GetFunctionPointerForDelegate(d));
}
