/*
 * Builds the Lua tables of a .NET type at run time from its reflected members, with accessors that
 * are closures over FieldInfo, PropertyInfo and method wraps. ReflectionWrap lays out the tables
 * on the Lua stack, has MakeReflectionWrap fill them, then builds the index closures over them and
 * stores these in registry tables under the type. MakePrivateAccessible later fetches the same
 * tables back out of those closures and runs MakeReflectionWrap again for non-public members, so
 * it needs a type that is already registered. Both pass tables as stack positions, so the order of
 * pushes is part of the contract between them. The last methods find the extension methods that
 * join a type's instance methods.
 */
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// Layout built from a type's own member description, for types without a generated wrapper.
public static partial class Utils
{
    /// <summary>
    /// Maps an extended type to its extension methods. It is null until the first
    /// GetExtensionMethodsOf call fills it, and later calls reuse that result, so an assembly
    /// loaded afterwards adds nothing to it.
    /// </summary>
    static Dictionary<Type, List<MethodInfo>>? mExtensionMethodMap;

    /// <summary>Replaces the reflection-built registration when set (tests, tools).</summary>
    public static Action<IntPtr, Type, bool>? ReflectionWrapper;

    /// <summary>Replaces the private-member opening when set.</summary>
    public static Action<IntPtr, Type>? PrivateAccessor;

