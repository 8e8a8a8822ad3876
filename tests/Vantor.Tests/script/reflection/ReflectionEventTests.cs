/*
 * Checks how Lua subscribes to C# events on a class that is reached by reflection. An event is
 * called like a method with a sign and a handler; UReflectButton raises its events from C# and
 * exposes handler counts, so the tests can see both the script's side and the delegate list.
 * Failed subscriptions must leave no handler, and for an unsupported delegate type no bridge or
 * registry entry.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>A class without a generated wrapper whose events scripts subscribe to.</summary>
public class UReflectButton
{
    public event Action<int>? Clicked;

    public static event Action<string>? Announced;

    /// <summary>A handler type with a return value: Lua functions cannot stand in for it.</summary>
    public event Func<int>? Asked;

    public void Click(int n) => Clicked?.Invoke(n);

    public int ClickHandlers => Clicked?.GetInvocationList().Length ?? 0;

    public bool HasAsked => Asked != null;

    public static void Announce(string s) => Announced?.Invoke(s);

    public static int AnnounceHandlers => Announced?.GetInvocationList().Length ?? 0;
}

[Collection("Static")]
public class ReflectionEventTests
{
    /// <summary>
    /// The local lasts for one chunk only, so chunks that name B repeat this prefix; the trailing
    /// space separates it from the code appended.
    /// </summary>
    const string B = "local B = CS.Vantor.Tests.Script.UReflectButton ";

    [Fact]
    public void Events_take_Lua_handlers_with_plus_and_give_them_back_with_minus()
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString(B + """
            button = B()
            clicks = 0
            function onclick(n) clicks = clicks + n end
            button:Clicked('+', onclick)
            button:Click(2)
            button:Clicked('-', onclick)
            button:Click(5)
            """);
        var button = (UReflectButton)t.Eval("button")!;
        // Only the first click counts: a handler still attached at Click(5) would make this 7.
        Assert.Equal(2L, t.Eval("clicks"));
        Assert.Equal(0, button.ClickHandlers);   // the removal found the delegate the add made

        // a static event takes the sign and the handler alone
        t.Env.DoString(B + "function onnews(s) news = s end B.Announced('+', onnews)");
        UReflectButton.Announce("hello");
        Assert.Equal("hello", t.Eval("news"));
        // Announced is static and would carry the handler beyond this test's environment.
        t.Env.DoString(B + "B.Announced('-', onnews)");
        Assert.Equal(0, UReflectButton.AnnounceHandlers);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The colon passes the button as #1, the sign as #2 and the handler as #3; with a dot the sign
    /// lands in #1, hence the last case.
    /// </summary>
    public static TheoryData<string, string> Misuse => new()
    {
        { "button:Clicked('+', 3)", "invalid #3, needed:System.Action`1[System.Int32]" },
        { "button:Clicked('*', function() end)", "invalid #2, needed: '+' or '-'System.Action`1[System.Int32]" },
        { "button.Clicked('+', function() end)", "invalid #1, needed:Vantor.Tests.Script.UReflectButton" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misused_events_raise_the_Lua_errors(string chunk, string expected)
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString(B + "button = B()");
        Assert.Equal(expected, t.ErrorOf(B + chunk));
        Assert.Equal(0, ((UReflectButton)t.Eval("button")!).ClickHandlers);
    }

    [Fact]
    public void An_event_of_an_unsupported_handler_type_fails_naming_it_and_makes_no_delegate()
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString(B + "button = B() function answer() return 1 end");
        // Taken after the setup chunk, so a difference can only come from the failed subscription.
        int before = t.Parser.delegate_bridges.Count;
        string? error = t.ErrorOf("button:Asked('+', answer)");
        Assert.StartsWith(kNativeExceptionPrefix + "System.InvalidCastException", error);
        Assert.Contains(typeof(Func<int>).FullName!, error);
        Assert.False(((UReflectButton)t.Eval("button")!).HasAsked);
        Assert.Equal(before, t.Parser.delegate_bridges.Count);
        t.Env.DoString("fn = answer");
        lua_getglobal(t.L, "fn");
        // Replaces the function on top of the stack with the registry value stored under it, so
        // one pop restores the stack.
        lua_rawget(t.L, ULuaIndexes.LUA_REGISTRYINDEX);
        Assert.True(lua_isnil(t.L, -1));   // no registry[function] left behind
        lua_pop(t.L, 1);
    }
}
