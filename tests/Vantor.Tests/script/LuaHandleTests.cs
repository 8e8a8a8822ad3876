/*
 * Exercises the C# handles of Lua tables and functions against a live Lua environment: typed
 * access, key walks, calls, equality, release and use as an enumerator. The tests build their
 * values by evaluating Lua text and then work on the handle that comes back. Many record
 * lua_gettop first and compare it at the end, so an operation that leaves a value on the Lua
 * stack, or takes one too many, fails there. Where script errors should be let pass, a
 * ScriptPolicyScope names the message text, and the reported errors are counted in the
 * environment's Errors list. The environment and policy hooks are static, so these classes share
 * one xUnit collection and do not run in parallel.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

[Collection("Static")]
public class LuaHandleTests
{
    /// <summary>
    /// The text must be an expression, because Eval puts "return " before it; the cast throws when
    /// the result is some other kind of value.
    /// </summary>
    static ULuaTable Table(LuaTestEnv t, string expr) => (ULuaTable)t.Eval(expr)!;

    [Fact]
    public void Typed_reads_and_writes_by_key_and_by_path()
    {
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        var tab = Table(t, "{ a = { b = { c = 5 } }, [1] = 'one', flag = true }");
        Assert.Equal(5, tab.GetInPath<int>("a.b.c"));
        Assert.Equal("one", tab.Get<int, string>(1));
        Assert.True(tab.Get<bool>("flag"));
        tab.Set("n", 2.5);
        tab.Set(7, "seven");
        tab.SetInPath("a.b.d", 9L);
        Assert.Equal(2.5, tab.Get<double>("n"));
        Assert.Equal("seven", tab.Get<int, string>(7));
        Assert.Equal(9L, tab.GetInPath<long>("a.b.d"));
        // Keys 1 and 7 are set but 2 to 6 are nil, so the expected length is the end of the run
        // from 1, not a count of entries.
        Assert.Equal(1, tab.Length);
        Assert.Null(tab.Get<string, object>("missing"));
        // Nil becomes null for object and for a nullable int. A plain int cannot hold it, so the
        // same read throws instead of giving 0.
        Assert.Null(tab.Get<int?>("missing"));
        var e = Assert.Throws<InvalidCastException>(() => tab.Get<string, int>("missing"));
        Assert.Equal("can not assign nil to System.Int32", e.Message);
        // The table a.b exists and only its last field is nil, so this fails in the conversion,
        // not in the walk.
        Assert.Throws<InvalidCastException>(() => tab.GetInPath<int>("a.b.none"));
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void Failing_metamethods_raise_on_Get_and_go_to_the_policy_elsewhere()
    {
        using var scope = new ScriptPolicyScope(false, "trap");
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        // Level 0 makes error() leave out the source position, so the messages keep exactly this
        // text. Both contain "trap", the text the scope was given.
        var tab = Table(t, "setmetatable({}, { __index = function() error('trap read', 0) end, __newindex = function() error('trap write', 0) end })");
        var e = Assert.Throws<InvalidOperationException>(() => tab.Get<string, object>("k"));
        Assert.StartsWith("get field [k] error:trap read", e.Message);
        Assert.Empty(t.Errors);   // Get does not report through the policy
        // The failed read is let pass and gives the default of int, where Get above threw.
        Assert.Equal(0, tab.GetInPath<int>("k.x"));
        tab.Set("k", 1);
        tab.SetInPath("k", 1);
        // One entry each from GetInPath, Set and SetInPath.
        Assert.Equal(3, t.Errors.Count);
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void ForEach_and_key_enumerations_take_the_keys_that_convert()
    {
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        var tab = Table(t, "{ 10, 20, 30, x = 'a', y = 'b' }");
        var ints = tab.GetKeys<int>().OrderBy(k => k).ToList();
        Assert.Equal([1, 2, 3], ints);
        Assert.Equal(5, tab.GetKeys().Cast<object>().Count());
        // a string parameter rejects numbers, so only the two text keys come out, and the walk is not derailed
        Assert.Equal(["x", "y"], tab.GetKeys<string>().OrderBy(k => k, StringComparer.Ordinal));
        // The keys "x" and "y" do not convert to int, so the callback is not run for them and the
        // walk goes on.
        var seen = new Dictionary<int, long>();
        tab.ForEach<int, long>((k, v) => seen[k] = v);
        Assert.Equal(new Dictionary<int, long> { [1] = 10, [2] = 20, [3] = 30 }, seen);
        // An exception from the callback reaches the caller. The stack check after it shows that
        // the walk still removed its table and key.
        Assert.Throws<InvalidOperationException>(() => tab.ForEach<int, long>((_, _) => throw new InvalidOperationException()));
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void A_key_enumeration_abandoned_early_restores_the_stack()
    {
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        var tab = Table(t, "{ 1, 2, 3, 4 }");
        // Leaving a foreach by break disposes the enumerator, and that disposal is what takes the
        // walk's values off the stack.
        foreach (int k in tab.GetKeys<int>())
        {
            Assert.True(lua_gettop(t.L) > top);   // the table and key wait on the stack between advances
            break;
        }
        Assert.Equal(top, lua_gettop(t.L));
        // The untyped enumerator has no Dispose of its own in its interface, hence the cast. One
        // advance starts the walk, so that the disposal has something to abandon.
        using (var en = tab.GetKeys().GetEnumerator() as IDisposable)
            ((IEnumerator)en!).MoveNext();
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void Functions_return_all_typed_and_single_results_with_the_stack_restored()
    {
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        var f = (ULuaFunction)t.Eval("function(a, b) return a, b, (a or 0) + (b or 0) end")!;
        // Without requested types the Lua integers come back as long.
        Assert.Equal([1L, 2L, 3L], f.Call(1, 2)!);
        // Each result is converted to the type at its position: 2 is read as the text "2" and the
        // sum 3 as the double 3.0.
        Assert.Equal([1, "2", 3.0], f.Call([1, 2], [typeof(int), typeof(string), typeof(double)])!);
        // With one argument b is nil; the "or 0" in the script keeps the sum from failing, and the
        // first result, 7, is the one returned.
        Assert.Equal(7, f.Func<int, int>(7));
        var sum = (ULuaFunction)t.Eval("function(a, b) return a + b, 'ignored' end")!;
        Assert.Equal(5, sum.Func<int, int, int>(2, 3));
        // A function without results gives null, not an empty array, so callers must check before
        // indexing.
        Assert.Null(((ULuaFunction)t.Eval("function() end")!).Call());
        var g = (ULuaFunction)t.Eval("function(v) got = v end")!;
        g.Action("x");
        Assert.Equal("x", t.Eval("got"));
        // Lua drops arguments beyond the declared ones, so only the 1 is stored.
        g.Action(1, 2);
        Assert.Equal(1L, t.Eval("got"));
        var env = Table(t, "{ value = 'from env' }");
        // LoadString compiles the chunk without running it, which leaves time to swap its
        // environment. The global "value" is then looked up in env.
        var h = t.Env.LoadString("return value")!;
        h.SetEnv(env);
        Assert.Equal("from env", h.Call()![0]);
        Assert.Equal("function :" + h.Reference, h.ToString());
        Assert.Equal("table :" + env.Reference, env.ToString());
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void A_script_error_let_pass_gives_empty_results_and_the_old_stack()
    {
        using var scope = new ScriptPolicyScope(false, "let me pass");
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        var f = (ULuaFunction)t.Eval("function() error('let me pass', 0) end")!;
        Assert.Null(f.Call());
        // A failed call has no result to convert, so Func falls back to the default of its result
        // type: 0 for int, null for string.
        Assert.Equal(0, f.Func<int, int>(1));
        Assert.Null(f.Func<int, string>(1));
        f.Action(1);
        // Call, the two Func calls and Action each report their error once.
        Assert.Equal(4, t.Errors.Count);
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void Handles_of_one_table_are_equal_and_hash_alike()
    {
        using var t = new LuaTestEnv();
        using var other = new LuaTestEnv();
        t.Env.DoString("shared = {}");
        var a = t.Env.Global.Get<ULuaTable>("shared");
        var b = t.Env.Global.Get<ULuaTable>("shared");
        // Each read takes a reference of its own to the same Lua table, so equality and hash
        // cannot be built on the reference number.
        Assert.NotEqual(a.Reference, b.Reference);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, t.Env.NewTable());
        Assert.NotEqual(a, other.Env.Global);
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void A_finalised_handle_is_released_at_the_next_tick()
    {
        using var t = new LuaTestEnv();
        int reference = DropHandle(t);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // lua_getref pushes what the slot holds, so each probe is followed by a pop.
        lua_getref(t.L, reference);
        Assert.True(lua_istable(t.L, -1));   // only queued: the finaliser never touches Lua
        lua_pop(t.L, 1);
        // Tick runs on the thread that owns the Lua state and releases the queued references;
        // after it the slot no longer holds the table.
        t.Env.Tick();
        lua_getref(t.L, reference);
        Assert.False(lua_istable(t.L, -1));
        lua_pop(t.L, 1);
    }

    /// <summary>
    /// Kept out of line so that no local or register of the test's frame still holds the handle.
    /// Were it inlined, the collection could find the table reachable and nothing would be
    /// finalised.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int DropHandle(LuaTestEnv t) => t.Env.NewTable().Reference;

    [Fact]
    public void Disposing_twice_releases_once_and_a_closed_environment_refuses_its_handles()
    {
        // No using here, since the test closes the environment itself halfway through.
        var t = new LuaTestEnv();
        var a = t.Env.NewTable();
        var b = t.Env.NewTable();
        int reference = a.Reference;
        a.Dispose();
        a.Dispose();
        // A released handle has reference 0, which is how the second Dispose can be told from the
        // first.
        Assert.Equal(0, a.Reference);
        // the freed slot is handed out again exactly once
        var c = t.Env.NewTable();
        Assert.Equal(reference, c.Reference);
        // Had the slot been freed twice, this second new table would receive the same number as c
        // and the two would share it.
        Assert.NotEqual(reference, t.Env.NewTable().Reference);
        t.Dispose();
        // The handle b outlived its environment, so both releasing and reading it must throw
        // instead of reaching a closed Lua state.
        var e = Assert.Throws<InvalidOperationException>(() => b.Dispose());
        Assert.Equal("this lua env had disposed!", e.Message);
        Assert.Equal("this lua env had disposed!", Assert.Throws<InvalidOperationException>(() => b.Get<string, object>("x")).Message);
    }

    [Fact]
    public void A_table_serves_as_a_native_enumerator()
    {
        using var t = GenTestEnv.Create();   // the generated registration hands over the enumerator bridge
        int top = lua_gettop(t.L);
        // The calls set Current to 10, 20 and 30; the fourth raises i to 4 and returns false, so
        // its 40 is not collected. Reset puts i back to 0.
        var tab = Table(t, "{ i = 0, MoveNext = function(self) self.i = self.i + 1 self.Current = self.i * 10 return self.i <= 3 end, Reset = function(self) self.i = 0 end }");
        var en = tab.Cast<IEnumerator>();
        var got = new List<object?>();
        while (en.MoveNext())
            got.Add(en.Current);
        Assert.Equal([10L, 20L, 30L], got);
        en.Reset();
        Assert.True(en.MoveNext());
        Assert.Equal(top, lua_gettop(t.L));

        using var scope = new ScriptPolicyScope(false, "no such function");
        var bare = Table(t, "{}").Cast<IEnumerator>();
        // A missing function is reported as an error that the scope lets pass, and the bridge
        // answers false. Reading Current is a plain field read, so it gives null and adds no
        // error.
        Assert.False(bare.MoveNext());
        bare.Reset();
        Assert.Null(bare.Current);
        Assert.Equal(["no such function MoveNext", "no such function Reset"], t.Errors);
        Assert.Equal(top, lua_gettop(t.L));
    }
}
