/*
 * Checks what follows when a script run through DoString fails. The text first goes to the
 * environment's error callback and the log, then the settings decide: a text that contains an
 * entry of Isthrow is let pass and DoString returns null, otherwise the close flag asks for a
 * quit, and without that flag ULuaException is thrown. ScriptPolicyScope supplies those settings
 * for a test, and LuaTestEnv collects the errors and log lines.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

[Collection("Static")]
public class ErrorPolicyTests
{
    [Fact]
    public void Errors_reach_callback_log_and_exception_verbatim_with_braces()
    {
        using var scope = new ScriptPolicyScope();
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        // Level 0 keeps Lua from putting a position before the text. The braces would be altered
        // or throw if the text were ever used as a format string.
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("error('bad {0} and {x}', 0)"));
        // the message handler adds the script stack after the text
        Assert.StartsWith("bad {0} and {x}\nstack traceback:", e.Message);
        Assert.Equal(e.Message, Assert.Single(t.Errors));
        // the stack's lines follow indented, so no line of the log starts with a script's text
        Assert.Contains("[Error]:" + ULogText.EscapeLines(e.Message), t.Log);
        // A failed run must leave nothing on the Lua stack, or it would grow with each error.
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Theory]
    [InlineData(new string[0], false, "throw")]
    [InlineData(new[] { "socket timeout" }, false, "pass")]   // entry lower case, failure mixed case
    [InlineData(new[] { "nothing", "TIMEOUT" }, false, "pass")]
    [InlineData(new[] { "" }, false, "pass")]                 // an empty entry lets everything pass
    [InlineData(new[] { "" }, true, "pass")]
    [InlineData(new string[0], true, "quit")]
    [InlineData(new[] { "other" }, true, "quit")]
    public void Isthrow_and_IsClose_decide_after_the_report(string[] isthrow, bool isClose, string expected)
    {
        using var scope = new ScriptPolicyScope(isClose, isthrow);
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        object?[]? ret = null;
        Exception? thrown = Record.Exception(() => ret = t.Env.DoString("error('Socket TimeOut on login', 0)"));
        // Only "throw" raises. "pass" and "quit" both return null and differ just in the count of
        // quits.
        Assert.Equal(expected == "throw", thrown is ULuaException);
        Assert.Equal(expected == "quit" ? 1 : 0, scope.Quits);
        Assert.Null(ret);
        Assert.StartsWith("Socket TimeOut on login", Assert.Single(t.Errors));
        Assert.Contains("[Error]:" + ULogText.EscapeLines(t.Errors[0]), t.Log);
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void Settings_are_read_again_at_each_failure()
    {
        using var scope = new ScriptPolicyScope();
        using var t = new LuaTestEnv();
        Assert.Throws<ULuaException>(() => t.Env.DoString("error('late', 0)"));
        // Added after the environment has already failed once, so a list copied at creation or at
        // the first failure would miss it.
        scope.Setting.Isthrow!.Add("LATE");
        Assert.Null(t.Env.DoString("error('late', 0)"));
    }

    [Fact]
    public void A_nil_error_value_is_reported_as_Unknown_Lua_Error()
    {
        using var scope = new ScriptPolicyScope();
        using var t = new LuaTestEnv();
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("error(nil)"));
        // The match is exact: with a nil error value no stack traceback follows the text.
        Assert.Equal("Unknown Lua Error", e.Message);
        Assert.Equal(["Unknown Lua Error"], t.Errors);
        Assert.Contains("[Error]:Unknown Lua Error", t.Log);
    }

    [Fact]
    public void A_failing_error_handler_is_logged_without_recursing_into_the_callback()
    {
        using var scope = new ScriptPolicyScope();
        using var t = new LuaTestEnv();
        var onError = t.Env.LoadString("local text = ... ; error('OnError failed for: ' .. text, 0)")!;
        int calls = 0;
        t.Env.ErrorCallback = text => { calls++; onError.Call(text); };
        // The handler's own failure replaces 'first' as the exception the caller sees, and the
        // callback is not called again for it.
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("error('first', 0)"));
        Assert.StartsWith("OnError failed for: first", e.Message);
        Assert.Equal(1, calls);
        // both failures reach the script-error log; the first is not lost because its handler failed
        Assert.Contains(t.Log, l => l.StartsWith("[Error]:OnError failed for: first", StringComparison.Ordinal));
        Assert.Contains(t.Log, l => l.StartsWith("[Error]:first", StringComparison.Ordinal));

        // with the handler's failure let pass, the first failure goes on to the policy as usual
        scope.Setting.Isthrow!.Add("onerror failed");
        // The entry matches the handler's error whatever the case, so onError.Call returns
        // normally and 'second' is thrown as if the handler had worked.
        e = Assert.Throws<ULuaException>(() => t.Env.DoString("error('second', 0)"));
        Assert.StartsWith("second", e.Message);
        Assert.Equal(2, calls);
        onError.Dispose();
    }
}
