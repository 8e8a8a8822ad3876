using Vantor.Native.Luaex;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>
/// Host functions behave alike whether the native entry raises their pending errors or a Lua wrapper does
/// (the wrappers remain where the native entry was not built).
/// </summary>
[Collection("Static")]
public class HostCallEntryTests
{
    static readonly lua_CSFunction kFail = Fail;
    static readonly lua_CSFunction kThrow = Throw;
    static readonly lua_CSFunction kNegative = Negative;
    static readonly lua_CSFunction kOuter = Outer;
    static readonly lua_CSFunction kCatching = Catching;
    static readonly lua_CSFunction kCount = Count;

    [UNativeCallback]
    static int Fail(IntPtr L) => luaL_error(L, "host said no");

    [UNativeCallback]
    static int Throw(IntPtr L) => throw new InvalidOperationException("boom");

    [UNativeCallback]
    static int Negative(IntPtr L) => -1;

    // records its error, then runs a script that calls a host function which succeeds: the error is still raised
    [UNativeCallback]
    static int Outer(IntPtr L)
    {
        luaL_error(L, "outer failed");
        int top = lua_gettop(L);
        luaL_loadbuffer(L, "return count(1, 2)", "outer");
        lua_pcall(L, 0, 1, 0);
        lua_settop(L, top);
        return 0;
    }

    // a failing host function inside a protected call leaves this one's call clean
    [UNativeCallback]
    static int Catching(IntPtr L)
    {
        luaL_loadbuffer(L, "local ok, e = pcall(fail) return e", "catching");
        lua_pcall(L, 0, 1, 0);
        return 1;
    }

    [UNativeCallback]
    static int Count(IntPtr L)
    {
        luaex_pushinteger(L, lua_gettop(L));
        return 1;
    }

    static LuaTestEnv EnvWith(bool wrappers)
    {
        var t = new LuaTestEnv();
        if (wrappers)
            Luaex.luaex_use_lua_host_wrappers(t.L, true);
        foreach (var (name, fn) in (ReadOnlySpan<(string, lua_CSFunction)>)[("fail", kFail), ("throw", kThrow), ("negative", kNegative), ("outer", kOuter), ("catching", kCatching), ("count", kCount)])
        {
            lua_pushstdcallcfunction(t.L, fn);
            lua_setglobal(t.L, name);
        }
        lua_pushstdcallcfunction(t.L, kCount, 2, 1);
        lua_setglobal(t.L, "count2");
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pending_errors_exceptions_and_nested_calls_are_raised_alike_under_either_entry(bool wrappers)
    {
        using var t = EnvWith(wrappers);
        Assert.Equal(wrappers ? "Lua" : "C", t.Eval("debug.getinfo(fail, 'S').what"));
        Assert.Equal("false host said no", t.Eval("(function() local ok, e = pcall(fail) return tostring(ok) .. ' ' .. e end)()"));
        Assert.StartsWith("unhandled native exception: System.InvalidOperationException: boom", (string)t.Eval("select(2, pcall(throw))")!);
        Assert.Equal("host function returned a negative result count (-1)", t.Eval("select(2, pcall(negative))"));
        Assert.Equal("outer failed", t.Eval("select(2, pcall(outer))"));
        Assert.Equal("host said no", t.Eval("catching()"));
        // raised inside a coroutine, the error ends that coroutine only
        Assert.Equal("false host said no", t.Eval("(function() local ok, e = coroutine.resume(coroutine.create(fail)) return tostring(ok) .. ' ' .. e end)()"));
        // the fixed shape: exactly two arguments seen, one result given
        Assert.Equal("2 2 2 1", t.Eval("(function() return count2() .. ' ' .. count2(1, 2, 3) .. ' ' .. count2(1) .. ' ' .. select('#', count2(1)) end)()"));
        Assert.Equal(3L, t.Eval("count(1, 2, 3)"));
        Assert.Equal(7L, t.Eval("(function() local s = 0 for i = 1, 6 do if not pcall(fail) then s = s + 1 end end return s + count() + 1 end)()"));
    }

    [Fact]
    public void The_native_entry_is_the_one_in_use_where_a_c_compiler_built_it()
    {
        if (OperatingSystem.IsWindows())
            return;
        Assert.True(Luaex.HasNativeHostCall, "libvantor_hostcall did not load: the build found no cc, or it is not beside the assembly");
        using var t = GenTestEnv.Create();
        // generated members and the bridge's own callbacks alike
        Assert.Equal("C C C", t.Eval("debug.getinfo(CS.Vantor.UEngine.GetMaxIdleTime, 'S').what .. ' ' .. debug.getinfo(print, 'S').what .. ' ' .. debug.getinfo(codeGen.compile, 'S').what"));
    }
}
