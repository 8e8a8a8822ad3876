/*
 * Maps native types to the Lua metatables that describe them. GetTypeId returns a cached id, or
 * finds the metatable by name, loading the class through TryDelayWrapLoader if it is missing, and
 * then records the id. Arrays and delegates share one metatable per kind, whose references OpenLib
 * creates, so OpenLib has to run before CreateArrayMetatable, CreateDelegateMetatable and the
 * first push of an array or delegate. FindType resolves names from scripts against the assembly
 * list that FillAssemblies sets up.
 */
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// Type ids, type metatables and lazy class loading.
public partial class UObjectParser
{
    /// <summary>
    /// List order matters: FindType returns the first match, so this assembly is searched first,
    /// then the core libraries, then the rest.
    /// </summary>
    void FillAssemblies()
    {
        mAssemblies.Add(typeof(UObjectParser).Assembly);
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        AddAssemblieByName(loaded, "System.Private.CoreLib,");
        AddAssemblieByName(loaded, "System,");
        AddAssemblieByName(loaded, "System.Core,");
        foreach (var a in loaded)
            if (!mAssemblies.Contains(a))
                mAssemblies.Add(a);
    }

    internal void AddAssemblieByName(IEnumerable<Assembly> assemblies, string name)
    {
        foreach (var a in assemblies)
        {
            // The names passed in end with a comma, so "System," matches the System assembly
            // itself and not "System.Core, ...".
            if (a.FullName != null && a.FullName.StartsWith(name, StringComparison.Ordinal) && !mAssemblies.Contains(a))
            {
                mAssemblies.Add(a);
                return;
            }
        }
    }

    internal void AddAssembly(Assembly a)
    {
        if (!mAssemblies.Contains(a))
            mAssemblies.Add(a);
    }

    /// <summary>
    /// is_first is true when the id was not cached on entry, meaning the class may have been loaded
    /// during the call; Push then looks in its userdata cache again.
    /// </summary>
    public int GetTypeId(IntPtr L, Type type, out bool is_first)
    {
        is_first = false;
        if (mTypeIdMap.TryGetValue(type, out int id))
            return id;
        if (type.IsArray)
        {
            if (common_array_meta == -1)
                throw new InvalidOperationException("Fatal exception! array meta table not init!");
            return common_array_meta;
        }
        // lua_CSFunction is a delegate too, but once CreateFunctionMetatable has put it in
        // mTypeIdMap it is answered by the lookup above and keeps its own metatable.
        if (typeof(MulticastDelegate).IsAssignableFrom(type))
        {
            if (common_delegate_meta == -1)
                throw new InvalidOperationException("Fatal exception! delegate meta table not init!");
            return common_delegate_meta;
        }
        is_first = true;
        // An aliased type borrows the metatable of the type it is mapped to, while the id is still
        // stored under the type asked for.
        Type alias = mAliasCfg.TryGetValue(type, out var a) ? a : type;
        string name = MetaName(alias);
        luaL_getmetatable(L, name);
        if (lua_isnil(L, -1))
        {
            lua_pop(L, 1);
            TryDelayWrapLoader(L, alias);
            luaL_getmetatable(L, name);
        }
        // The loader may itself have pushed a value of this type and so assigned the id; a second
        // reference would give one type two ids.
        if (mTypeIdMap.TryGetValue(type, out id))
        {
            lua_pop(L, 1);
            return id;
        }
        // luaL_ref pops the metatable, so it is fetched again to write its own id into slot 1.
        id = luaL_ref(L);
        lua_getref(L, id);
        luaex_pushinteger(L, id);
        luaex_rawseti(L, -2, 1);
        lua_pop(L, 1);
        // GetTypeOf reads this map to learn what a by-value userdata holds, since such userdata
        // has no object to ask.
        if (type.IsValueType)
            mTypeMap[id] = type;
        mTypeIdMap[type] = id;
        return id;
    }

    internal int GetTypeId(IntPtr L, Type type) => GetTypeId(L, type, out _);

    /// <summary>The registry key of a type's metatable: its full name.</summary>
    internal static string MetaName(Type t) => t.FullName ?? t.Name;

    public bool TryDelayWrapLoader(IntPtr L, Type type)
    {
        if (mLoadedTypes.ContainsKey(type))
            return true;
        // Marked before the loader runs, so a class that refers back to itself, directly or
        // through a nested type, ends the recursion here.
        mLoadedTypes[type] = true;
        luaL_newmetatable(L, MetaName(type));
        lua_pop(L, 1);
        int top = lua_gettop(L);
        // Removing the loader makes it run once; a type without one is registered by reflection.
        if (mDelayWrap.Remove(type, out var loader))
            loader(L);
        else
            Utils.ReflectionWrap(L, type, false);
        int now = lua_gettop(L);
        // A loader must leave the stack as it found it, because callers such as GetTypeId go on to
        // use positions relative to the top.
        if (top != now)
            throw new InvalidOperationException("top change, before:" + top + ", after:" + now);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
        {
            if (nested.IsGenericTypeDefinition)
                continue;
            if (typeof(Delegate).IsAssignableFrom(nested) && !nested.IsAbstract)
                continue;
            TryDelayWrapLoader(L, nested);
        }
        return true;
    }

