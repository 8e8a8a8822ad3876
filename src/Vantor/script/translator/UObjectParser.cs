/*
 * Ties native objects to Lua userdata through integer handles. Push looks for an existing handle
 * and its cached userdata, and otherwise stores the object in mObjects and creates userdata
 * carrying the new handle; reads turn the handle back into the object, and CollectObject frees it.
 * Userdata without a handle holds a value by itself and is decoded by type id. GetObject is the
 * common way in for reads and hands what it cannot settle to the casters. Bridges keep Lua
 * functions and tables reachable by registry reference until ReleaseLuaBase drops it.
 */
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// The object translator of one Lua environment: every conversion between native values and Lua values goes
/// through it. Objects referenced from Lua live in its handle table; one object is one userdata while Lua holds it.
/// </summary>
public partial class UObjectParser
{
    public delegate void PushCSObject(IntPtr L, object obj);
    public delegate object? GetCSObject(IntPtr L, int idx);
    public delegate void UpdateCSObject(IntPtr L, int idx, object obj);
    public delegate void GetFunc<T>(IntPtr L, int idx, out T val);

    internal readonly UObjectChecker mObjectChecker;
    internal readonly UObjectCaster mObjectCaster;
    internal readonly UObjectPool mObjects = new();
    /// <summary>
    /// Object to handle, compared by reference, so two equal but distinct objects keep separate
    /// handles.
    /// </summary>
    internal readonly Dictionary<object, int> mReverseMap = new(UReferenceEqualsComparer.Instance);
    internal readonly ULuaEnv mEnv;
    internal readonly ULuaCallbacks mMetaFunctions;
    internal readonly List<Assembly> mAssemblies = new();
    internal readonly lua_CSFunction mImportTypeFunction;
    internal readonly lua_CSFunction mLoadAssemblyFunction;
    internal readonly lua_CSFunction mCastFunction;
    /// <summary>
    /// Loaders waiting for first use; TryDelayWrapLoader removes an entry as it runs it.
    /// </summary>
    internal readonly Dictionary<Type, Action<IntPtr>> mDelayWrap = new();
    internal readonly Dictionary<Type, Func<int, ULuaEnv, ULuaBase>> mInterfaceBridgeCreators = new();
    /// <summary>
    /// The key is the type being pushed, the value the type whose metatable it borrows.
    /// </summary>
    internal readonly Dictionary<Type, Type> mAliasCfg = new();
    internal readonly Dictionary<Type, bool> mLoadedTypes = new();
    /// <summary>
    /// Registry reference of the weak table that finds the userdata of a handle.
    /// </summary>
    internal readonly int mCacheRef;
    /// <summary>
    /// Lua closures hold positions in this list, so entries must not be removed or reordered.
    /// </summary>
    internal readonly List<lua_CSFunction> mFixCSFunctions = new();
    /// <summary>
    /// Enum values to handles, compared by value: a boxed enum is a new object at each boxing, and
    /// a lookup by reference would miss it.
    /// </summary>
    internal readonly Dictionary<object, int> mEnumMap = new();
    internal readonly Dictionary<Type, int> mTypeIdMap = new();
    /// <summary>
    /// Type id back to type, entered by GetTypeId for value types.
    /// </summary>
    internal readonly Dictionary<int, Type> mTypeMap = new();
    internal readonly Dictionary<Type, PushCSObject> mCustomPushFuncs = new();
    internal readonly Dictionary<Type, GetCSObject> mCustomGetFuncs = new();
    internal readonly Dictionary<Type, UpdateCSObject> mCustomUpdateFuncs = new();
    internal Dictionary<Type, Delegate>? mPushFuncWithType;
    internal Dictionary<Type, Delegate>? mGetFuncWithType;
    internal int mDecimalTypeId = -1;
    /// <summary>
    /// Keyed by the Lua function's registry reference; weak, so the table does not itself keep a
    /// bridge alive.
    /// </summary>
    internal readonly Dictionary<int, WeakReference> delegate_bridges = new();
    /// <summary>
    /// Both stay -1 until OpenLib creates the tables, and GetTypeId throws for arrays and delegates
    /// before that.
    /// </summary>
    internal int common_array_meta = -1;
    internal int common_delegate_meta = -1;
    internal int mFloat2TypeId = -1, mFloat3TypeId = -1, mFloat4TypeId = -1, mColourTypeId = -1;
    internal int mQuatTypeId = -1, mRay3TypeId = -1, mBoundsTypeId = -1, mRay2TypeId = -1;

