/*
 * Checks UDelegateBridge, the object behind the C# delegates made from a Lua function.
 * ULuaFunction.Cast gives a delegate of the wanted type whose Target is the bridge; calling it
 * pushes the arguments, runs the function and reads back any result. The tests cover which types
 * are served, how arguments arrive, and what happens on script errors, on calls from other threads
 * and after the environment is disposed. Several compare lua_gettop before and after a call,
 * because a bridge must leave the Lua stack at the height it found.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script.Reflection;

/// <summary>
/// Adds nothing to its base; the test needs only an object whose identity can be compared after a
/// trip through Lua.
/// </summary>
sealed class UTestEntity : UObjectBase { }

/// <summary>
/// Raises a real C# event, so that adding and removing handlers goes through += and -=. Click does
/// nothing while no handler is attached.
/// </summary>
sealed class UTestButton
{
    public event Action<int>? Clicked;

    public void Click(int n) => Clicked?.Invoke(n);
}

[Collection("Static")]
public class UDelegateBridgeTests
{
    /// <summary>
    /// Must hold the same types in the same order as UDelegateBridge.kDelegateTypes, since the two
    /// are compared element by element. A type added to one has to be added to the other at the
    /// same place.
    /// </summary>
    static readonly Type[] kServed =
    [
        typeof(Action), typeof(EngineCallback), typeof(Action<string>), typeof(Action<uint>), typeof(Action<int>),
        typeof(Action<int, int>), typeof(Action<float>), typeof(Action<float, float>), typeof(Action<double>),
        typeof(Action<double, double>), typeof(Action<bool>), typeof(Action<bool, bool>), typeof(Action<Vector3>),
        typeof(Action<SceneObject>), typeof(Action<int, SceneObject>), typeof(Action<int, object>),
        typeof(Action<EngineObject>), typeof(Action<Sprite>), typeof(Action<Vantor.UI.ResQuote>), typeof(Action<IResource>),
        typeof(Action<string, int, EngineObject>),
        typeof(Action<UObjectBase>), typeof(Action<string, int, UObjectBase>), typeof(Action<Vector2>),
        typeof(Action<object>), typeof(Action<int, string>),
        // beyond the first table: the resource manager's scene and resource callbacks, the file gateway's handlers
        typeof(Action<string, bool>), typeof(Action<bool, Vantor.Data.USceneData>), typeof(Action<IResource[]>),
        typeof(delegate_Exists), typeof(delegate_ReadBinary), typeof(delegate_ReadString), typeof(delegate_QueryFile),
        // the text field's per-character validator, and its widget's script validator
        typeof(Vantor.Engine.UI.InputValidator), typeof(Vantor.UI.UILuaBehaviour.ULuaInputField.OnValidateT),
        // a trigger zone's entry and leave callbacks
        typeof(UBaseTrigger.EventDelegate),
        // an actor's deferred calls with arguments, the load callback with the path, a network image
        typeof(Action<object, object>), typeof(Action<object, object, object>), typeof(Action<object, object, object, object>),
        typeof(Action<bool, string>), typeof(Action<Texture>),
        // functions that answer, and the log sinks
        typeof(Func<bool>), typeof(ChildCheck), typeof(Predicate<int>), typeof(Comparison<int>),
        typeof(Func<string, Vantor.Engine.Bundles.AssetObject>), typeof(LogSystemOutput), typeof(EngineLogListener),
    ];

    /// <summary>
    /// Defines a Lua function that writes each argument as kind:value into the global got.
    /// math.type tells integer from float and gives nil for other values, where type(v) takes over.
    /// select('#', ...) counts nil arguments too, so a trailing null is still recorded. No
    /// arguments give an empty string.
    /// </summary>
    static ULuaFunction Recorder(LuaTestEnv t)
    {
        t.Env.DoString("""
            function record(...)
              local out = {}
              for i = 1, select('#', ...) do
                local v = select(i, ...)
                out[#out + 1] = (math.type(v) or type(v)) .. ':' .. tostring(v)
              end
              got = table.concat(out, ' ')
            end
            """);
        return t.Env.Global.Get<ULuaFunction>("record");
    }

    [Fact]
    public void One_bridge_serves_every_listed_delegate_type_of_a_function()
    {
        Assert.Equal(kServed, UDelegateBridge.kDelegateTypes);   // the generated table, in its matching order
        using var t = new LuaTestEnv();
        var fn = Recorder(t);
        object? bridge = null;
        foreach (var type in kServed)
        {
            // Cast is generic and the type is known only at run time, so the method is closed over
            // it by reflection for each entry.
            var d = (Delegate)typeof(ULuaFunction).GetMethod("Cast")!.MakeGenericMethod(type).Invoke(fn, null)!;
            Assert.IsType(type, d);
            // The first delegate's target is kept, and every later delegate must share it.
            bridge ??= d.Target;
            Assert.Same(bridge, d.Target);
        }
        Assert.IsType<UDelegateBridge>(bridge);
        // a second request of a type reuses its delegate, so removing a handler finds it
        Assert.Same(fn.Cast<Action<int>>(), fn.Cast<Action<int>>());
    }

    /// <summary>
    /// Each row holds a description, a call through one delegate type and the text that record must
    /// leave in got. The signature decides how an int is pushed: with (int, object) and (string,
    /// int, EngineObject) it arrives as a float, 3 as 3.0, while (int, string) and (int, int) keep
    /// it an integer.
    /// </summary>
    public static TheoryData<string, Action<ULuaFunction>, string> Arguments => new()
    {
        { "(int, object) gives a float", f => f.Cast<Action<int, object>>()(3, "x"), "float:3.0 string:x" },
        { "(int, string) gives an integer", f => f.Cast<Action<int, string>>()(3, "x"), "integer:3 string:x" },
        { "a uint with the top bit set stays positive", f => f.Cast<Action<uint>>()(0x80000001u), "integer:2147483649" },
        { "a null string is nil", f => f.Cast<Action<string>>()(null!), "nil:nil" },
        { "(int, int)", f => f.Cast<Action<int, int>>()(-1, 2), "integer:-1 integer:2" },
        { "(float, float)", f => f.Cast<Action<float, float>>()(1.5f, 2f), "float:1.5 float:2.0" },
        { "(bool, bool)", f => f.Cast<Action<bool, bool>>()(true, false), "boolean:true boolean:false" },
        { "(double)", f => f.Cast<Action<double>>()(0.25), "float:0.25" },
        { "(object) keeps a number a number", f => f.Cast<Action<object>>()(7), "integer:7" },
        { "(string, int, engine object)", f => f.Cast<Action<string, int, EngineObject>>()("a", 2, null!), "string:a float:2.0 nil:nil" },
        { "()", f => f.Cast<EngineCallback>()(), "" },
        { "(object, object, object, object)", f => f.Cast<Action<object, object, object, object>>()(1, "b", null!, true), "integer:1 string:b nil:nil boolean:true" },
        { "(bool, string)", f => f.Cast<Action<bool, string>>()(true, "p"), "boolean:true string:p" },
        { "(log type, text)", f => f.Cast<LogSystemOutput>()(ELogType.eLT_Warn, "w"), "userdata:eLT_Warn: 2 string:w" },
    };

    [Fact]
    public void Functions_that_answer_give_their_result_and_nothing_when_they_fail()
    {
        using var t = new LuaTestEnv();
        // One function serves three delegate shapes: with two arguments it subtracts, so 1 and 4
        // give -3; with one it returns that argument; with none it returns true. A first argument
        // of 99 raises an error.
        var fn = (ULuaFunction)t.Eval("function(a, b) if a == 99 then error('no') end return a and b and (a - b) or (a or true) end")!;
        Assert.Equal(-3, fn.Cast<Comparison<int>>()(1, 4));
        Assert.True(fn.Cast<Func<bool>>()());
        Assert.True(fn.Cast<Predicate<int>>()(1));   // any number is true to Lua, and reads as true
        int top = lua_gettop(t.L);
        // Inside this scope a script error does not throw, so the caller gets the default result,
        // 0.
        using (new ScriptPolicyScope(false, "no"))
            Assert.Equal(0, fn.Cast<Comparison<int>>()(99, 0));
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void A_call_from_another_thread_is_ignored_once_reported_and_leaves_the_state_alone()
    {
        using var t = new LuaTestEnv();
        var fn = (ULuaFunction)t.Eval("function(n) calls = (calls or 0) + n return true end")!;
        var add = fn.Cast<Action<int>>();
        var ask = fn.Cast<Predicate<int>>();
        // Starts as true so that the false asserted below can only come from the dropped call.
        bool answered = true;
        var worker = new Thread(() => { add(1); add(1); answered = ask(1); });
        worker.Start();
        worker.Join();
        // Runs on the thread that owns the state, so it is the one call that counts. Had the
        // worker's three calls of 1 also run, calls would be 8 instead of 5.
        add(5);
        Assert.Equal(5L, t.Eval("calls"));
        Assert.False(answered);
        // Three calls were dropped, yet only one log line may mention it.
        Assert.Single(t.Log, l => l.Contains("from another thread", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Arguments_arrive_as_each_row_pushes_them(string what, Action<ULuaFunction> call, string expected)
    {
        using var t = new LuaTestEnv();
        var fn = Recorder(t);
        int top = lua_gettop(t.L);
        call(fn);
        // Uses Assert.True with a message so that a failure names the row and shows what arrived.
        Assert.True(expected == (string?)t.Eval("got"), what + " got " + t.Eval("got"));
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void Objects_arrive_as_the_same_userdata()
    {
        using var t = new LuaTestEnv();
        t.Env.DoString("function keep(e) kept = e end");
        var entity = new UTestEntity();
        t.Env.Global.Get<ULuaFunction>("keep").Cast<Action<UObjectBase>>()(entity);
        // Reading the global back must give the same reference, not a copy or a new wrapper.
        Assert.Same(entity, t.Eval("kept"));
    }

    [Fact]
    public void An_unsupported_delegate_type_fails_and_leaves_no_bridge()
    {
        using var t = new LuaTestEnv();
        var fn = (ULuaFunction)t.Eval("function() return 1 end")!;
        // Func<int> is not among the served types, so the cast throws and its message ends with
        // the type's full name.
        var e = Assert.Throws<InvalidCastException>(() => fn.Cast<Func<int>>());
        Assert.EndsWith(typeof(Func<int>).FullName!, e.Message);
        Assert.Empty(t.Parser.delegate_bridges);
        // Pushes the function as a key, and lua_rawget replaces it with registry[function]. A
        // value other than nil would mean that the failed cast left its entry behind.
        fn.Push(t.L);
        lua_rawget(t.L, ULuaIndexes.LUA_REGISTRYINDEX);
        Assert.True(lua_isnil(t.L, -1));   // registry[function] was taken back
        lua_pop(t.L, 1);
        Assert.Equal("String is not a delegate type", Assert.Throws<InvalidOperationException>(() => fn.Cast<string>()).Message);
    }

    [Fact]
    public void A_failing_callback_goes_to_the_policy_and_leaves_the_stack()
    {
        using var t = new LuaTestEnv();
        // Level 0 keeps Lua from putting a source position before the message, so the text starts
        // with "callback".
        var fn = (ULuaFunction)t.Eval("function(n) error('callback ' .. n, 0) end")!;
        var cb = fn.Cast<Action<int>>();
        int top = lua_gettop(t.L);
        // Without a policy scope the script error reaches the C# caller as a ULuaException.
        Assert.StartsWith("callback 1", Assert.Throws<ULuaException>(() => cb(1)).Message);
        Assert.Equal(top, lua_gettop(t.L));
        // With the scope the same failure returns normally to the caller; it is still recorded,
        // which makes two entries in t.Errors.
        using (new ScriptPolicyScope(false, "callback"))
            cb(2);
        Assert.Equal(top, lua_gettop(t.L));
        Assert.Equal(2, t.Errors.Count);
    }

    [Fact]
    public void Delegates_combine_and_remove_Lua_functions_with_plus_and_minus()
    {
        using var t = new LuaTestEnv();
        var button = new UTestButton();
        t.Env.DoString("clicks = 0; function onclick(n) clicks = clicks + n end");
        // what an event's add and remove receive from the script
        var handler = t.Env.Global.Get<ULuaFunction>("onclick").Cast<Action<int>>();
        button.Clicked += handler;
        button.Click(2);
        // Fetches and casts the function anew. Removal works by delegate equality, so it succeeds
        // only because the cast gives an equal delegate; the click of 5 is then not counted and
        // clicks stays 2.
        button.Clicked -= t.Env.Global.Get<ULuaFunction>("onclick").Cast<Action<int>>();
        button.Click(5);
        Assert.Equal(2L, t.Eval("clicks"));

        // The empty handler keeps d from becoming null once onclick is taken out, so it can still
        // be called. The call with 3 raises clicks from 2 to 5, and the one after the removal
        // leaves it there.
        t.Env.Global.Set("d", new Action<int>(_ => { }));
        t.Env.DoString("d = d + onclick");
        t.Env.Global.Get<Action<int>>("d")(3);
        Assert.Equal(5L, t.Eval("clicks"));
        t.Env.DoString("d = d - onclick");
        t.Env.Global.Get<Action<int>>("d")(3);
        Assert.Equal(5L, t.Eval("clicks"));
    }

    [Fact]
    public void Disposing_the_environment_kills_live_bridges_instead_of_refusing()
    {
        // Declared without using because the test disposes it midway and goes on with what is
        // left.
        var t = new LuaTestEnv();
        var fn = (ULuaFunction)t.Eval("function() calls = (calls or 0) + 1 end")!;
        var cb = fn.Cast<Action>();
        cb();
        var table = t.Env.NewTable();
        t.Dispose();   // the bridge is still held by cb
        // Set after Dispose so that warnings from the late calls below land in t.Log.
        ULogger.mOutput = (_, msg) => t.Log.Add(msg);
        try
        {
            Assert.True(t.Env.IsDisposed);
            cb();
            cb();
            // Both late calls return without throwing, and together they leave a single warning.
            Assert.Single(t.Log, l => l.Contains("after its lua env had been disposed", StringComparison.Ordinal));
            // Unlike the delegate, a table or function handle throws once its environment is gone.
            Assert.Equal("this lua env had disposed!", Assert.Throws<InvalidOperationException>(() => table.Get<string, object>("a")).Message);
            Assert.Equal("this lua env had disposed!", Assert.Throws<InvalidOperationException>(() => fn.Call()).Message);
            ((IDisposable)cb.Target!).Dispose();   // a dead bridge disposes quietly
        }
        finally
        {
            ULogger.mOutput = null;
        }
    }
}