    /// <summary>
    /// Has an effect only until the type is loaded, because TryDelayWrapLoader returns early for
    /// loaded types.
    /// </summary>
    public void DelayWrapLoader(Type type, Action<IntPtr> loader) => mDelayWrap[type] = loader;

    /// <summary>
    /// After Alias(type, name), values of the type called name use the metatable of type; a name
    /// that FindType cannot resolve, or that the policy blocks, throws.
    /// </summary>
    public void Alias(Type type, string alias)
    {
        Type? aliasType = FindType(alias, false) ?? throw new ArgumentException("Can not find " + alias);
        mAliasCfg[aliasType] = type;
    }

    public Type? FindType(string className, bool isQualifiedName = false)
    {
        foreach (var a in mAssemblies)
        {
            Type? t = a.GetType(className);
            // A blocked type ends the search with null instead of trying later assemblies.
            if (t != null)
                return UScriptTypePolicy.IsBlocking(t) ? null : t;
        }
        if (isQualifiedName)
            return null;
        // A generic name whose arguments live in other assemblies needs them qualified: A`1[B]
        // becomes A`1[[B, assembly name...]], with B looked up by this same method, so the policy
        // applies to arguments too.
        int p = className.IndexOf('[');
        if (p <= 0)
            return null;
        string prefix = className[..(p + 1)];
        string inner = className[(p + 1)..^1];
        var args = new List<string>();
        foreach (var part in inner.Split(','))
        {
            Type? at = FindType(part.Trim(), false);
            if (at == null)
                return null;
            args.Add("[" + at.AssemblyQualifiedName + "]");
        }
        // Passing true stops a second failure from being taken apart and qualified again.
        return FindType(prefix + string.Join(", ", args) + "]", true);
    }

    /// <summary>
    /// Registers the metatable for lua_CSFunction userdata, with a __gc handler, the luaex tag as a
    /// key, and its own id in slot 1; the stack ends as it began.
    /// </summary>
    public void CreateFunctionMetatable(IntPtr L)
    {
        lua_newtable(L);
        luaex_pushasciistring(L, "__gc");
        lua_pushstdcallcfunction(L, mMetaFunctions.GCMeta);
        lua_rawset(L, -3);
        lua_pushlightuserdata(L, luaex_tag());
        luaex_pushinteger(L, 1);
        lua_rawset(L, -3);
        lua_pushvalue(L, -1);
        int id = luaL_ref(L);
        luaex_pushinteger(L, id);
        luaex_rawseti(L, -2, 1);
        lua_pop(L, 1);
        mTypeIdMap[typeof(lua_CSFunction)] = id;
    }

    public void OpenLib(IntPtr L)
    {
        if (luaex_getglobal(L, "luaex") != 0)
        {
            string err = lua_tostring(L, -1) ?? "";
            lua_pop(L, 1);
            throw new InvalidOperationException("call luaex_getglobal fail!" + err);
        }
        SetLibField(L, "import_type", mImportTypeFunction);
        SetLibField(L, "cast", mCastFunction);
        SetLibField(L, "load_assembly", mLoadAssemblyFunction);
        SetLibField(L, "access", ULuaCallbacks.kLuaexAccess);
        SetLibField(L, "private_accessible", ULuaCallbacks.kLuaexPrivateAccessible);
        lua_pop(L, 1);
        // Empty tables are enough at this point: the reference exists at once, and the Create
        // methods fill the same table later.
        lua_createtable(L, 1, 4);
        common_array_meta = luaL_ref(L);
        lua_createtable(L, 1, 4);
        common_delegate_meta = luaL_ref(L);
    }

    static void SetLibField(IntPtr L, string name, lua_CSFunction fn)
    {
        luaex_pushasciistring(L, name);
        lua_pushstdcallcfunction(L, fn);
        lua_rawset(L, -3);
    }

    public void CreateArrayMetatable(IntPtr L)
    {
        Utils.BeginObjectRegister(null, L, this, 0, 0, 1, 0, common_array_meta);
        Utils.RegisterFunc(L, Utils.kIDX_GETTER, "Length", ULuaCallbacks.kArrayLength);
        Utils.EndObjectRegister(null, L, this, null, null, typeof(Array), ULuaCallbacks.kArrayIndex, ULuaCallbacks.kArrayNewIndex);
    }

    public void CreateDelegateMetatable(IntPtr L)
    {
        // The count of 3 matches the three metatable entries registered below, as the 1 in
        // CreateArrayMetatable matches its single getter.
        Utils.BeginObjectRegister(null, L, this, 3, 0, 0, 0, common_delegate_meta);
        Utils.RegisterFunc(L, Utils.kIDX_OBJ_META, "__call", ULuaCallbacks.kDelegateCall);
        Utils.RegisterFunc(L, Utils.kIDX_OBJ_META, "__add", ULuaCallbacks.kDelegateCombine);
        Utils.RegisterFunc(L, Utils.kIDX_OBJ_META, "__sub", ULuaCallbacks.kDelegateRemove);
        Utils.EndObjectRegister(null, L, this, null, null, typeof(MulticastDelegate), null, null);
    }

    /// <summary>
    /// Gives null for reference types, because GetTypeId enters value types alone in mTypeMap.
    /// </summary>
    public Type? GetTypeOf(IntPtr L, int idx)
    {
        int id = luaex_gettypeid(L, idx);
        return id != -1 && mTypeMap.TryGetValue(id, out var t) ? t : null;
    }
}
