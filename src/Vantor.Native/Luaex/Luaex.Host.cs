using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Vantor.Native.Luaex.Lua54;

namespace Vantor.Native.Luaex;

public static unsafe partial class Luaex
{
    static readonly IntPtr mTrampoline = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostTrampoline;
    // the native entry of libvantor_hostcall, or zero where it was not built (host calls keep their Lua wrappers)
    static readonly IntPtr mHostCall = LoadHostCall();

    // Host functions by dispatch index. A closure keeps only its index (upvalue 1), which the trampoline checks
    // against this table, so a script that rewrites the upvalue can at worst reach another registered function.
    static Func<IntPtr, int>[] mHostFns = new Func<IntPtr, int>[64];
    // a static method's own entry, called without the delegate's indirection (0 for closures and native pointers)
    static IntPtr[] mHostEntries = new IntPtr[64];
    static int mHostCount;
    static readonly Dictionary<object, int> mHostIndex = new();
    static readonly object mHostLock = new();

    /// <summary>The dispatch index of a host function, registering it on first use; entries live for the process.</summary>
    public static int luaex_register_host_function(Func<IntPtr, int> fn) => Register(fn, fn);

    static int Register(object key, Func<IntPtr, int> fn)
    {
        lock (mHostLock)
        {
            if (mHostIndex.TryGetValue(key, out int idx))
                return idx;
            if (mHostCount == mHostFns.Length)
            {
                var grown = new Func<IntPtr, int>[mHostFns.Length * 2];
                Array.Copy(mHostFns, grown, mHostCount);
                var entries = new IntPtr[grown.Length];
                Array.Copy(mHostEntries, entries, mHostCount);
                // the entries first: the trampoline reads them through the array it finds
                mHostEntries = entries;
                mHostFns = grown;
            }
            idx = mHostCount;
            mHostFns[idx] = fn;
            mHostEntries[idx] = fn.Target == null && fn.Method.IsStatic ? fn.Method.MethodHandle.GetFunctionPointer() : IntPtr.Zero;
            // publish the entry before the count that lets the trampoline reach it
            Volatile.Write(ref mHostCount, idx + 1);
            mHostIndex[key] = idx;
            return idx;
        }
    }

    /// <summary>
    /// Pushes a Lua function that calls <paramref name="fn"/> with <paramref name="n"/> upvalues taken from the stack.
    /// A pending error the host recorded is raised once the host has returned.
    /// </summary>
    public static void luaex_push_host_function(IntPtr L, IntPtr fn, int n)
        => PushHost(L, Register(fn, p => ((delegate* unmanaged[Cdecl]<IntPtr, int>)fn)(p)), n, -1, 0);

    /// <summary>As the pointer form, for a managed host function: called directly, without a second native hop.</summary>
    public static void luaex_push_host_function(IntPtr L, Func<IntPtr, int> fn, int n) => PushHost(L, Register(fn, fn), n, -1, 0);

    /// <summary>
    /// As above, for a host function always called with <paramref name="nargs"/> arguments and always giving
    /// <paramref name="nresults"/> results: its Lua wrapper takes and returns exactly those, which spares the
    /// variable-argument shape and a second Lua call on every call. A negative count of arguments is the general shape.
    /// </summary>
    public static void luaex_push_host_function(IntPtr L, Func<IntPtr, int> fn, int n, int nargs, int nresults)
        => PushHost(L, Register(fn, fn), n, nargs, nresults);

    /// <summary>True when host functions are native closures that raise their own pending errors.</summary>
    internal static bool HasNativeHostCall => mHostCall != IntPtr.Zero;

    /// <summary>Host functions pushed on this state from now on get the Lua wrappers even where the native entry exists.</summary>
    internal static void luaex_use_lua_host_wrappers(IntPtr L, bool on)
    {
        lua_pushboolean(L, on ? 1 : 0);
        lua_rawsetp(L, LUA_REGISTRYINDEX, WrappersKey);
    }

    static bool UsesLuaWrappers(IntPtr L)
    {
        lua_rawgetp(L, LUA_REGISTRYINDEX, WrappersKey);
        bool on = lua_toboolean(L, -1) != 0;
        lua_settop_own(L, -2);
        return on;
    }