    public UObjectParser(ULuaEnv env, IntPtr L)
    {
        FillAssemblies();
        mEnv = env;
        mObjectCaster = new UObjectCaster(this);
        mObjectChecker = new UObjectChecker(this);
        mMetaFunctions = new ULuaCallbacks();
        mImportTypeFunction = ULuaCallbacks.kImportType;
        mLoadAssemblyFunction = ULuaCallbacks.kLoadAssembly;
        mCastFunction = ULuaCallbacks.kCast;

        // Builds the userdata cache with a metatable whose __mode is "v": weak values let Lua
        // collect userdata that nothing else holds, where a strong table would keep each pushed
        // object alive. luaL_ref pops the table, so the stack ends level.
        lua_newtable(L);
        lua_newtable(L);
        luaex_pushasciistring(L, "__mode");
        lua_pushstring(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        mCacheRef = luaL_ref(L);
    }

    internal ULuaEnv Env => mEnv;

    internal UObjectPool Objects => mObjects;

    public bool AllDelegateBridgeReleased()
    {
        // IsAlive here belongs to WeakReference and tells whether the garbage collector still has
        // the bridge, not whether the bridge is usable.
        foreach (var w in delegate_bridges.Values)
            if (w.IsAlive)
                return false;
        return true;
    }

    // ---- objects by reference ----

    public void Push(IntPtr L, object? o)
    {
        if (o == null)
        {
            lua_pushnil(L);
            return;
        }
        Type t = o.GetType();
        bool isEnum = t.IsEnum;
        bool isValue = t.IsValueType;
        // A plain struct is boxed anew and has no identity to look up, so each push takes a new
        // handle; enums and reference types reuse theirs.
        bool needCache = isEnum || !isValue;
        if (needCache && TryPushCached(L, o, isEnum))
            return;
        int typeId = GetTypeId(L, t, out bool first);
        // loading the type's class can itself have pushed this object
        if (first && needCache && TryPushCached(L, o, isEnum))
            return;
        int h = AddObject(o, isValue, isEnum);
        luaex_pushcsobj(L, h, typeId, needCache, mCacheRef);
    }

    /// <summary>
    /// Needs both a known handle and userdata still in the weak cache. If Lua has collected the
    /// userdata, this fails and the caller makes a new handle for the same object.
    /// </summary>
    bool TryPushCached(IntPtr L, object o, bool isEnum)
        => (isEnum ? mEnumMap : mReverseMap).TryGetValue(o, out int h) && luaex_tryget_cachedud(L, h, mCacheRef) == 1;

    /// <summary>
    /// Uses the caller's type id instead of looking one up from the runtime type. An object already
    /// cached comes back with its existing userdata, and type_id then plays no part.
    /// </summary>
    public void PushObject(IntPtr L, object? o, int type_id)
    {
        if (o == null)
        {
            lua_pushnil(L);
            return;
        }
        if (mReverseMap.TryGetValue(o, out int h) && luaex_tryget_cachedud(L, h, mCacheRef) == 1)
            return;
        h = AddObject(o, false, false);
        luaex_pushcsobj(L, h, type_id, true, mCacheRef);
    }

    public int AddObject(object obj, bool is_valuetype, bool is_enum)
    {
        // A second handle for the same object overwrites the map entry, so the map points at the
        // newest one; plain structs get a handle but no entry.
        int h = mObjects.Add(obj);
        if (is_enum)
            mEnumMap[obj] = h;
        else if (!is_valuetype)
            mReverseMap[obj] = h;
        return h;
    }

    public object? FastGetCSObj(IntPtr L, int index) => GetCSObj(L, index, luaex_tocsobj_fast(L, index));

    /// <summary>The failure of a member called without its object at position 1 (nil, a plain value, or an object already dropped).</summary>
    public static ULuaArgumentException NoTarget(IntPtr L, Type type) => ULuaAPI.TargetMisfit(L, type);

    public object? SafeGetCSObj(IntPtr L, int index) => GetCSObj(L, index, luaex_tocsobj_safe(L, index));

    /// <summary>
    /// udata is the handle read by the caller, or -1 if there is none. A handle whose slot is gone
    /// gives null; without a handle, the value is decoded by its type id, and unknown userdata or
    /// other Lua types give null.
    /// </summary>
    internal object? GetCSObj(IntPtr L, int index, int udata)
    {
        if (udata != -1)
            return mObjects.TryGetValue(udata, out var o) ? o : null;
        if (lua_type(L, index) != ELuaTypes.LUA_TUSERDATA)
            return null;
        Type? t = GetTypeOf(L, index);
        if (t == typeof(decimal))
        {
            Get(L, index, out decimal d);
            return d;
        }
        if (t != null && IsPacked(t))
            return GetPackedBoxed(L, index, t);
        if (t != null && mCustomGetFuncs.TryGetValue(t, out var get))
            return get(L, index);
        return null;
    }

    /// <summary>
    /// Tries the cheapest evidence first: a handle, then by-value userdata, then a function for a
    /// delegate type, and finally the caster for the type.
    /// </summary>
    public object? GetObject(IntPtr L, int index, Type type)
    {
        int udata = luaex_tocsobj_safe(L, index);
        // The stored object is returned whatever its type; a caller that needs the requested type
        // must check, as Get does.
        if (udata != -1)
            return mObjects.Get(udata);
        if (lua_type(L, index) == ELuaTypes.LUA_TUSERDATA)
        {
            int typeId = luaex_gettypeid(L, index);
            if (typeId != -1 && typeId == mDecimalTypeId)
            {
                Get(L, index, out decimal d);
                return d;
            }
            // A by-value userdata is decoded here only if its type fits the one asked for;
            // otherwise it goes on to the caster.
            if (mTypeMap.TryGetValue(typeId, out Type? t) && type.IsAssignableFrom(t))
            {
                // packed values decode on every untyped read, so a vector taken from an array reaches a typed parameter
                if (IsPacked(t))
                    return GetPackedBoxed(L, index, t);
                if (mCustomGetFuncs.TryGetValue(t, out var get))
                    return get(L, index);
            }
        }
        // IsSubclassOf leaves out MulticastDelegate itself, which has no signature to bridge to.
        if (lua_type(L, index) == ELuaTypes.LUA_TFUNCTION && type.IsSubclassOf(typeof(MulticastDelegate)))
            return CreateDelegateBridge(L, type, index);
        return mObjectCaster.GetCaster(type)(L, index, null);
    }

    public object? GetObject(IntPtr L, int index) => mObjectCaster.GetCaster(typeof(object))(L, index, null);

    public bool Assignable(IntPtr L, int index, Type type)
    {
        if (lua_type(L, index) == ELuaTypes.LUA_TUSERDATA)
        {
            int udata = luaex_tocsobj_safe(L, index);
            if (udata != -1 && mObjects.TryGetValue(udata, out object? o))
                // a slot the sweep cleared reads like nil
                return o == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsAssignableFrom(o.GetType());
            // By-value userdata is judged by the type behind its id; whatever is still undecided
            // goes to the checker.
            if (mTypeMap.TryGetValue(luaex_gettypeid(L, index), out Type? t))
                return type.IsAssignableFrom(t);
        }
        return mObjectChecker.GetChecker(type)(L, index);
    }

    /// <summary>
    /// Writes a changed value back to where it lives: the handle's slot, the packed userdata, or a
    /// registered update. Without this, a change to an unboxed struct copy would be lost to Lua.
    /// </summary>
    public void Update(IntPtr L, int index, object obj)
    {
        int udata = luaex_tocsobj_fast(L, index);
        if (udata != -1)
        {
            // The handle stays the same, so Lua references to the userdata see the new object.
            mObjects.Replace(udata, obj);
            return;
        }
        if (TryUpdatePacked(L, index, obj))
            return;
        if (mCustomUpdateFuncs.TryGetValue(obj.GetType(), out var update))
        {
            update(L, index, obj);
            return;
        }
        throw new InvalidOperationException("can not update [" + obj + "]");
    }

    /// <summary>
    /// Frees a handle; one that is unknown is ignored. If an object held handle 5 and was later
    /// pushed again as 9, collecting 5 empties slot 5 and leaves the entry for 9 in place.
    /// </summary>
    public void CollectObject(int obj_index_to_collect)
    {
        if (!mObjects.TryGetValue(obj_index_to_collect, out _))
            return;
        object? o = mObjects.Remove(obj_index_to_collect);
        if (o == null)
            return;
        // A boxed struct also lands on mReverseMap, where the lookup by reference finds nothing
        // and the map stays unchanged.
        var map = o.GetType().IsEnum ? mEnumMap : mReverseMap;
        // the cache may have dropped the userdata and a newer push taken another handle for the object
        if (map.TryGetValue(o, out int h) && h == obj_index_to_collect)
            map.Remove(o);
    }

    public void Push(IntPtr L, ULuaBase? o)
    {
        if (o == null)
            lua_pushnil(L);
        else
            o.Push(L);
    }

    // ---- native functions ----

    public void Push(IntPtr L, lua_CSFunction o)
    {
        // A static P/Invoke function can be handed to Lua directly. Another delegate is pushed as
        // userdata and becomes upvalue 1 of the wrapper, which also keeps it referenced for as
        // long as the closure lives.
        if (Utils.IsStaticPInvokeCSFunction(o))
        {
            lua_pushstdcallcfunction(L, o);
            return;
        }
        // The cast selects the object overload; without it this method would call itself
        // endlessly.
        Push(L, (object)o);
        lua_pushstdcallcfunction(L, mMetaFunctions.StaticCSFunctionWraper, 1);
    }

    public void PushFixCSFunction(IntPtr L, lua_CSFunction? func)
    {
        if (func == null)
        {
            lua_pushnil(L);
            return;
        }
        // Count is read before Add because it is the position the new entry will take: with 3
        // functions stored, the closure gets 3.
        luaex_pushinteger(L, mFixCSFunctions.Count);
        mFixCSFunctions.Add(func);
        lua_pushstdcallcfunction(L, mMetaFunctions.FixCSFunctionWraper, 1);
    }

    internal lua_CSFunction GetFixCSFunction(int index) => mFixCSFunctions[index];

    // ---- bridges ----

    public void ReleaseLuaBase(IntPtr L, int reference, bool is_delegate)
    {
        // A delegate bridge also has a registry entry from its function to its reference, which
        // CreateDelegateBridge uses to find it again; other Lua objects have just the reference.
        if (is_delegate)
        {
            lua_getref(L, reference);
            if (!lua_isnil(L, -1))
            {
                lua_rawget(L, ULuaIndexes.LUA_REGISTRYINDEX);
                // The function may since have been bound under another reference. Releasing 7
                // while the entry says 9 must leave the entry, or the newer bridge could no longer
                // be found.
                bool mine = lua_type(L, -1) == ELuaTypes.LUA_TNUMBER && luaex_tointeger(L, -1) == reference;
                lua_pop(L, 1);
                if (mine)
                {
                    // rawget consumed the function as its key, so it is fetched again to clear the
                    // entry.
                    lua_getref(L, reference);
                    lua_pushnil(L);
                    lua_rawset(L, ULuaIndexes.LUA_REGISTRYINDEX);
                }
            }
            else
            {
                lua_pop(L, 1);
            }
            // Comes after the registry clean-up, which needs the reference to reach the function.
            lua_unref(L, reference);
            delegate_bridges.Remove(reference);
            return;
        }
        lua_unref(L, reference);
    }

    /// <summary>
    /// Add throws if the interface already has a creator.
    /// </summary>
    public void AddInterfaceBridgeCreator(Type type, Func<int, ULuaEnv, ULuaBase> creator) => mInterfaceBridgeCreators.Add(type, creator);

    public object CreateInterfaceBridge(IntPtr L, Type interfaceType, int idx)
    {
        if (!mInterfaceBridgeCreators.TryGetValue(interfaceType, out var creator))
            throw new InvalidCastException("This type must add to the list of interfaces callable into Lua: " + interfaceType);
        // luaL_ref pops what it references, so a copy is pushed and the caller's stack stays as it
        // was.
        lua_pushvalue(L, idx);
        return creator(luaL_ref(L), mEnv);
    }

    // ---- result lists ----

    public object?[]? PopValues(IntPtr L, int oldTop)
    {
        int newTop = lua_gettop(L);
        // No results give null, not an empty array, so callers must test for it.
        if (oldTop == newTop)
            return null;
        var ret = new object?[newTop - oldTop];
        // With oldTop 2 and newTop 5, slots 3 to 5 fill ret[0] to ret[2]. The stack is cut back
        // only after the loop, since conversion reads from it.
        for (int i = oldTop + 1; i <= newTop; i++)
            ret[i - oldTop - 1] = GetObject(L, i);
        lua_settop(L, oldTop);
        return ret;
    }

    public object?[]? PopValues(IntPtr L, int oldTop, Type[] types)
    {
        int newTop = lua_gettop(L);
        if (oldTop == newTop)
            return null;
        // A leading void stands for no return value and is skipped: with types {void, int} and one
        // result, that result is read as types[1]. There must be a type for each value on the
        // stack, or the index runs out of range.
        int k = types.Length > 0 && types[0] == typeof(void) ? 1 : 0;
        var ret = new object?[newTop - oldTop];
        for (int i = oldTop + 1; i <= newTop; i++)
            ret[i - oldTop - 1] = GetObject(L, i, types[k + i - oldTop - 1]);
        lua_settop(L, oldTop);
        return ret;
    }

    public Array GetParams(IntPtr L, int index, Type type)
    {
        int n = Math.Max(lua_gettop(L) - index + 1, 0);
        var ret = Array.CreateInstance(type, n);
        // SetValue turns a null into the element type's default, so nil in an int array is stored
        // as 0.
        for (int i = 0; i < n; i++)
            ret.SetValue(GetObject(L, index + i, type), i);
        return ret;
    }

    public void PushParams(IntPtr L, Array? ary)
    {
        // A null array pushes nothing, not even nil, so the argument count stays unchanged.
        if (ary == null)
            return;
        for (int i = 0; i < ary.Length; i++)
            PushAny(L, ary.GetValue(i));
    }

    public static bool HasMethod(Type type, string methodName)
    {
        // Comparing names over the whole list accepts overloaded methods, where a GetMethod call
        // by name would throw for an ambiguous match.
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
            if (m.Name == methodName)
                return true;
        return false;
    }
}
