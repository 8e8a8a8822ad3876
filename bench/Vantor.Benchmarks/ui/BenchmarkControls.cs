/*
 * Times the crossing from engine widgets into Lua. Setup puts a joystick and an input field in one
 * scene, loads two Lua functions into one environment and hooks each to its widget. Drag and
 * Validate go through those hooks, while RawMove and RawValidate push the same functions onto the
 * Lua stack by reference. The Lua global "moves" is the counter both joystick benchmarks share;
 * each returns only the difference it made, so the running total is free to grow.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Scripting;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Benchmarks.ui;

/// <summary>
/// One frame's worth of control traffic into Lua: 1,000 joystick drag steps (each outside the dead zone, so each
/// reports its direction through the widget to a Lua move function) and 1,000 typed characters asked of a Lua
/// validator through the text-field widget, each beside 1,000 raw calls of the same Lua function (pushed,
/// called and popped through the Lua API) as its anchor.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkControls
{
    const int kSteps = 1000;

    /// <summary>
    /// Sixteen directions 22.5 degrees apart, each 30 long: index 4 is about (0, 30). The length
    /// must stay a power of two, because the loops wrap with i &amp; 15.
    /// </summary>
    static readonly Vector2[] kDeltas = Enumerable.Range(0, 16)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 8), MathF.Sin(i * MathF.PI / 8)) * 30).ToArray();

    GameHost mHost = null!;
    ULuaEnv mEnv = null!;
    UJoystick mKnob = null!;
    ULuaInputField mField = null!;
    ULuaFunction mMove = null!;
    ULuaFunction mValidate = null!;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        var stick = new SceneObject(mHost.World, "Stick");
        RectTransform.Of(stick);
        mKnob = stick.AddComponent<UJoystick>();
        var joystick = stick.AddComponent<ULuaJoystick>();
        var field = new SceneObject(mHost.World, "Field");
        RectTransform.Of(field);
        field.AddComponent<InputField>();
        mField = field.AddComponent<ULuaInputField>();
        mHost.RunFrame();

        ULuaGen_AutoRegister.Register();
        mEnv = new ULuaEnv(true);
        // validate ignores its first two arguments and upper-cases the character code: 97 ('a')
        // comes back as "A".
        mEnv.DoString("""
            moves = 0
            function move(d) moves = moves + 1 last = d.X end
            function validate(text, index, ch) return string.upper(utf8.char(ch)) end
            """);
        mMove = mEnv.Global.Get<ULuaFunction>("move")!;
        mValidate = mEnv.Global.Get<ULuaFunction>("validate")!;
        joystick.AddOnMoveEvent(mMove.Cast<Action<Vector3>>());
        mField.AddOnValidateInputEvent(mValidate.Cast<ULuaInputField.OnValidateT>());
        // Runs each path once before measuring. 'A' * kSteps is 65 * 1,000 = 65,000, so a lost
        // call or an unchanged 'a' makes the sum differ.
        if (Drag() != kSteps || Validate() != 'A' * kSteps || RawMove() != kSteps || RawValidate() != 'A' * kSteps)
            throw new InvalidOperationException("a step did not reach its Lua function");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The functions are references into the Lua state, so they go before the environment that
        // owns it.
        mMove.Dispose();
        mValidate.Dispose();
        mEnv.Dispose();
        mHost.Dispose();
    }

    long Moves() => Convert.ToInt64(mEnv.Global.Get<object>("moves"));

    [Benchmark, BenchmarkCategory("joystick")]
    public long Drag()
    {
        long before = Moves();
        for (int i = 0; i < kSteps; i++)
            mKnob.OnDrag(null, kDeltas[i & 15]);
        // Ends the drag before the counter is read. Setup demands exactly kSteps, so this call
        // must not report a move of its own.
        mKnob.OnDragOut();
        return Moves() - before;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("joystick")]
    public long RawMove()
    {
        long before = Moves();
        IntPtr L = mEnv.L;
        var parser = mEnv.Parser!;
        int top = lua_gettop(L);
        for (int i = 0; i < kSteps; i++)
        {
            lua_getref(L, mMove.Reference);
            var d = kDeltas[i & 15];
            parser.PushByType(L, new Vector3(d.X, 0, d.Y));
            // One argument and no results: a successful call leaves the stack as it was, so this
            // loop needs no reset per step. On failure the message is on top.
            if (lua_pcall(L, 1, 0, 0) != 0)
                throw new InvalidOperationException(lua_tostring(L, -1));
        }
        lua_settop(L, top);
        return Moves() - before;
    }

    [Benchmark, BenchmarkCategory("validator")]
    public long Validate()
    {
        long sum = 0;
        for (int i = 0; i < kSteps; i++)
            sum += mField.OnValidateInput("typed", 5, 'a');
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("validator")]
    public long RawValidate()
    {
        long sum = 0;
        IntPtr L = mEnv.L;
        int top = lua_gettop(L);
        for (int i = 0; i < kSteps; i++)
        {
            lua_getref(L, mValidate.Reference);
            lua_pushstring(L, "typed");
            luaex_pushinteger(L, 5);
            luaex_pushinteger(L, 'a');
            if (lua_pcall(L, 3, 1, 0) != 0)
                throw new InvalidOperationException(lua_tostring(L, -1));
            string? answer = lua_tostring(L, -1);
            sum += string.IsNullOrEmpty(answer) ? 0 : answer[0];
            // Each call leaves one result, so the stack is reset inside the loop; otherwise it
            // would grow by a slot per step. The answer has to be read first.
            lua_settop(L, top);
        }
        return sum;
    }
}
