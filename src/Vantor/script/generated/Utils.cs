/*
 * Lays a .NET type out in a Lua state as a metatable for its instances and a class table reachable
 * under the global CS. BeginObjectRegister and BeginClassRegister each leave four slots on the Lua
 * stack, the Register methods fill the tables in them, and the matching End method builds the
 * __index and __newindex functions and pops all four. The slots are found by their distance from
 * the top, so code between Begin and End must leave the stack balanced. The functions are also
 * stored in registry tables keyed by type, and those tables are passed in with the base type when
 * further functions are built.
 */
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>Registration functions that lay a native type out in a Lua state, used by class loaders.</summary>
public static partial class Utils
{
    /// <summary>
    /// Slots left by BeginObjectRegister, counted from the top; they must match its push order of
    /// metatable, methods, getters, setters.
    /// </summary>
    public const int kIDX_SETTER = -1;
    public const int kIDX_GETTER = -2;
    public const int kIDX_METHOD = -3;
    public const int kIDX_OBJ_META = -4;
    /// <summary>
    /// Slots left by BeginClassRegister, whose push order is class table, its metatable, getters,
    /// setters.
    /// </summary>
    public const int kCLS_SETTER_IDX = -1;
    public const int kCLS_GETTER_IDX = -2;
    public const int kCLS_META_IDX = -3;
    public const int kCLS_IDX = -4;
    public const string kLuaIndexFieldName = "ULuaIndex";
    public const string kLuaNewIndexFieldName = "ULuaNewIndex";
    public const string kLuaClassIndexFieldName = "ULuaClassIndex";
    public const string kLuaClassNewIndexFieldName = "ULuaClassNewIndex";

