/*
 * Binds the native Lua library for the rest of the bridge, which drives a Lua state through its
 * value stack: push operands, call, then read or drop what is left on top. The externs map
 * straight to native entry points, and the small helpers at the end rebuild stack operations that
 * C Lua defines as macros. An import carries SuppressGCTransition only where the call is short and
 * cannot reach managed code; calls that may allocate, run metamethods or run Lua code keep the
 * full transition. Callers keep the stack balanced themselves and reserve room before pushing many
 * values.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security;

namespace Vantor.Native.Luaex;

/// <summary>
/// The Lua 5.4 C API as shipped in KeraLua's native library, bound one entry point per call.
/// Calls that cannot allocate (so cannot run the collector and re-enter managed code) skip the GC transition.
/// </summary>
[SuppressUnmanagedCodeSecurity]
public static unsafe class Lua54
{
    /// <summary>
    /// LoadHostCall resolves lua_error under this same name, so both must keep naming one library;
    /// otherwise errors would be raised by a different copy of Lua than the one running the state.
    /// </summary>
    const string kLib = "lua54";

    /// <summary>
    /// Pseudo-index, not a stack slot. It must equal the value compiled into the native library,
    /// and upvalue indices are counted downwards from it.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -1001000;
    /// <summary>
    /// Integer keys that Lua itself fills in the registry table, read with lua_rawgeti on
    /// LUA_REGISTRYINDEX.
    /// </summary>
    public const int LUA_RIDX_MAINTHREAD = 1;
    public const int LUA_RIDX_GLOBALS = 2;
    /// <summary>
    /// Given as nresults, it keeps however many results the function returned, so the caller must
    /// compare lua_gettop before and after.
    /// </summary>
    public const int LUA_MULTRET = -1;

    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr luaL_newstate();
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_close(IntPtr L);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_atpanic(IntPtr L, IntPtr panicf);
    /// <summary>
    /// Pushes do not grow the stack, so room for n more slots is reserved here first; 0 means it
    /// could not grow, and nothing was changed.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_checkstack(IntPtr L, int n);

    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    /// <summary>
    /// Can run __close metamethods when it drops to-be-closed slots, hence the full transition,
    /// unlike lua_settop_own.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_settop(IntPtr L, int idx);
    // For dropping values the caller has just pushed itself: no to-be-closed slot is among them, so nothing runs.
    [DllImport(kLib, EntryPoint = "lua_settop", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    internal static extern void lua_settop_own(IntPtr L, int idx);
    /// <summary>
    /// Fixes a relative index before further pushes shift it; luaex_pgettable does this before
    /// copying the table. Pseudo-indices come back unchanged.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    /// <summary>
    /// Turns the slots from idx to the top by n places towards the top. With value, table, path on
    /// the stack, (-3, 2) gives table, path, value, as luaex_psettable_bypath needs.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_copy(IntPtr L, int from, int to);

    /// <summary>
    /// Gives -1 for an empty index; the host code compares the result with 5 (table), 6 (function)
    /// and 7 (userdata).
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_typename(IntPtr L, int tp);
    /// <summary>
    /// Tests the integer subtype, so the float 3.0 gives 0, while lua_isnumber also accepts numeric
    /// strings and lua_isstring accepts numbers.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_isnumber(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_isstring(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);
    /// <summary>
    /// Returns 0 when the value does not convert, so only isnum tells a real 0 from a failure;
    /// RunHost relies on that for its dispatch entry.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    // may turn a number into a string in place, which allocates
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_tolstring(IntPtr L, int idx, nuint* len);
    /// <summary>
    /// For a full userdata this is the block size in bytes, which Header checks before it reads any
    /// field.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);

    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    /// <summary>
    /// Lua copies the bytes, so the buffer need only stay pinned during the call; zero bytes inside
    /// are kept.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_pushstring(IntPtr L, byte* s);
    /// <summary>
    /// Pops n values as upvalues, the first pushed becoming upvalue 1; PushHost therefore puts the
    /// dispatch index beneath the host's own.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_pushthread(IntPtr L);

    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_rawget(IntPtr L, int idx);
    /// <summary>
    /// Returns the type of the pushed value; a missing key still pushes nil, which the caller must
    /// drop.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_rawgetp(IntPtr L, int idx, IntPtr p);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    /// <summary>
    /// The block is not cleared, so callers write the header and data themselves before the value
    /// is used.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_newuserdatauv(IntPtr L, nuint sz, int nuvalue);
    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so the clean-up differs between the
    /// two outcomes.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawset(IntPtr L, int idx);
    /// <summary>
    /// Pops the value, and idx is resolved while that value is still on top: with table, function,
    /// copy, the table is -3.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawsetp(IntPtr L, int idx, IntPtr p);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the key and pushes the next pair, or pushes nothing and returns 0 at the end. Calling
    /// lua_tolstring on a numeric key in between would change it and confuse the traversal.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_next(IntPtr L, int idx);

    // Metamethod-running accessors: callers run them only under a protected call.
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_gettable(IntPtr L, int idx);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_getfield(IntPtr L, int idx, byte* k);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_settable(IntPtr L, int idx);

    /// <summary>
    /// On failure the function and its arguments are replaced by one error value, whatever nresults
    /// says, so callers must pop or pass on that value.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_gc(IntPtr L, int what, int a, int b, int c);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_loadfilex(IntPtr L, byte* filename, byte* mode);
    /// <summary>
    /// Returns zero and pushes nothing when n is out of range; lua_setupvalue likewise pops its
    /// value only on success.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_getupvalue(IntPtr L, int funcindex, int n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_setupvalue(IntPtr L, int funcindex, int n);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_newmetatable(IntPtr L, byte* tname);
    /// <summary>
    /// Pops the value and returns its key in table t. After luaL_unref the key can be handed out
    /// again, so a stale reference may reach another value.
    /// </summary>
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(kLib, CallingConvention = CallingConvention.Cdecl)] public static extern void luaL_where(IntPtr L, int lvl);

    /// <summary>
    /// Upvalue 1 becomes -1001001, the slot where RunHost finds the dispatch entry.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;

    /// <summary>
    /// A negative top counts from the current one: n = 1 passes -2 and drops one value, n = 0
    /// passes -1 and drops none.
    /// </summary>
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);

    /// <summary>
    /// From a, b, c, removing -3 rotates to b, c, a and then drops a. idx must be a real stack
    /// slot, as pseudo-indices cannot be rotated.
    /// </summary>
    public static void lua_remove(IntPtr L, int idx)
    {
        lua_rotate(L, idx, -1);
        lua_settop(L, -2);
    }

    /// <summary>
    /// Overwrites the slot without shifting others, so idx may also be an upvalue index, unlike in
    /// lua_insert and lua_remove.
    /// </summary>
    public static void lua_replace(IntPtr L, int idx)
    {
        lua_copy(L, -1, idx);
        lua_settop(L, -2);
    }

    /// <summary>
    /// The zero context and continuation mean the called function cannot yield across this call;
    /// errfunc 0 leaves the error value as raised.
    /// </summary>
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    /// <summary>
    /// With no isnum pointer, a value that is not a number reads as 0 without notice.
    /// </summary>
    public static double lua_tonumber(IntPtr L, int idx) => lua_tonumberx(L, idx, null);
}
