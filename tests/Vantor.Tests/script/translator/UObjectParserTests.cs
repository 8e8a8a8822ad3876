/*
 * Tests how C# objects live in Lua: identity, handles, collection, sweeping, lazy class loading,
 * type lookup and the registry that maps a Lua state to its parser. UTestWraps supplies native
 * callbacks and two class loaders; Install queues the loaders, and the parser runs one when its
 * type is first needed. The callbacks are static, so they find their parser through
 * UObjectParserPool from the state they receive. The load counters are static too, so a test that
 * reads them must call Install first.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

public class UTestBase
{
    public string Name = "base";

    public virtual string Hello() => "hello from " + Name;
}

public class UTestDerived : UTestBase
{
    public int Level = 3;

    public class UNested { }
}

public enum ETestColour { eTC_Red = 1, eTC_Green = 2 }

public struct STestPoint
{
    public int X;
}

/// <summary>
/// Lets a test declare an object dead by setting IsAlive, while C# still holds a reference to it.
/// </summary>
public class UTestEngineObject : IEngineObjectLiveness
{
    public bool IsAlive { get; set; } = true;
}

/// <summary>Hand-written class loaders standing in for generated wrappers.</summary>
static class UTestWraps
{
    /// <summary>
    /// Count how often each loader ran. They outlive a test, and Install sets them back to zero.
    /// </summary>
    public static int BaseLoads, DerivedLoads;

    /// <summary>
    /// Static fields keep the delegates reachable. Lua holds just a function pointer, which the
    /// garbage collector cannot see, so a delegate without a managed reference could be collected
    /// while Lua can still call it.
    /// </summary>
    static readonly lua_CSFunction kHello = Hello, kGetName = GetName, kGetLevel = GetLevel, kNew = New;

    /// <summary>
    /// Argument 1 is the object the Lua method was called on. The catch turns a managed exception
    /// into a Lua error, because it must not unwind through the native Lua frames; the other
    /// callbacks follow the same pattern.
    /// </summary>
    [UNativeCallback]
    static int Hello(IntPtr L)
    {
        try
        {
            var o = (UTestBase)UObjectParserPool.Instance.Find(L)!.FastGetCSObj(L, 1)!;
            lua_pushstring(L, o.Hello());
            return 1;
        }
        catch (Exception e)
        {
            return luaL_error(L, "native exception: " + e.Message);
        }
    }

    [UNativeCallback]
    static int GetName(IntPtr L)
    {
        try
        {
            lua_pushstring(L, ((UTestBase)UObjectParserPool.Instance.Find(L)!.FastGetCSObj(L, 1)!).Name);
            return 1;
        }
        catch (Exception e)
        {
            return luaL_error(L, "native exception: " + e.Message);
        }
    }

    [UNativeCallback]
    static int GetLevel(IntPtr L)
    {
        try
        {
            luaex_pushinteger(L, ((UTestDerived)UObjectParserPool.Instance.Find(L)!.FastGetCSObj(L, 1)!).Level);
            return 1;
        }
        catch (Exception e)
        {
            return luaL_error(L, "native exception: " + e.Message);
        }
    }

    /// <summary>
    /// Serves as the constructor of UTestDerived: RegisterDerived passes it to BeginClassRegister,
    /// and calling the class table in Lua reaches it.
    /// </summary>
    [UNativeCallback]
    static int New(IntPtr L)
    {
        try
        {
            UObjectParserPool.Instance.Find(L)!.Push(L, new UTestDerived());
            return 1;
        }
        catch (Exception e)
        {
            return luaL_error(L, "native exception: " + e.Message);
        }
    }

    /// <summary>
    /// Registers the instance side first, then the class side. The numbers given to the Begin calls
    /// match the entries that follow (one method and one getter, then one class entry), so adding
    /// an entry means changing its number too.
    /// </summary>
    public static void RegisterBase(IntPtr L)
    {
        BaseLoads++;
        var tr = UObjectParserPool.Instance.Find(L)!;
        Utils.BeginObjectRegister(typeof(UTestBase), L, tr, 0, 1, 1, 0);
        Utils.RegisterFunc(L, Utils.kIDX_METHOD, "Hello", kHello);
        Utils.RegisterFunc(L, Utils.kIDX_GETTER, "Name", kGetName);
        Utils.EndObjectRegister(typeof(UTestBase), L, tr, null, null, null, null, null);
        Utils.BeginClassRegister(typeof(UTestBase), L, null, 1, 0, 0);
        Utils.RegisterObject(L, tr, Utils.kCLS_IDX, "UnderlyingSystemType", typeof(UTestBase));
        Utils.EndClassRegister(typeof(UTestBase), L, tr);
    }

    public static void RegisterDerived(IntPtr L)
    {
        DerivedLoads++;
        var tr = UObjectParserPool.Instance.Find(L)!;
        // a loader that pushes an object of its own type must not run itself again
        tr.Push(L, new UTestDerived());
        // Removes the pushed object, because a loader must leave the stack at the height it found.
        lua_pop(L, 1);
        Utils.BeginObjectRegister(typeof(UTestDerived), L, tr, 0, 0, 1, 0);
        Utils.RegisterFunc(L, Utils.kIDX_GETTER, "Level", kGetLevel);
        Utils.EndObjectRegister(typeof(UTestDerived), L, tr, null, null, null, null, null);
        // Passing kNew makes the class callable from Lua; RegisterBase passes null there. The 2
        // matches the two RegisterObject calls below.
        Utils.BeginClassRegister(typeof(UTestDerived), L, kNew, 2, 0, 0);
        Utils.RegisterObject(L, tr, Utils.kCLS_IDX, "UnderlyingSystemType", typeof(UTestDerived));
        Utils.RegisterObject(L, tr, Utils.kCLS_IDX, "MaxLevel", 99);
        Utils.EndClassRegister(typeof(UTestDerived), L, tr);
    }

    /// <summary>
    /// Queues the loaders without running them. Call it before the first push of either type in the
    /// environment.
    /// </summary>
    public static void Install(ULuaEnv env)
    {
        BaseLoads = DerivedLoads = 0;
        env.Parser!.DelayWrapLoader(typeof(UTestBase), RegisterBase);
        env.Parser!.DelayWrapLoader(typeof(UTestDerived), RegisterDerived);
    }
}

[Collection("Static")]
public class UObjectParserTests
{
    /// <summary>
    /// Compares the two topmost stack values by identity, without metamethods, and leaves both in
    /// place.
    /// </summary>
    static bool RawEqual(IntPtr L) => lua_rawequal(L, -1, -2);

    [Fact]
    public void One_object_is_one_userdata_and_its_handle_is_freed_and_reused_after_collection()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        var o = new UTestBase();
        t.Parser.Push(L, o);
        t.Parser.Push(L, o);
        Assert.True(RawEqual(L));
        int h = luaex_tocsobj_safe(L, -1);
        Assert.Same(o, t.Parser.SafeGetCSObj(L, -1));
        t.Parser.Push(L, new UTestBase());
        int h2 = luaex_tocsobj_safe(L, -1);
        Assert.NotEqual(h, h2);
        // Dropping the stack slots removes the last Lua references, so the full collection can
        // release both handles. C# still holds o, which shows that release depends on Lua's
        // references.
        lua_settop(L, 0);
        t.Env.FullGC();
        Assert.False(t.Parser.Objects.TryGetValue(h2, out _));
        Assert.False(t.Parser.Objects.TryGetValue(h, out _));
        Assert.False(t.Parser.mReverseMap.ContainsKey(o));
        // both handles went back to the free list; the next push takes one of them again
        t.Parser.Push(L, o);
        // The order in which the two userdata were finalised is not fixed, so either handle is
        // accepted.
        Assert.Contains(luaex_tocsobj_safe(L, -1), new[] { h, h2 });
        Assert.Same(o, t.Parser.SafeGetCSObj(L, -1));
        lua_settop(L, 0);
    }

    [Fact]
    public void Equal_enum_values_share_a_userdata_and_structs_are_copied()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        t.Parser.Push(L, (object)ETestColour.eTC_Red);
        t.Parser.Push(L, (object)ETestColour.eTC_Red);
        Assert.True(RawEqual(L));
        t.Parser.Push(L, (object)ETestColour.eTC_Green);
        Assert.False(RawEqual(L));
        var p = new STestPoint { X = 1 };
        t.Parser.Push(L, p);
        t.Parser.Push(L, p);
        Assert.False(RawEqual(L));
        // Writes through the top userdata. The one below still reads 1, so the two pushes made
        // separate copies.
        t.Parser.Update(L, -1, new STestPoint { X = 5 });
        Assert.Equal(5, ((STestPoint)t.Parser.SafeGetCSObj(L, -1)!).X);
        Assert.Equal(1, ((STestPoint)t.Parser.SafeGetCSObj(L, -2)!).X);
        lua_settop(L, 0);
    }

    [Fact]
    public void The_tick_sweeps_destroyed_engine_objects_a_few_slots_at_a_time()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        var objs = Enumerable.Range(0, 30).Select(_ => new UTestEngineObject()).ToList();
        foreach (var o in objs)
            t.Parser.Push(L, o);
        // The stack was empty before the pushes, so index 1 is the first engine object.
        int first = luaex_tocsobj_safe(L, 1);
        objs.ForEach(o => o.IsAlive = false);
        t.Env.Tick();
        int swept = objs.Count(o => !t.Parser.mReverseMap.ContainsKey(o));
        // One tick visits 20 slots starting at handle 0, so it reaches the objects with handles
        // first to 19. With first = 4 that is 16 objects; from first = 20 on it is none. The loop
        // below then runs enough ticks to pass the last handle: for first = 4 it adds two ticks,
        // making 60 slots visited against 34 needed.
        Assert.Equal(Math.Clamp(20 - first, 0, 30), swept);
        // the reflection-built type layouts hold handles of their own below the first object
        for (int i = 0; i <= (first + 30) / 20; i++)
            t.Env.Tick();
        Assert.All(objs, o => Assert.False(t.Parser.mReverseMap.ContainsKey(o)));
        // The userdata is still on the stack, but its object is gone, so it reads as null.
        Assert.Null(t.Parser.SafeGetCSObj(L, 1));
        lua_settop(L, 0);
    }

    [Fact]
    public void Loaders_run_once_and_a_derived_object_finds_base_members_through_the_chain()
    {
        using var t = new LuaTestEnv();
        UTestWraps.Install(t.Env);
        t.Parser.Push(t.L, new UTestDerived());
        lua_setglobal(t.L, "obj");
        t.Parser.Push(t.L, new UTestDerived());
        lua_pop(t.L, 1);
        // Two pushes of the type ran its loader once, and the base loader has not been needed yet.
        Assert.Equal(1, UTestWraps.DerivedLoads);
        Assert.Equal(0, UTestWraps.BaseLoads);
        // Hello and Name are registered on the base class alone, so looking them up is what loads
        // the base. The counter check after this line depends on that order.
        Assert.Equal("hello from base|base|3", t.Eval("obj:Hello() .. '|' .. obj.Name .. '|' .. obj.Level"));
        Assert.Equal(1, UTestWraps.BaseLoads);
        // Reading an unknown member gives nil, while writing one raises an error.
        Assert.Null(t.Eval("obj.Missing"));
        Assert.Contains("cannot set field 'Missing'", Assert.Throws<ULuaException>(() => t.Env.DoString("obj.Missing = 1")).Message);
        Assert.Equal(99L, t.Eval("CS.Vantor.Tests.Script.UTestDerived.MaxLevel"));
        Assert.Equal(3L, t.Eval("CS.Vantor.Tests.Script.UTestDerived().Level"));
        // UNested is never pushed here; loading its outer class registered it as well.
        Assert.True(t.Parser.mLoadedTypes.ContainsKey(typeof(UTestDerived.UNested)));
        Assert.Equal(0, lua_gettop(t.L));
    }

    /// <summary>
    /// Leaves one extra value on the stack, breaking the rule that a loader must keep its height.
    /// </summary>
    static void LeakyLoader(IntPtr L) => lua_pushnil(L);

    [Fact]
    public void A_loader_that_changes_the_stack_fails_and_is_not_retried()
    {
        using var t = new LuaTestEnv();
        t.Parser.DelayWrapLoader(typeof(UTestBase), LeakyLoader);
        int top = lua_gettop(t.L);
        var e = Assert.Throws<InvalidOperationException>(() => t.Parser.TryDelayWrapLoader(t.L, typeof(UTestBase)));
        Assert.Equal("top change, before:" + top + ", after:" + (top + 1), e.Message);
        lua_settop(t.L, 0);
        // The loader is not run a second time: the call reports success and the stack stays empty,
        // where another run would have left a nil.
        Assert.True(t.Parser.TryDelayWrapLoader(t.L, typeof(UTestBase)));
        Assert.Equal(0, lua_gettop(t.L));
    }

    [Fact]
    public void FindType_knows_full_names_and_rewrites_generic_names()
    {
        using var t = new LuaTestEnv();
        Assert.Equal(typeof(int), t.Parser.FindType("System.Int32"));
        Assert.Null(t.Parser.FindType("No.Such.Type"));
        Assert.Null(t.Parser.FindType("[System.Int32]"));
        // Generic names take their arguments in brackets after the arity, and a space after the
        // comma is accepted. An unknown argument makes the whole lookup null, and so does a
        // bracket list with no generic name before it.
        Assert.Equal(typeof(List<int>), t.Parser.FindType("System.Collections.Generic.List`1[System.Int32]"));
        Assert.Equal(typeof(Dictionary<string, int>), t.Parser.FindType("System.Collections.Generic.Dictionary`2[System.String, System.Int32]"));
        Assert.Null(t.Parser.FindType("System.Collections.Generic.List`1[No.Such]"));
    }

    [Fact]
    public void Arrays_share_one_type_id_that_never_names_a_value_type()
    {
        using var t = new LuaTestEnv();
        // int[] and string[] get the same id. That id cannot tell element types apart, so it must
        // stay out of mTypeMap.
        int a = t.Parser.GetTypeId(t.L, typeof(int[]), out _);
        Assert.Equal(a, t.Parser.GetTypeId(t.L, typeof(string[]), out _));
        Assert.False(t.Parser.mTypeMap.ContainsKey(a));
    }

    [Fact]
    public void Result_lists_tell_no_results_from_one_nil()
    {
        using var t = new LuaTestEnv();
        // A chunk that returns nothing gives null, while one that returns nil gives an array with
        // one null element.
        Assert.Null(t.Env.DoString("local x = 1"));
        Assert.Equal(new object?[] { null }, t.Env.DoString("return nil"));
        int top = lua_gettop(t.L);
        t.Env.DoString("return 1");
        lua_pushnumber(t.L, 2.0);
        luaex_pushinteger(t.L, 7);
        // 2.0 sits at top + 1 and 7 at top + 2. Only 7 comes back, as an int, so the void entry
        // produces no value.
        Assert.Equal(new object?[] { 7 }, t.Parser.PopValues(t.L, top + 1, [typeof(void), typeof(int)]));
        // Starting beyond the top of the stack gives an empty array rather than null.
        Assert.Empty(t.Parser.GetParams(t.L, 10, typeof(int)));
        int fixedBefore = t.Parser.mFixCSFunctions.Count;
        // A null function is pushed as nil and takes no entry in mFixCSFunctions.
        t.Parser.PushFixCSFunction(t.L, null);
        Assert.True(lua_isnil(t.L, -1));
        Assert.Equal(fixedBefore, t.Parser.mFixCSFunctions.Count);
        lua_settop(t.L, 0);
    }

    [Fact]
    public void The_registry_finds_the_translator_of_a_thread_and_forgets_it_with_its_state()
    {
        // Not a using declaration, because the test disposes it midway and then inspects the
        // registry.
        var t = new LuaTestEnv();
        t.Env.DoString("co = coroutine.create(function() end)");
        lua_getglobal(t.L, "co");
        IntPtr thread = lua_tothread(t.L, -1);
        lua_pop(t.L, 1);
        // A coroutine has its own state pointer, different from the main one. Find must still lead
        // to the same parser, also when asked again.
        Assert.Same(t.Parser, UObjectParserPool.Instance.Find(thread));
        Assert.Same(t.Parser, UObjectParserPool.Instance.Find(thread));
        Assert.True(UObjectParserPool.Instance.Contains(thread));
        // Copied before Dispose so that the registry can be asked about the pointer afterwards.
        IntPtr main = t.L;
        t.Dispose();
        Assert.False(UObjectParserPool.Instance.Contains(main));
        Assert.False(UObjectParserPool.Instance.Contains(thread));
        // A fresh pool is used, where the pointer is just a dictionary key: adding it twice must
        // throw.
        Assert.Throws<ArgumentException>(() => { var p = new UObjectParserPool(); p.Add(main, null!); p.Add(main, null!); });
    }
}