    static IntPtr LoadHostCall()
    {
        if (OperatingSystem.IsWindows())
            return IntPtr.Zero;
        string name = OperatingSystem.IsMacOS() ? "libvantor_hostcall.dylib" : "libvantor_hostcall.so";
        string dir = Path.GetDirectoryName(typeof(Luaex).Assembly.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory;
        string path = Path.Combine(dir, name);
        if (!File.Exists(path))
            return IntPtr.Zero;
        // lua_error from the very library our calls are bound to
        if (!NativeLibrary.TryLoad(path, out IntPtr lib)
            || !NativeLibrary.TryGetExport(lib, "vantor_hostcall_init", out IntPtr init)
            || !NativeLibrary.TryGetExport(lib, "vantor_hostcall", out IntPtr entry)
            || !NativeLibrary.TryLoad("lua54", typeof(Lua54).Assembly, null, out IntPtr lua)
            || !NativeLibrary.TryGetExport(lua, "lua_error", out IntPtr error))
        {
            NativeLog.Warn("luaex: " + path + " did not load; host calls keep their Lua wrappers");
            return IntPtr.Zero;
        }
        var dispatch = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostDispatch;
        return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)init)(dispatch, error) == 1 ? entry : IntPtr.Zero;
    }

    const int kMaxShapeArgs = 16;
    const int kMaxShapeResults = 8;

    static void PushHost(IntPtr L, int index, int n, int nargs, int nresults)
    {
        bool shaped = nargs >= 0 && nargs <= kMaxShapeArgs && nresults >= 0 && nresults <= kMaxShapeResults;
        bool native = mHostCall != IntPtr.Zero && !UsesLuaWrappers(L);
        // the dispatch index goes first; the host's own upvalues follow (luaex_upvalueindex skips it)
        lua_pushinteger(L, native && shaped ? (long)(uint)index | (long)(nargs + 1) << 32 | (long)(nresults + 1) << 40 : index);
        if (n > 0)
            lua_insert(L, -n - 1);
        if (native)
        {
            // the native entry raises a pending error itself, and the trampoline keeps the shape: no Lua frame on the call
            lua_pushcclosure(L, mHostCall, n + 1);
            return;
        }
        lua_pushcclosure(L, mTrampoline, n + 1);
        if (!shaped || !PushShapeFactory(L, nargs, nresults))
            lua_rawgetp(L, LUA_REGISTRYINDEX, HelperKey(EHelper.Wrap));
        lua_insert(L, -2);
        // building a closure can fail only for lack of memory; leave nil rather than unwinding managed frames
        if (lua_pcall(L, 1, 1, 0) != 0)
        {
            lua_pop(L, 1);
            lua_pushnil(L);
        }
    }

    /// <summary>
    /// Pushes the factory of wrappers of one call shape, made once per state from a small text chunk; false,
    /// with nothing pushed, when it cannot be made (the general wrapper serves then).
    /// </summary>
    static bool PushShapeFactory(IntPtr L, int nargs, int nresults)
    {
        int top = lua_gettop(L);
        lua_rawgetp(L, LUA_REGISTRYINDEX, ShapesKey);
        if (lua_type(L, -1) != 5)
        {
            lua_pop(L, 1);
            lua_createtable(L, 0, 16);
            lua_pushvalue(L, -1);
            lua_rawsetp(L, LUA_REGISTRYINDEX, ShapesKey);
        }
        long key = nargs * 100 + nresults;
        if (lua_rawgeti(L, -1, key) == 6)
        {
            lua_remove(L, -2);
            return true;
        }
        lua_pop(L, 1);
        int status = LoadBytes(L, Encoding.UTF8.GetBytes(ShapeChunk(nargs, nresults)), "=luaex.call");
        if (status == 0)
        {
            lua_pushlightuserdata(L, Marker);
            lua_rawgetp(L, LUA_REGISTRYINDEX, ErrorKey);
            status = lua_pcall(L, 2, 1, 0);
        }
        if (status != 0 || lua_type(L, -1) != 6)
        {
            lua_settop(L, top);
            return false;
        }
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, key);
        lua_remove(L, -2);
        return true;
    }

    /// <summary>
    /// The factory of one shape: the wrapper calls the host closure with exactly its arguments and, unless the host
    /// answered the pending-error marker (with the error value and true after it), returns exactly its results.
    /// </summary>
    static string ShapeChunk(int nargs, int nresults)
    {
        var args = string.Join(", ", Enumerable.Range(1, nargs).Select(i => "a" + i));
        int locals = Math.Max(nresults, 2);
        var rs = string.Join(", ", Enumerable.Range(1, locals).Select(i => "r" + i));
        var ret = string.Join(", ", Enumerable.Range(1, nresults).Select(i => "r" + i));
        // A host of at most one result never gives a third value but with an error: testing it is cheaper
        // than comparing the first with the marker.
        string check = nresults <= 1 ? "local r1, r2, r3 = cf(" + args + ")\n    if r3 then error(r2, 0) end\n"
            : "local " + rs + " = cf(" + args + ")\n    if r1 == S then error(r2, 0) end\n";
        return "local S, error = ...\nreturn function(cf)\n  return function(" + args + ")\n    " + check
            + "    return " + ret + "\n  end\nend\n";
    }

    /// <summary>
    /// Runs the host function of the running closure: its result count, or -1 with the error value on top when it
    /// recorded a pending error (or threw, or its entry is not a registered function).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int RunHost(IntPtr L)
    {
        int ok;
        // index in the low 32 bits; under a native entry, the fixed shape's counts + 1 above it (0: general)
        long entryValue = lua_tointegerx(L, lua_upvalueindex(1), &ok);
        long idx = entryValue & 0xFFFFFFFF;
        int nargs = (int)(entryValue >> 32 & 0xFF) - 1;
        int nresults = (int)(entryValue >> 40 & 0xFF) - 1;
        int saved = mPending;
        mPending = 0;
        int nret;
        if (ok == 0 || entryValue >> 48 != 0 || (ulong)idx >= (ulong)Volatile.Read(ref mHostCount)
            || nargs > kMaxShapeArgs || nresults > kMaxShapeResults)
        {
            PushText(L, "host function entry is not a registered function");
            mPending = 1;
            nret = 0;
        }
        else if (nargs >= 0 && lua_gettop(L) != nargs && !FitArguments(L, nargs))
        {
            PushText(L, "stack overflow");
            mPending = 1;
            nret = 0;
        }
        else
        {
            try
            {
                IntPtr entry = mHostEntries[idx];
                nret = entry != IntPtr.Zero ? ((delegate* managed<IntPtr, int>)entry)(L) : mHostFns[idx](L);
            }
            catch (Exception e)
            {
                // host functions catch their own; nothing may unwind through the library's frames
                PushText(L, "unhandled native exception: " + e);
                mPending = 1;
                nret = 0;
            }
        }
        int pending = mPending;
        mPending = saved;
        if (pending != 0)
            return -1;
        if (nret < 0)
            return NegativeCount(L, nret);
        if (nresults >= 0 && nret != nresults)
            return FitResults(L, nret, nresults);
        return nret;
    }

    // as the shape's Lua wrapper: missing arguments are nil, extra ones dropped
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool FitArguments(IntPtr L, int nargs)
    {
        int top = lua_gettop(L);
        if (top < nargs && lua_checkstack(L, nargs - top) == 0)
            return false;
        lua_settop_own(L, nargs);
        return true;
    }

    // the first results, padded with nil; an extra result is a plain value the host pushed, so dropping it runs nothing
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int FitResults(IntPtr L, int nret, int nresults)
    {
        if (nret > nresults)
        {
            lua_settop_own(L, -(nret - nresults) - 1);
            return nresults;
        }
        if (lua_checkstack(L, nresults - nret) == 0)
        {
            lua_settop_own(L, -nret - 1);
            PushText(L, "stack overflow");
            return -1;
        }
        for (int i = nret; i < nresults; i++)
            lua_pushnil(L);
        return nresults;
    }

    // Lua would read a negative count as results below the frame
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int NegativeCount(IntPtr L, int nret)
    {
        PushText(L, "host function returned a negative result count (" + nret + ")");
        return -1;
    }

    /// <summary>Entry of the closures under a Lua wrapper, which raises the error after the marker.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int HostTrampoline(IntPtr L)
    {
        int nret = RunHost(L);
        if (nret >= 0)
            return nret;
        // the marker, the error value and true: wrappers test either the first or the third
        lua_pushlightuserdata(L, Marker);
        lua_insert(L, -2);
        lua_pushboolean(L, 1);
        return 3;
    }

    /// <summary>Called by the native entry, which raises the error value on top itself when this answers negative.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int HostDispatch(IntPtr L) => RunHost(L);

    /// <summary>Records the value on top as the running host function's error; raised after it returns.</summary>
    public static int luaex_host_error(IntPtr L)
    {
        mPending = 1;
        return 0;
    }

    public static int luaex_host_str_error(IntPtr L, string message)
    {
        PushText(L, message);
        mPending = 1;
        return 0;
    }

    static void PushText(IntPtr L, string s)
    {
        byte[] b = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = b)
            lua_pushlstring(L, p, (nuint)b.Length);
    }

    /// <summary>Runs the helper with the arguments above it; a pcall keeps metamethod errors from unwinding us.</summary>
    static int CallHelper(IntPtr L, EHelper h, int nargs, int nres)
    {
        lua_rawgetp(L, LUA_REGISTRYINDEX, HelperKey(h));
        lua_insert(L, -nargs - 1);
        return lua_pcall(L, nargs, nres, 0);
    }

    public static int luaex_pgettable(IntPtr L, int idx)
    {
        idx = lua_absindex(L, idx);
        lua_pushvalue(L, idx);
        lua_insert(L, -2);
        return CallHelper(L, EHelper.PGet, 2, 1);
    }

    public static int luaex_psettable(IntPtr L, int idx)
    {
        idx = lua_absindex(L, idx);
        lua_pushvalue(L, idx);
        lua_insert(L, -3);
        int status = CallHelper(L, EHelper.PSet, 3, 0);
        return status;
    }

    public static int luaex_pgettable_bypath(IntPtr L, int idx, string path)
    {
        idx = lua_absindex(L, idx);
        lua_pushvalue(L, idx);
        PushText(L, path);
        return CallHelper(L, EHelper.PGetPath, 2, 1);
    }

    public static int luaex_psettable_bypath(IntPtr L, int idx, string path)
    {
        idx = lua_absindex(L, idx);
        lua_pushvalue(L, idx);
        PushText(L, path);
        lua_rotate(L, -3, 2);
        return CallHelper(L, EHelper.PSetPath, 3, 0);
    }

    public static int luaex_getglobal(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushText(L, name);
        int status = luaex_pgettable(L, -2);
        lua_remove(L, -2);
        return status;
    }

    public static int luaex_setglobal(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        lua_insert(L, -2);
        PushText(L, name);
        lua_insert(L, -2);
        int status = luaex_psettable(L, -3);
        // on failure the error value sits above the globals table
        if (status != 0)
            lua_remove(L, -2);
        else
            lua_pop(L, 1);
        return status;
    }

    public static void luaex_getloaders(IntPtr L)
    {
        PushRegistryTable(L, LUA_RIDX_GLOBALS, "the global table");
        PushAscii(L, "package");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        if (lua_type(L, -1) == 5)
        {
            PushAscii(L, "searchers");
            lua_rawget(L, -2);
            lua_remove(L, -2);
        }
    }

    /// <summary>Gives the function at <paramref name="idx"/> the table on top as its environment and pops the table.</summary>
    public static int lua_setfenv(IntPtr L, int idx)
    {
        idx = lua_absindex(L, idx);
        lua_pushvalue(L, idx);
        lua_insert(L, -2);
        int status = CallHelper(L, EHelper.SetFenv, 2, 0);
        if (status != 0)
            lua_pop(L, 1);
        return status;
    }

    public static int luaex_get_error_func_ref(IntPtr L)
    {
        lua_rawgetp(L, LUA_REGISTRYINDEX, HelperKey(EHelper.Msgh));
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public static int luaex_load_error_func(IntPtr L, int reference)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        return lua_gettop(L);
    }

    static int GenFunction(IntPtr L, EHelper h, int n)
    {
        int status = CallHelper(L, h, n, 1);
        if (status != 0)
        {
            lua_pop(L, 1);
            lua_pushnil(L);
        }
        return status;
    }

    public static void luaex_gen_obj_index(IntPtr L) => GenFunction(L, EHelper.ObjIndex, 6);

    public static void luaex_gen_obj_newindex(IntPtr L) => GenFunction(L, EHelper.ObjNewIndex, 5);

    public static void luaex_gen_cls_index(IntPtr L) => GenFunction(L, EHelper.ClsIndex, 4);

    public static void luaex_gen_cls_newindex(IntPtr L) => GenFunction(L, EHelper.ClsNewIndex, 3);

    // ---- userdata ----

    /// <summary>
    /// Fails unless the value at <paramref name="idx"/> is a table. Raw operations on a
    /// non-table read arbitrary memory in the library; a script can replace any registry entry through the debug
    /// library, so every table the bridge keeps there is checked before it is used raw.
    /// </summary>
    public static void luaex_checktable(IntPtr L, int idx, string what)
    {
        int t = lua_type(L, idx);
        if (t != 5)
            throw new InvalidOperationException(what + " is not a table but a " + (t == -1 ? "missing value" : Marshal.PtrToStringUTF8(lua_typename(L, t))));
    }

    /// <summary>Pushes registry[reference], which must be a table.</summary>
    static void PushRegistryTable(IntPtr L, int reference, string what)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        if (lua_type(L, -1) != 5)
        {
            lua_pop(L, 1);
            throw new InvalidOperationException(what + " (registry reference " + reference + ") is not a table");
        }
    }

    public static void luaex_pushcsobj(IntPtr L, int key, int metaRef, bool needCache, int cacheRef)
    {
        PushRegistryTable(L, metaRef, "the object metatable");
        int* p = (int*)lua_newuserdatauv(L, kHeader + sizeof(int), 0);
        p[0] = kKindObject;
        p[1] = sizeof(int);
        p[2] = key;
        lua_insert(L, -2);
        lua_setmetatable(L, -2);
        if (needCache)
        {
            PushRegistryTable(L, cacheRef, "the object cache");
            lua_pushvalue(L, -2);
            lua_rawseti(L, -2, key);
            lua_pop(L, 1);
        }
    }

    public static int luaex_tryget_cachedud(IntPtr L, int key, int cacheRef)
    {
        PushRegistryTable(L, cacheRef, "the object cache");
        if (lua_rawgeti(L, -1, key) == 7)
        {
            lua_remove(L, -2);
            return 1;
        }
        lua_pop(L, 2);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int* Header(IntPtr L, int idx, int kind)
    {
        if (lua_type(L, idx) != 7 || lua_rawlen(L, idx) < kHeader)
            return null;
        int* p = (int*)lua_touserdata(L, idx);
        return p[0] == kind && (ulong)p[1] + kHeader <= lua_rawlen(L, idx) ? p : null;
    }

    public static int luaex_tocsobj_fast(IntPtr L, int idx)
    {
        int* p = Header(L, idx, kKindObject);
        return p == null ? -1 : p[2];
    }

    public static int luaex_tocsobj_safe(IntPtr L, int idx)
    {
        int* p = Header(L, idx, kKindObject);
        if (p == null || lua_getmetatable(L, idx) == 0)
            return -1;
        lua_rawgetp(L, -1, Tag);
        int ok;
        bool tagged = lua_tointegerx(L, -1, &ok) == 1 && ok != 0;
        lua_settop_own(L, -3);
        return tagged ? p[2] : -1;
    }

    public static IntPtr luaex_pushstruct(IntPtr L, int size, int metaRef)
    {
        if (size < 0)
            size = 0;
        PushRegistryTable(L, metaRef, "the struct metatable");
        int* p = (int*)lua_newuserdatauv(L, (nuint)(kHeader + size), 0);
        p[0] = kKindStruct;
        p[1] = size;
        new Span<byte>(p + 2, size).Clear();
        lua_insert(L, -2);
        lua_setmetatable(L, -2);
        return (IntPtr)(p + 2);
    }

    /// <summary>The data area of a packed struct userdata, or zero for anything else.</summary>
    public static IntPtr luaex_tostruct(IntPtr L, int idx)
    {
        int* p = Header(L, idx, kKindStruct);
        return p == null ? IntPtr.Zero : (IntPtr)(p + 2);
    }

    public static int luaex_gettypeid(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != 7 || lua_getmetatable(L, idx) == 0)
            return -1;
        lua_rawgeti(L, -1, 1);
        int ok;
        long id = lua_tointegerx(L, -1, &ok);
        lua_settop_own(L, -3);
        return ok != 0 ? (int)id : -1;
    }
}