    /// <summary>
    /// Maps C# operator method names to Lua metamethods. Lua derives ~=, &gt; and &gt;= from __eq,
    /// __lt and __le, so those operators need no entry.
    /// </summary>
    public static readonly Dictionary<string, string> kULuaSupportOP = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Equality"] = "__eq",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
        ["op_Modulus"] = "__mod",
    };

    /// <summary>
    /// Turns a top-relative index into an absolute one that later pushes cannot shift: with top 7,
    /// -1 gives 7 and -4 gives 4. Positive indices pass through unchanged.
    /// </summary>
    public static int abs_idx(int top, int idx) => idx > 0 ? idx : top + idx + 1;

    /// <summary>
    /// A count of zero or less pushes nil instead of a table, so the slot still exists and the
    /// fixed indices hold. Nothing may then be registered into that slot.
    /// </summary>
    static void PushTableOrNil(IntPtr L, int count)
    {
        if (count > 0)
            lua_createtable(L, 0, count);
        else
            lua_pushnil(L);
    }

    /// <summary>
    /// Leaves metatable, methods, getters and setters on the stack for EndObjectRegister. Without a
    /// type, the metatable comes from the reference type_id, where -1 means none was given.
    /// </summary>
    public static void BeginObjectRegister(Type? type, IntPtr L, UObjectParser translator, int meta_count, int method_count, int getter_count, int setter_count, int type_id = -1)
    {
        if (type == null)
        {
            if (type_id == -1)
                throw new InvalidOperationException("Fatal: must provide a type of type_id");
            lua_getref(L, type_id);
        }
        else
        {
            string name = UObjectParser.MetaName(type);
            luaL_getmetatable(L, name);
            // The nil from a failed lookup is popped first, so the new metatable takes its slot;
            // an existing metatable is reused and extended.
            if (lua_isnil(L, -1))
            {
                lua_pop(L, 1);
                luaL_newmetatable(L, name);
            }
        }
        lua_pushlightuserdata(L, luaex_tag());
        luaex_pushinteger(L, 1);
        lua_rawset(L, -3);
        // Types with a custom push operation, and decimal, get no __gc entry; a metatable found
        // through type_id does.
        if ((type == null || !translator.HasCustomOP(type)) && type != typeof(decimal))
        {
            luaex_pushasciistring(L, "__gc");
            lua_pushstdcallcfunction(L, translator.mMetaFunctions.GCMeta, 1, 0);
            lua_rawset(L, -3);
        }
        luaex_pushasciistring(L, "__tostring");
        lua_pushstdcallcfunction(L, translator.mMetaFunctions.ToStringMeta, 1, 1);
        lua_rawset(L, -3);
        PushTableOrNil(L, method_count);
        PushTableOrNil(L, getter_count);
        PushTableOrNil(L, setter_count);
    }

    public static void RegisterFunc(IntPtr L, int idx, string name, lua_CSFunction func)
    {
        // Resolved before the key and function are pushed: at top 9, -3 means slot 7, but after
        // two pushes it would mean slot 9.
        idx = abs_idx(lua_gettop(L), idx);
        luaex_pushasciistring(L, name);
        lua_pushstdcallcfunction(L, func);
        lua_rawset(L, idx);
    }

    /// <summary>As above, for a function of one call shape: so many arguments in, so many results out (the generator knows).</summary>
    public static void RegisterFunc(IntPtr L, int idx, string name, lua_CSFunction func, int nargs, int nresults)
    {
        idx = abs_idx(lua_gettop(L), idx);
        luaex_pushasciistring(L, name);
        lua_pushstdcallcfunction(L, func, nargs, nresults);
        lua_rawset(L, idx);
    }

    public static void RegisterObject(IntPtr L, UObjectParser translator, int idx, string name, object? obj)
    {
        idx = abs_idx(lua_gettop(L), idx);
        luaex_pushasciistring(L, name);
        translator.PushAny(L, obj);
        lua_rawset(L, idx);
    }

    /// <summary>
    /// Nil stands in for a missing function, keeping the number and order of values expected by the
    /// luaex_gen calls.
    /// </summary>
    static void PushOrNil(IntPtr L, lua_CSFunction? f)
    {
        if (f == null)
            lua_pushnil(L);
        else
            lua_pushstdcallcfunction(L, f);
    }

    static void StoreInRegistryTable(IntPtr L, UObjectParser translator, string tableName, Type type)
    {
        // the function is on top; registry[tableName][type] = it, leaving it on top
        luaex_getregtable(L, tableName);
        translator.Push(L, type);
        // Here -3 is the function, beneath the registry table and the type; once the copy is
        // pushed, -3 in the rawset is the registry table.
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Expects the four slots of BeginObjectRegister on top and removes them. base_type counts only
    /// when type is null; otherwise type.BaseType is used.
    /// </summary>
    public static void EndObjectRegister(Type? type, IntPtr L, UObjectParser translator, lua_CSFunction? csIndexer, lua_CSFunction? csNewIndexer, Type? base_type, lua_CSFunction? arrayIndexer, lua_CSFunction? arrayNewIndexer)
    {
        int top = lua_gettop(L);
        int meta = abs_idx(top, kIDX_OBJ_META);
        int method = abs_idx(top, kIDX_METHOD);
        int getter = abs_idx(top, kIDX_GETTER);
        int setter = abs_idx(top, kIDX_SETTER);
        Type? baseType = type != null ? type.BaseType : base_type;

        // The key goes first, so that once the generated function replaces its six inputs, key and
        // function lie in the order rawset needs.
        luaex_pushasciistring(L, "__index");
        lua_pushvalue(L, method);
        lua_pushvalue(L, getter);
        PushOrNil(L, csIndexer);
        translator.Push(L, baseType);
        luaex_getregtable(L, kLuaIndexFieldName);
        PushOrNil(L, arrayIndexer);
        luaex_gen_obj_index(L);
        if (type != null)
            StoreInRegistryTable(L, translator, kLuaIndexFieldName, type);
        lua_rawset(L, meta);

        luaex_pushasciistring(L, "__newindex");
        lua_pushvalue(L, setter);
        PushOrNil(L, csNewIndexer);
        translator.Push(L, baseType);
        luaex_getregtable(L, kLuaNewIndexFieldName);
        PushOrNil(L, arrayNewIndexer);
        luaex_gen_obj_newindex(L);
        if (type != null)
            StoreInRegistryTable(L, translator, kLuaNewIndexFieldName, type);
        lua_rawset(L, meta);

        lua_pop(L, 4);
    }

    /// <summary>
    /// Leaves class table, metatable, getters and setters for EndClassRegister. The class table is
    /// published under CS while still empty; Lua tables are references, so fields added later show
    /// up there too.
    /// </summary>
    public static void BeginClassRegister(Type type, IntPtr L, lua_CSFunction? creator, int class_field_count, int static_getter_count, int static_setter_count)
    {
        lua_createtable(L, 0, class_field_count);
        int cls = lua_gettop(L);
        SetCSTable(L, type, cls);
        lua_createtable(L, 0, 3);
        int meta = lua_gettop(L);
        if (creator != null)
        {
            luaex_pushasciistring(L, "__call");
            lua_pushstdcallcfunction(L, creator);
            lua_rawset(L, meta);
        }
        PushTableOrNil(L, static_getter_count);
        PushTableOrNil(L, static_setter_count);
        // A copy is attached because lua_setmetatable pops its argument, while the metatable must
        // stay in its slot for EndClassRegister to complete.
        lua_pushvalue(L, meta);
        lua_setmetatable(L, cls);
    }

    public static void EndClassRegister(Type type, IntPtr L, UObjectParser translator)
    {
        int top = lua_gettop(L);
        int cls = abs_idx(top, kCLS_IDX);
        int getter = abs_idx(top, kCLS_GETTER_IDX);
        int setter = abs_idx(top, kCLS_SETTER_IDX);
        int meta = abs_idx(top, kCLS_META_IDX);

        luaex_pushasciistring(L, "__index");
        lua_pushvalue(L, getter);
        lua_pushvalue(L, cls);
        translator.Push(L, type.BaseType);
        luaex_getregtable(L, kLuaClassIndexFieldName);
        luaex_gen_cls_index(L);
        StoreInRegistryTable(L, translator, kLuaClassIndexFieldName, type);
        lua_rawset(L, meta);

        luaex_pushasciistring(L, "__newindex");
        lua_pushvalue(L, setter);
        translator.Push(L, type.BaseType);
        luaex_getregtable(L, kLuaClassNewIndexFieldName);
        luaex_gen_cls_newindex(L);
        StoreInRegistryTable(L, translator, kLuaClassNewIndexFieldName, type);
        lua_rawset(L, meta);

        lua_pop(L, 4);
    }

    /// <summary>
    /// Splits a type into its keys below CS: a type Inner nested in Outer in namespace A.B prints
    /// as A.B.Outer+Inner and yields A, B, Outer, Inner. Without a namespace, only the type name
    /// parts remain.
    /// </summary>
    public static List<string> GetPathOfType(Type type)
    {
        var path = new List<string>();
        if (!string.IsNullOrEmpty(type.Namespace))
            path.AddRange(type.Namespace.Split('.'));
        string name = type.ToString();
        if (!string.IsNullOrEmpty(type.Namespace) && name.StartsWith(type.Namespace + ".", StringComparison.Ordinal))
            name = name[(type.Namespace.Length + 1)..];
        if (type.IsNested)
            path.AddRange(name.Split('+'));
        else
            path.Add(name);
        return path;
    }

    /// <summary>
    /// Stores the table at cls_table under the type's path in CS, creating missing levels. The
    /// stack height is restored on success and before each throw made here.
    /// </summary>
    public static void SetCSTable(IntPtr L, Type type, int cls_table)
    {
        int oldTop = lua_gettop(L);
        cls_table = abs_idx(oldTop, cls_table);
        if (luaex_getglobal(L, "CS") != 0)
        {
            lua_settop(L, oldTop);
            throw new InvalidOperationException("call luaex_getglobal fail!");
        }
        List<string> path = GetPathOfType(type);
        for (int i = 0; i < path.Count - 1; i++)
        {
            lua_pushstring(L, path[i]);
            if (luaex_pgettable(L, -2) != 0)
            {
                // The message is read before lua_settop discards it from the stack.
                string err = lua_tostring(L, -1) ?? "";
                lua_settop(L, oldTop);
                throw new InvalidOperationException("SetCSTable for [" + type + "] error: " + err);
            }
            ELuaTypes t = lua_type(L, -1);
            if (t == ELuaTypes.LUA_TNIL)
            {
                lua_pop(L, 1);
                lua_createtable(L, 0, 0);
                lua_pushstring(L, path[i]);
                lua_pushvalue(L, -2);
                // The stack holds parent, new table, key, new table, so -4 is the parent; the
                // rawset leaves the new table on top as the next level.
                lua_rawset(L, -4);
            }
            else if (t != ELuaTypes.LUA_TTABLE)
            {
                lua_settop(L, oldTop);
                throw new InvalidOperationException("SetCSTable for [" + type + "] error: ancestors is not a table!");
            }
            // Drops the parent, so just the current level stays on the stack between rounds.
            lua_remove(L, -2);
        }
        lua_pushstring(L, path[^1]);
        lua_pushvalue(L, cls_table);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Pushes exactly one value: what lies at the type's path, or nil when a lookup fails or an
    /// intermediate level is not a table. Only a failure to read CS itself throws.
    /// </summary>
    public static void LoadCSTable(IntPtr L, Type type)
    {
        int oldTop = lua_gettop(L);
        if (luaex_getglobal(L, "CS") != 0)
        {
            lua_settop(L, oldTop);
            throw new InvalidOperationException("call luaex_getglobal fail!");
        }
        List<string> path = GetPathOfType(type);
        for (int i = 0; i < path.Count; i++)
        {
            lua_pushstring(L, path[i]);
            if (luaex_pgettable(L, -2) != 0 || (i < path.Count - 1 && !lua_istable(L, -1)))
            {
                lua_settop(L, oldTop);
                lua_pushnil(L);
                return;
            }
            lua_remove(L, -2);
        }
    }

    /// <summary>
    /// Reads without metamethods and leaves the value on the stack even when it returns false, so
    /// the caller must pop it either way.
    /// </summary>
    public static bool LoadField(IntPtr L, int idx, string field_name)
    {
        idx = abs_idx(lua_gettop(L), idx);
        lua_pushstring(L, field_name);
        lua_rawget(L, idx);
        return !lua_isnil(L, -1);
    }

    /// <summary>
    /// Returns IntPtr.Zero when the registry entry holds no thread; the stack is left as it was.
    /// </summary>
    public static IntPtr GetMainState(IntPtr L)
    {
        IntPtr ret = IntPtr.Zero;
        luaex_pushasciistring(L, "luaex_main_thread");
        lua_rawget(L, ULuaIndexes.LUA_REGISTRYINDEX);
        if (lua_isthread(L, -1))
            ret = lua_tothread(L, -1);
        lua_pop(L, 1);
        return ret;
    }

    /// <summary>
    /// A delegate bound to an instance, such as a capturing lambda, has a Target and fails; a
    /// static method must also carry the attribute.
    /// </summary>
    public static bool IsStaticPInvokeCSFunction(lua_CSFunction csFunction)
        => csFunction.Target == null && csFunction.Method.IsStatic && csFunction.Method.IsDefined(typeof(UNativeCallbackAttribute), false);
}