    /// <summary>The whole Lua layout of a type, its members called through the reflection call path.</summary>
    public static void ReflectionWrap(IntPtr L, Type type, bool privateAccessible)
    {
        if (ReflectionWrapper != null)
        {
            ReflectionWrapper(L, type, privateAccessible);
            return;
        }
        int top = lua_gettop(L);
        var translator = UObjectParserPool.Instance.Find(L)!;
        try
        {
            string name = UObjectParser.MetaName(type);
            luaL_getmetatable(L, name);
            // A metatable already registered under this name is filled in, not replaced, so
            // whatever already refers to it sees the new entries.
            if (lua_isnil(L, -1))
            {
                lua_pop(L, 1);
                luaL_newmetatable(L, name);
            }
            int meta = lua_gettop(L);
            lua_pushlightuserdata(L, luaex_tag());
            luaex_pushinteger(L, 1);
            lua_rawset(L, meta);
            for (int i = 0; i < 7; i++)
                lua_newtable(L);
            // The seven tables sit directly above the metatable in the order they were pushed.
            // With an empty stack on entry, meta is 1, method 2, getter 3, setter 4, cls 5,
            // clsGetter 6, clsSetter 7 and clsMeta 8. These absolute positions stay valid while
            // keys and values are pushed above them.
            int method = meta + 1, getter = meta + 2, setter = meta + 3, cls = meta + 4, clsGetter = meta + 5, clsSetter = meta + 6, clsMeta = meta + 7;
            // The tables are filled before the closures are built because this call also yields
            // the two indexer functions, which the closures below take as inputs.
            MakeReflectionWrap(L, type, cls, clsGetter, clsSetter, method, getter, setter, meta, out var indexer, out var newIndexer, privateAccessible);

            SetFunc(L, meta, "__gc", translator.mMetaFunctions.GCMeta);
            SetFunc(L, meta, "__tostring", translator.mMetaFunctions.ToStringMeta);

            // The key goes first, so that once the values above it have been turned into one
            // closure, key and closure are the top two entries that lua_rawset takes. The push
            // order fixes the upvalue numbers: method is 1 and getter is 2, which is what
            // MakePrivateAccessible asks LoadUpvalue for. Changing the order here means changing
            // it there.
            luaex_pushasciistring(L, "__index");
            lua_pushvalue(L, method);
            lua_pushvalue(L, getter);
            translator.PushFixCSFunction(L, indexer);
            translator.Push(L, type.BaseType);
            luaex_getregtable(L, kLuaIndexFieldName);
            lua_pushnil(L);
            luaex_gen_obj_index(L);
            // The closure is also filed under the type, which is where LoadUpvalue finds it again.
            // It must still be on top afterwards for the lua_rawset that follows.
            StoreInRegistryTable(L, translator, kLuaIndexFieldName, type);
            lua_rawset(L, meta);

            luaex_pushasciistring(L, "__newindex");
            // The setter table comes first and so is upvalue 1, the only one MakePrivateAccessible
            // reads from this closure.
            lua_pushvalue(L, setter);
            translator.PushFixCSFunction(L, newIndexer);
            translator.Push(L, type.BaseType);
            luaex_getregtable(L, kLuaNewIndexFieldName);
            lua_pushnil(L);
            luaex_gen_obj_newindex(L);
            StoreInRegistryTable(L, translator, kLuaNewIndexFieldName, type);
            lua_rawset(L, meta);

            luaex_pushasciistring(L, "UnderlyingSystemType");
            translator.PushAny(L, type);
            lua_rawset(L, cls);
            if (type.IsEnum)
            {
                luaex_pushasciistring(L, "__CastFrom");
                translator.PushFixCSFunction(L, GenEnumCastFrom(type));
                lua_rawset(L, cls);
            }
            SetCSTable(L, type, cls);

            luaex_pushasciistring(L, "__index");
            // Upvalue 1 must be the static getter table, as MakePrivateAccessible reads it back by
            // that number. The class table itself follows as a further source for static lookups.
            lua_pushvalue(L, clsGetter);
            lua_pushvalue(L, cls);
            translator.Push(L, type.BaseType);
            luaex_getregtable(L, kLuaClassIndexFieldName);
            luaex_gen_cls_index(L);
            StoreInRegistryTable(L, translator, kLuaClassIndexFieldName, type);
            lua_rawset(L, clsMeta);

            luaex_pushasciistring(L, "__newindex");
            lua_pushvalue(L, clsSetter);
            translator.Push(L, type.BaseType);
            luaex_getregtable(L, kLuaClassNewIndexFieldName);
            luaex_gen_cls_newindex(L);
            StoreInRegistryTable(L, translator, kLuaClassNewIndexFieldName, type);
            lua_rawset(L, clsMeta);

            string printed = type.ToString();
            // When the cache offers no constructor wrap, __call is still set, so calling the class
            // in Lua raises an error that names the type.
            lua_CSFunction ctor = translator.MethodWrapsCache.GetConstructorWrap(type) ?? (L2 => luaL_error(L2, "No constructor for " + printed));
            luaex_pushasciistring(L, "__call");
            translator.PushFixCSFunction(L, ctor);
            lua_rawset(L, clsMeta);

            lua_pushvalue(L, clsMeta);
            lua_setmetatable(L, cls);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>
    /// The table argument must be an absolute stack position: the name and the function are pushed
    /// before lua_rawset uses it, which would shift the meaning of a negative index.
    /// </summary>
    static void SetFunc(IntPtr L, int table, string name, lua_CSFunction fn)
    {
        luaex_pushasciistring(L, name);
        lua_pushstdcallcfunction(L, fn);
        lua_rawset(L, table);
    }

    static void SetFix(IntPtr L, UObjectParser translator, int table, string name, lua_CSFunction fn)
    {
        lua_pushstring(L, name);
        translator.PushFixCSFunction(L, fn);
        lua_rawset(L, table);
    }

    /// <summary>
    /// Registers the members the type itself declares into tables given by absolute stack position.
    /// The two out functions serve the type's indexers and are null when it has none or when the
    /// type is blocked.
    /// </summary>
    public static void MakeReflectionWrap(IntPtr L, Type type, int cls_field, int cls_getter, int cls_setter,
        int obj_field, int obj_getter, int obj_setter, int obj_meta, out lua_CSFunction? item_getter, out lua_CSFunction? item_setter, bool private_access)
    {
        var translator = UObjectParserPool.Instance.Find(L)!;
        item_getter = item_setter = null;
        if (UScriptTypePolicy.IsBlocking(type))
            return;   // members that can hold the main thread are not offered, not even to private access
        const BindingFlags kDeclared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static;
        // Private access selects the non-public members only, not both kinds, since
        // MakePrivateAccessible adds to tables that already exist. DeclaredOnly leaves inherited
        // members out; the closures in ReflectionWrap are given the base type for those.
        BindingFlags flags = kDeclared | (private_access ? BindingFlags.NonPublic : BindingFlags.Public);
        var events = type.GetEvents(kDeclared | BindingFlags.Public | BindingFlags.NonPublic);
        var eventNames = new HashSet<string>(events.Select(e => e.Name));

        foreach (var field in type.GetFields(flags))
        {
            string name = field.Name;
            if (private_access)
            {
                if (field.IsStatic && (name.StartsWith("__Hitfix", StringComparison.Ordinal) || name.StartsWith("_c__Hitfix", StringComparison.Ordinal))
                    && typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                // A field-like event has a private backing field of the same name. The prefix
                // keeps the two apart: for an event Changed, scripts see the event as "Changed"
                // and the field as "&Changed".
                if (eventNames.Contains(name))
                    name = "&" + name;
            }
            // Constants and static readonly fields are stored as plain values in the class table,
            // with no getter or setter. Enum members take this path too. The value is read once,
            // here, so Lua keeps what the field held at registration.
            if (field.IsStatic && (field.IsLiteral || field.IsInitOnly))
            {
                lua_pushstring(L, name);
                translator.PushAny(L, field.GetValue(null));
                lua_rawset(L, cls_field);
                continue;
            }
            SetFix(L, translator, field.IsStatic ? cls_getter : obj_getter, name, GenFieldGetter(type, field));
            SetFix(L, translator, field.IsStatic ? cls_setter : obj_setter, name, GenFieldSetter(type, field));
        }

        foreach (var ev in events)
        {
            // EventInfo has no static flag of its own, so it is taken from an accessor, whether
            // that accessor is public or not.
            bool isStatic = (ev.GetAddMethod(true) ?? ev.GetRemoveMethod(true))?.IsStatic ?? false;
            SetFix(L, translator, isStatic ? cls_field : obj_field, ev.Name, translator.MethodWrapsCache.GetEventWrap(type, ev.Name));
        }

        // Event and indexer accessors are also returned by GetMethods. Collecting them here keeps
        // add_X, remove_X, get_Item and set_Item from being registered again as ordinary methods.
        var skipped = new HashSet<MethodInfo>();
        foreach (var ev in events)
        {
            if (ev.GetAddMethod(true) is { } a)
                skipped.Add(a);
            if (ev.GetRemoveMethod(true) is { } r)
                skipped.Add(r);
        }
        var indexers = new List<PropertyInfo>();
        // Keyed by accessor so that the method loop below decides what is exposed. For a property
        // with a public getter and a private setter, the public pass meets only the getter, so
        // only a getter is registered.
        var props = new Dictionary<MethodInfo, (PropertyInfo prop, bool get)>();
        foreach (var prop in type.GetProperties(flags))
        {
            if (prop.Name == "Item" && prop.GetIndexParameters().Length > 0)
            {
                indexers.Add(prop);
                if (prop.GetGetMethod(true) is { } g)
                    skipped.Add(g);
                if (prop.GetSetMethod(true) is { } s)
                    skipped.Add(s);
                continue;
            }
            if (prop.GetGetMethod(true) is { } getter)
                props[getter] = (prop, true);
            if (prop.GetSetMethod(true) is { } setter)
                props[setter] = (prop, false);
        }
        item_getter = indexers.Count > 0 ? GenItemGetter(type, indexers) : null;
        item_setter = indexers.Count > 0 ? GenItemSetter(type, indexers) : null;

        // Overloads share one wrap, grouped by name and by whether they are static. Move(int) and
        // Move(string) become one entry in the object table, while a static Move(A, B) gets its
        // own in the class table. The list keeps the order in which names were first met, which a
        // Dictionary does not promise.
        var groups = new Dictionary<(string, bool), List<MemberInfo>>();
        var order = new List<(string name, bool isStatic)>();
        void Join(string name, bool isStatic, MemberInfo m)
        {
            if (!groups.TryGetValue((name, isStatic), out var g))
            {
                groups[(name, isStatic)] = g = new List<MemberInfo>();
                order.Add((name, isStatic));
            }
            g.Add(m);
        }
        foreach (var m in type.GetMethods(flags))
        {
            if (skipped.Contains(m))
                continue;
            // Operators without an entry in kULuaSupportOP are dropped. The others are grouped
            // like methods and end up in the metatable under the name that map gives.
            if (m.IsSpecialName && m.Name.StartsWith("op_", StringComparison.Ordinal) && !kULuaSupportOP.ContainsKey(m.Name))
                continue;
            if (props.TryGetValue(m, out var pa))
            {
                var table = pa.get ? (m.IsStatic ? cls_getter : obj_getter) : (m.IsStatic ? cls_setter : obj_setter);
                SetFix(L, translator, table, pa.prop.Name, pa.get ? GenPropGetter(type, pa.prop, m.IsStatic) : GenPropSetter(type, pa.prop, m.IsStatic));
                continue;
            }
            Join(m.Name, m.IsStatic, m);
        }
        if (!private_access)
        {
            var exts = GetExtensionMethodsOf(type);
            if (exts != null)
                foreach (var m in exts)
                    Join(m.Name, false, m);
        }
        foreach (var (name, isStatic) in order)
        {
            var wrap = translator.MethodWrapsCache.GenMethodWrap(type, name, groups[(name, isStatic)]);
            if (kULuaSupportOP.TryGetValue(name, out string? meta))
                SetFix(L, translator, obj_meta, meta, wrap.Call);
            else
                SetFix(L, translator, isStatic ? cls_field : obj_field, name, wrap.Call);
        }
    }

    static string Got(object? obj) => obj == null ? "null" : obj.GetType().ToString();

    /// <summary>
    /// An object of a derived type passes, while null and unrelated types fail. The accessors below
    /// check this before reflection touches the target.
    /// </summary>
    static bool BadTarget(Type type, object? obj) => obj == null || !type.IsInstanceOfType(obj);

    /// <summary>A changed copy of a value-type target goes back into the Lua value it came from.</summary>
    static void WriteBack(UObjectParser translator, IntPtr L, Type type, object obj)
    {
        // Reflection sets the member on a boxed copy of a struct, so without this step an
        // assignment such as v.x = 5 would be lost on the Lua side. A class instance needs
        // nothing, as the change was made on the object itself.
        if (type.IsValueType && lua_type(L, 1) == ELuaTypes.LUA_TUSERDATA)
            translator.Update(L, 1, obj);
    }

    /// <summary>
    /// True for nil into int, false for nil into int? or string. The setters use it to answer with
    /// an error naming the expected type.
    /// </summary>
    static bool NullIntoValue(Type t, object? v) => v == null && t.IsValueType && Nullable.GetUnderlyingType(t) == null;

    /// <summary>
    /// Returns a function bound to the field. The translator is looked up from the calling state on
    /// each call, not captured, so the function is not tied to the state it was made for.
    /// </summary>
    public static lua_CSFunction GenFieldGetter(Type type, FieldInfo field) => L =>
    {
        var translator = UObjectParserPool.Instance.Find(L)!;
        object? obj = null;
        if (!field.IsStatic)
        {
            obj = translator.FastGetCSObj(L, 1);
            if (BadTarget(type, obj))
                return luaL_error(L, "Expected type " + type + ", but got " + Got(obj) + ", while get field " + field);
        }
        translator.PushAny(L, field.GetValue(obj));
        return 1;
    };

    public static lua_CSFunction GenFieldSetter(Type type, FieldInfo field) => L =>
    {
        var translator = UObjectParserPool.Instance.Find(L)!;
        object? obj = null;
        if (!field.IsStatic)
        {
            obj = translator.FastGetCSObj(L, 1);
            if (BadTarget(type, obj))
                return luaL_error(L, "Expected type " + type + ", but got " + Got(obj) + ", while set field " + field);
        }
        try
        {
            // A static setter gets the value as its only argument, at 1. An instance setter gets
            // the object at 1 and the value at 2.
            object? v = translator.GetObject(L, field.IsStatic ? 1 : 2, field.FieldType);
            if (NullIntoValue(field.FieldType, v))
                return luaL_error(L, type + "." + field.Name + " Expected type " + field.FieldType);
            field.SetValue(obj, v);
            if (obj != null)
                WriteBack(translator, L, type, obj);
            return 0;
        }
        catch (Exception e)
        {
            return luaL_error(L, UMethodWrapsCache.NativeError(e));
        }
    };

    /// <summary>
    /// PropertyInfo does not say whether it is static, so the caller passes this in from the
    /// accessor method it registers.
    /// </summary>
    public static lua_CSFunction GenPropGetter(Type type, PropertyInfo prop, bool is_static) => L =>
    {
        var translator = UObjectParserPool.Instance.Find(L)!;
        object? obj = null;
        if (!is_static)
        {
            obj = translator.FastGetCSObj(L, 1);
            if (BadTarget(type, obj))
                return luaL_error(L, "Expected type " + type + ", but got " + Got(obj) + ", while get prop " + prop.Name);
        }
        try
        {
            translator.PushAny(L, prop.GetValue(obj, null));
            return 1;
        }
        catch (Exception e)
        {
            // Reflection wraps what a getter throws in a TargetInvocationException, so the
            // exception is unwrapped first and the Lua message shows the real failure and its
            // stack.
            Exception inner = UMethodWrapsCache.Unwrap(e);
            return luaL_error(L, "try to get " + type + "." + prop.Name + " throw a exception:" + inner + ",stack:" + inner.StackTrace);
        }
    };

    public static lua_CSFunction GenPropSetter(Type type, PropertyInfo prop, bool is_static) => L =>
    {
        var translator = UObjectParserPool.Instance.Find(L)!;
        object? obj = null;
        if (!is_static)
        {
            obj = translator.FastGetCSObj(L, 1);
            if (BadTarget(type, obj))
                return luaL_error(L, "Expected type " + type + ", but got " + Got(obj) + ", while set prop " + prop.Name);
        }
        try
        {
            // As with fields, the value is at 1 for a static property and at 2 after the object
            // otherwise.
            object? v = translator.GetObject(L, is_static ? 1 : 2, prop.PropertyType);
            if (NullIntoValue(prop.PropertyType, v))
                return luaL_error(L, type + "." + prop.Name + " Expected type " + prop.PropertyType);
            prop.SetValue(obj, v, null);
            if (obj != null)
                WriteBack(translator, L, type, obj);
            return 0;
        }
        catch (Exception e)
        {
            Exception inner = UMethodWrapsCache.Unwrap(e);
            return luaL_error(L, "try to set " + type + "." + prop.Name + " throw a exception:" + inner + ",stack:" + inner.StackTrace);
        }
    };

    /// <summary>
    /// The list must not be empty, since the name is taken from its first entry; MakeReflectionWrap
    /// calls this only when indexers were found.
    /// </summary>
    public static lua_CSFunction GenItemGetter(Type type, List<PropertyInfo> props)
    {
        var getters = props.Where(p => p.GetGetMethod(true) != null).ToList();
        string name = props[0].Name;
        return L =>
        {
            var translator = UObjectParserPool.Instance.Find(L)!;
            object? obj = translator.FastGetCSObj(L, 1);
            if (BadTarget(type, obj))
                return luaL_error(L, "Expected type " + type + ", but got " + Got(obj) + ", while get prop " + name);
            foreach (var p in getters)
            {
                Type key = p.GetIndexParameters()[0].ParameterType;
                // Indexers are tried in the order reflection listed them, and the first whose key
                // type accepts the Lua key is used. With this[int] and this[string], a key that
                // does not convert to int moves on to the string one. An exception from the chosen
                // indexer ends the search with an error.
                if (!translator.Assignable(L, 2, key))
                    continue;
                try
                {
                    object? v = p.GetValue(obj, [translator.GetObject(L, 2, key)]);
                    // The leading boolean tells a hit from a miss: a found value returns true and
                    // the value, even when that value is nil, while no matching indexer returns
                    // false alone.
                    lua_pushboolean(L, true);
                    translator.PushAny(L, v);
                    return 2;
                }
                catch (Exception e)
                {
                    Exception inner = UMethodWrapsCache.Unwrap(e);
                    return luaL_error(L, "try to get " + type + "." + name + " throw a exception:" + inner + ",stack:" + inner.StackTrace);
                }
            }
            lua_pushboolean(L, false);
            return 1;
        };
    }

    public static lua_CSFunction GenItemSetter(Type type, List<PropertyInfo> props)
    {
        var setters = props.Where(p => p.GetSetMethod(true) != null).ToList();
        string name = props[0].Name;
        return L =>
        {
            var translator = UObjectParserPool.Instance.Find(L)!;
            object? obj = translator.FastGetCSObj(L, 1);
            if (BadTarget(type, obj))
                return luaL_error(L, "Expected type " + type + ", but got " + Got(obj) + ", while set prop " + name);
            foreach (var p in setters)
            {
                Type key = p.GetIndexParameters()[0].ParameterType;
                if (!translator.Assignable(L, 2, key))
                    continue;
                try
                {
                    // The arguments are object, key and value, so the value is at 3. It is
                    // converted and checked before the indexer is called, so a bad value leaves
                    // the target unchanged.
                    object? v = translator.GetObject(L, 3, p.PropertyType);
                    if (NullIntoValue(p.PropertyType, v))
                        return luaL_error(L, type + "." + name + " Expected type " + p.PropertyType);
                    p.SetValue(obj, v, [translator.GetObject(L, 2, key)]);
                    WriteBack(translator, L, type, obj!);
                    lua_pushboolean(L, true);
                    return 1;
                }
                catch (Exception e)
                {
                    Exception inner = UMethodWrapsCache.Unwrap(e);
                    return luaL_error(L, "try to set " + type + "." + name + " throw a exception:" + inner + ",stack:" + inner.StackTrace);
                }
            }
            // False reports that no indexer took the key, so nothing was assigned.
            lua_pushboolean(L, false);
            return 1;
        };
    }

    public static lua_CSFunction GenEnumCastFrom(Type type) => L => UObjectParserPool.Instance.Find(L)!.TranslateToEnumToTop(L, type, 1);

    /// <summary>Opens a registered type's non-public members to scripts, in its existing tables.</summary>
    public static void MakePrivateAccessible(IntPtr L, Type type)
    {
        if (PrivateAccessor != null)
        {
            PrivateAccessor(L, type);
            return;
        }
        int top = lua_gettop(L);
        try
        {
            luaL_getmetatable(L, UObjectParser.MetaName(type));
            // Both the metatable and the class table must exist already. If either is missing this
            // throws, and the finally block still restores the stack.
            if (lua_isnil(L, -1))
                throw new InvalidOperationException("can not find the class for " + type);
            int meta = lua_gettop(L);
            LoadCSTable(L, type);
            if (!lua_istable(L, -1))
                throw new InvalidOperationException("can not find the class for " + type);
            int cls = lua_gettop(L);
            // Each LoadUpvalue call leaves exactly as many tables as it was asked for, and the
            // positions rely on that. With an empty stack on entry, meta is 1, cls 2, method 3,
            // getter 4, setter 5, clsGetter 6 and clsSetter 7.
            LoadUpvalue(L, type, kLuaIndexFieldName, 2);
            int method = cls + 1, getter = cls + 2;
            LoadUpvalue(L, type, kLuaNewIndexFieldName, 1);
            int setter = cls + 3;
            LoadUpvalue(L, type, kLuaClassIndexFieldName, 1);
            int clsGetter = cls + 4;
            LoadUpvalue(L, type, kLuaClassNewIndexFieldName, 1);
            int clsSetter = cls + 5;
            // The live closures hold these same tables, so new entries work at once without
            // rebuilding anything. The indexer functions are discarded because the closures
            // already have theirs.
            MakeReflectionWrap(L, type, cls, clsGetter, clsSetter, method, getter, setter, meta, out _, out _, true);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Pushes upvalues 1..n of the function a registry table holds for the type; a nil one becomes a new table.</summary>
    public static void LoadUpvalue(IntPtr L, Type type, string upvalue_name, int n)
    {
        var translator = UObjectParserPool.Instance.Find(L)!;
        luaex_getregtable(L, upvalue_name);
        translator.Push(L, type);
        if (luaex_pgettable(L, -2) != 0)
        {
            string err = lua_tostring(L, -1) ?? "";
            // Drops the error message and the registry table, so the stack is as it was before the
            // exception leaves.
            lua_pop(L, 2);
            throw new InvalidOperationException("can not load " + upvalue_name + " of " + type + ": " + err);
        }
        lua_remove(L, -2);
        int fn = lua_gettop(L);
        for (int i = 1; i <= n; i++)
        {
            lua_getupvalue(L, fn, i);
            if (lua_isnil(L, -1))
            {
                lua_pop(L, 1);
                lua_newtable(L);
                // lua_setupvalue pops the value it stores, so a second reference is pushed first.
                // One goes into the closure and the other stays as this method's result, both
                // naming the same table.
                lua_pushvalue(L, -1);
                lua_setupvalue(L, fn, i);
            }
        }
        // Removing the function moves the upvalues down by one, so they end up directly above the
        // caller's old top, in order.
        lua_remove(L, fn);
    }

    public static IEnumerable<Type> GetAllTypes(bool exclude_generic_definition = true)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types of an assembly fail to load, the exception still carries the
                // ones that did, with null in place of the others.
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
                if (!exclude_generic_definition || !t.IsGenericTypeDefinition)
                    yield return t;
        }
    }

    /// <summary>
    /// Non-generic extension methods pass. A generic one passes only if it has a parameter typed
    /// directly as a type parameter and the first constraint of each such parameter is a class. So
    /// F&lt;T&gt;(this T x) where T : Node passes, while F&lt;T&gt;(this T x) and F&lt;T&gt;(this
    /// List&lt;T&gt; x) do not.
    /// </summary>
    public static bool IsSupportedExtensionMethod(MethodBase method)
    {
        if (!method.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false))
            return false;
        if (!method.ContainsGenericParameters)
            return true;
        bool any = false;
        foreach (var p in method.GetParameters())
        {
            if (!p.ParameterType.IsGenericParameter)
                continue;
            var cs = p.ParameterType.GetGenericParameterConstraints();
            if (cs.Length == 0 || !cs[0].IsClass)
                return false;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// For F&lt;T&gt;(this T x) where T : Node the result is Node. The exception cannot arise for
    /// methods that IsSupportedExtensionMethod has accepted.
    /// </summary>
    public static Type GetExtendedType(MethodInfo method)
    {
        Type t = method.GetParameters()[0].ParameterType;
        if (!t.IsGenericParameter)
            return t;
        var cs = t.GetGenericParameterConstraints();
        if (cs.Length == 0 || !cs[0].IsClass)
            throw new InvalidOperationException("the extended type of " + method + " is not a class");
        return cs[0];
    }

    public static List<MethodInfo>? GetExtensionMethodsOf(Type type_to_be_extend)
    {
        if (mExtensionMethodMap == null)
        {
            var map = new Dictionary<Type, List<MethodInfo>>();
            foreach (var source in ExtensionSources())
            {
                foreach (var m in source.GetMethods(BindingFlags.Public | BindingFlags.Static))
                {
                    if (!IsSupportedExtensionMethod(m))
                        continue;
                    Type ext = GetExtendedType(m);
                    if (!map.TryGetValue(ext, out var list))
                        map[ext] = list = new List<MethodInfo>();
                    list.Add(m);
                }
            }
            // Assigned only when complete: if a source throws while the map is being built, the
            // field stays null and the next call starts over.
            mExtensionMethodMap = map;
        }
        // The lookup is by exact type, so an extension of a base class is not returned for a
        // derived one. Null means there are none.
        return mExtensionMethodMap.TryGetValue(type_to_be_extend, out var found) ? found : null;
    }

    /// <summary>
    /// A static class is abstract and sealed in metadata, and the compiler puts ExtensionAttribute
    /// on a class that declares extension methods.
    /// </summary>
    static bool HoldsExtensions(Type t) => t.IsAbstract && t.IsSealed && t.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false);

    /// <summary>Only assemblies that know our attribute can name extension sources, so the rest are not walked.</summary>
    static IEnumerable<Type> ExtensionSources()
    {
        var own = typeof(Utils).Assembly;
        string ownName = own.GetName().Name!;
        var sources = new List<Type>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            // This assembly does not list itself among its references, so it is let through by the
            // first test.
            if (a != own && !a.GetReferencedAssemblies().Any(n => n.Name == ownName))
                continue;
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition)
                    continue;
                if (HoldsExtensions(t) && t.IsDefined(typeof(UReflectionUseAttribute), false))
                    sources.Add(t);
                // Configuration classes are instantiated here, so each needs a public
                // parameterless constructor; CreateInstance throws without one.
                if (!t.IsInterface && typeof(IReflectionConfig).IsAssignableFrom(t) && !t.IsAbstract && Activator.CreateInstance(t) is IReflectionConfig cfg)
                    sources.AddRange(cfg.ReflectionUse.Where(HoldsExtensions));
                if (!(t.IsAbstract && t.IsSealed))
                    continue;
                // Marked lists are looked for only in static classes. Reading their values runs
                // the static initialisers of those classes during the first extension lookup.
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.IsDefined(typeof(UReflectionUseAttribute), false) && f.GetValue(null) is IEnumerable<Type> fl)
                        sources.AddRange(fl.Where(HoldsExtensions));
                foreach (var p in t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (p.IsDefined(typeof(UReflectionUseAttribute), false) && p.GetValue(null) is IEnumerable<Type> pl)
                        sources.AddRange(pl.Where(HoldsExtensions));
            }
        }
        // A class can be both marked itself and named in a list. Without this its methods would
        // enter the map twice, as duplicate overloads.
        return sources.Distinct();
    }
}
