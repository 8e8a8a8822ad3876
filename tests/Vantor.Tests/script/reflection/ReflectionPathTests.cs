/*
 * Checks how Lua scripts reach C# classes through reflection under their full CS name. The target
 * types declared first hold one small member for each calling case; each test then makes a fresh
 * environment with GenTestEnv.Create, runs Lua text against them and compares what comes back. Lua
 * integers return as long and Lua floats as double, which is why expected values are written 42L
 * or 2.5. Failing scripts are read through ErrorOf, which gives the error text to compare.
 */
using System.Numerics;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

public class UReflectTarget
{
    public static readonly int kAnswer = 42;
    public static int mCalls;
    public int mValue;
    public SReflectPoint mPoint;
    readonly Dictionary<string, int> mItems = new();

    /// <summary>
    /// Leaves mValue at 0, which the script T().mValue reads back.
    /// </summary>
    public UReflectTarget() { }

    public UReflectTarget(int v) => mValue = v;

    /// <summary>
    /// Shares its name with the string overload, so the arguments decide: Add(1) fills b and gives
    /// 6, Add('a', 'b') gives "ab", and three arguments fit neither.
    /// </summary>
    public static int Add(int a, int b = 5) => a + b;

    public static string Add(string a, string b) => a + b;

    public static int Sum(params int[] xs) => xs.Sum();

    /// <summary>
    /// Integer division drops the remainder, so 7 gives 3, and v is doubled in the caller's
    /// variable, so a Z of 3 becomes 6.
    /// </summary>
    public static bool Split(int n, out int half, ref Vector3 v)
    {
        half = n / 2;
        v = v * 2;
        return true;
    }

    public int this[string key]
    {
        get => mItems[key];
        set => mItems[key] = value;
    }

    public int Value { get => mValue; set => mValue = value; }

    public int Plus(int x) => mValue + x;
}

/// <summary>
/// Has a field and a property so that both ways of writing to a value type are covered.
/// Assert.Equal compares X and Y by value.
/// </summary>
public struct SReflectPoint
{
    public int X;

    public int Y { get; set; }
}

/// <summary>
/// Being abstract, it cannot be constructed, which brings out the "No constructor for" error.
/// </summary>
public abstract class UReflectAbstract { }

public static class UReflectNumbers
{
    public static float Twice(float x) => x * 2;

    /// <summary>
    /// 0x80000001 is 2147483649, two above int.MaxValue; read as a signed int it would turn
    /// negative.
    /// </summary>
    public static uint HighBit() => 0x80000001u;

    public static bool IsHighBit(uint v) => v == 0x80000001u;

    /// <summary>
    /// Even input is halved and odd input throws, so one method serves both the success and the
    /// exception cases: 8 gives 4, 3 throws "odd 3".
    /// </summary>
    public static int Halve(int x) => x % 2 == 0 ? x / 2 : throw new InvalidOperationException("odd " + x);

    public static float Length(Vector3 v) => v.Length();

    public static Vector3 Scale(Vector3 v, float k) => v * k;

    public static string Join(string a, long b) => a + b;
}

/// <summary>Classes without a generated wrapper: statics, overloads, params, out and ref, indexers and error texts.</summary>
[Collection("Static")]
public class ReflectionPathTests
{
    /// <summary>
    /// Put in front of a test's script to name the class T; the trailing space keeps it apart from
    /// the statement that follows.
    /// </summary>
    const string T = "local T = CS.Vantor.Tests.Script.UReflectTarget ";

    [Fact]
    public void Floats_keep_their_fraction_and_unsigned_values_above_int_stay_positive_on_the_reflection_path()
    {
        using var t = GenTestEnv.Create();
        const string N = "CS.Vantor.Tests.Script.UReflectNumbers";
        Assert.Equal(2.5, t.Eval(N + ".Twice(1.25)"));
        Assert.Equal(2147483649L, t.Eval(N + ".HighBit()"));
        Assert.Equal(true, t.Eval(N + ".IsHighBit(2147483649)"));
        // the scalar push of the translator, outside arrays
        t.Parser.PushAny(t.L, 0x80000001u);
        Assert.Equal(2147483649L, lua_toint64(t.L, -1));
        lua_pop(t.L, 1);
        t.Parser.PushByType(t.L, uint.MaxValue);
        Assert.Equal((long)uint.MaxValue, lua_toint64(t.L, -1));
        lua_pop(t.L, 1);
    }

    [Theory]
    // each call is made 20 times: the first calls take the general path, the later ones the compiled call
    [InlineData("N.Halve(8)", 4L)]
    [InlineData("N.Twice(1.25)", 2.5)]
    [InlineData("N.IsHighBit(2147483649)", true)]
    [InlineData("N.Join('a', 12)", "a12")]
    [InlineData("N.Length(CS.System.Numerics.Vector3(0, 3, 4))", 5.0)]
    [InlineData("N.Length(nil)", 0.0)]
    [InlineData("N.Length({x = 3, y = 4})", 5.0)]
    [InlineData("N.Scale(CS.System.Numerics.Vector3(1, 2, 3), 2).Z", 6.0)]
    [InlineData("T(40):Plus(2)", 42L)]
    public void A_call_made_again_and_again_gives_what_its_first_calls_gave(string call, object expected)
    {
        using var t = GenTestEnv.Create();
        // The call text is pasted into the loop body, and only rounds 1 and 20 are returned, one
        // for each way of calling.
        var r = t.Env.DoString(T + "local N = CS.Vantor.Tests.Script.UReflectNumbers local r = {} for i = 1, 20 do r[i] = " + call + " end return r[1], r[20]")!;
        Assert.Equal(new[] { expected, expected }, r);
    }

    [Fact]
    public void A_compiled_call_reports_exceptions_and_bad_arguments_as_the_general_path_does()
    {
        using var t = GenTestEnv.Create();
        // Each round makes one good call and two failing ones: e collects the messages of the
        // exception for 3, b those of the wrongly typed argument 'x'. The first and last of each
        // are returned.
        var r = t.Env.DoString("local N = CS.Vantor.Tests.Script.UReflectNumbers local e, b = {}, {} "
            + "for i = 1, 20 do N.Halve(2) local ok, m = pcall(N.Halve, 3) e[i] = m ok, m = pcall(N.Halve, 'x') b[i] = m end return e[1], e[20], b[1], b[20]")!;
        foreach (var text in r.Take(2).Cast<string>())
            Assert.StartsWith(kNativeExceptionPrefix + "odd 3,stack:", text);
        // Cuts the stack trace off, so that only the message itself is compared between the two
        // ways of calling.
        static string Head(object? e) => ((string)e!).Split(",stack:")[0];
        Assert.Equal(Head(r[2]), Head(r[3]));
        // an instance call with a missing target is refused, not run on null
        Assert.NotNull(t.ErrorOf(T + "local o = T(1) for i = 1, 20 do o:Plus(1) end local f = o.Plus f(nil, 1)"));
    }

    [Fact]
    public void A_compiled_call_of_primitives_allocates_nothing()
    {
        using var t = GenTestEnv.Create();
        var run = t.Env.LoadString("local n = ... local N = CS.Vantor.Tests.Script.UReflectNumbers local s = 0 "
            + "for i = 1, n do s = s + N.Halve(2 * i) if N.IsHighBit(i) then s = s + 1 end s = s + N.Twice(i) end return s")!;
        // Warm-up: 100 rounds take the three methods past their first calls, so the cost of
        // setting up the compiled calls is not measured.
        run.Call(100L);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Zero rounds measure what run.Call itself allocates; this is subtracted from the busy run
        // below.
        run.Call(0L);
        long empty = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        run.Call(5000L);
        long busy = GC.GetAllocatedBytesForCurrentThread() - before;
        // 5000 rounds of three calls make 15000 calls. Boxing a single value per call would cost
        // at least 24 bytes each on a 64-bit runtime, 360000 in all, so a limit of 5000 catches it
        // and still tolerates stray allocations.
        Assert.True(busy - empty < 5000, $"{busy - empty} bytes for 15000 calls");
        run.Dispose();
    }

    [Fact]
    public void Statics_overloads_with_defaults_and_params_are_callable()
    {
        using var t = GenTestEnv.Create();
        Assert.Equal(42L, t.Eval("CS.Vantor.Tests.Script.UReflectTarget.kAnswer"));
        Assert.Equal(typeof(UReflectTarget), t.Eval("CS.Vantor.Tests.Script.UReflectTarget.UnderlyingSystemType"));
        Assert.Equal(6L, t.Env.DoString(T + "return T.Add(1)")![0]);
        Assert.Equal(3L, t.Env.DoString(T + "return T.Add(1, 2)")![0]);
        Assert.Equal("ab", t.Env.DoString(T + "return T.Add('a', 'b')")![0]);
        Assert.Equal(6L, t.Env.DoString(T + "return T.Sum(1, 2, 3)")![0]);
        // With no arguments the params array is empty and the sum is 0.
        Assert.Equal(0L, t.Env.DoString(T + "return T.Sum()")![0]);
        Assert.Equal("invalid arguments to Add", t.ErrorOf(T + "T.Add(1, 2, 3)"));
    }

    [Fact]
    public void Out_and_ref_results_follow_the_return_value_and_a_packed_ref_changes_in_place()
    {
        using var t = GenTestEnv.Create();
        // The out parameter takes no argument from Lua, so only 7 and v are passed. The results
        // come as return value, half, then v, and v.Z is read again to show that the script's own
        // vector changed.
        var r = t.Env.DoString(T + "v = CS.System.Numerics.Vector3(1, 2, 3) local ok, half, w = T.Split(7, v) return ok, half, w.Z, v.Z")!;
        Assert.Equal(new object?[] { true, 3L, 6.0, 6.0 }, r);
    }

    [Fact]
    public void Constructors_properties_fields_and_indexers_work_on_objects()
    {
        using var t = GenTestEnv.Create();
        var r = t.Env.DoString(T + "local o = T(5) o.Value = o.Value + 1 o['k'] = 9 return o.mValue, o['k'], T().mValue")!;
        // Value starts at 5, is raised to 6 through the property and is then read through the
        // field behind it.
        Assert.Equal(new object?[] { 6L, 9L, 0L }, r);
        Assert.Equal("No constructor for Vantor.Tests.Script.UReflectAbstract", t.ErrorOf("CS.Vantor.Tests.Script.UReflectAbstract()"));
    }

    [Fact]
    public void Accessors_check_their_target_and_refuse_nil_for_a_value()
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString(T + "o = T(1)");
        // Calls the metamethod by hand, since ordinary Lua syntax could not reach this setter with
        // a nil target.
        Assert.Equal("Expected type Vantor.Tests.Script.UReflectTarget, but got null, while set field Int32 mValue",
            t.ErrorOf("getmetatable(o).__newindex(nil, 'mValue', 3)"));
        t.Env.DoString("o.mPoint = {X = 4}");
        Assert.Equal("Vantor.Tests.Script.UReflectTarget.mPoint Expected type Vantor.Tests.Script.SReflectPoint", t.ErrorOf("o.mPoint = nil"));
        // The refused assignment must leave the earlier point in place, so X is still 4.
        Assert.Equal(4L, t.Eval("o.mPoint.X"));
    }

    [Fact]
    public void A_setter_on_a_value_type_writes_the_changed_copy_back()
    {
        using var t = GenTestEnv.Create();
        t.Parser.Push(t.L, new SReflectPoint { X = 1 });
        lua_setglobal(t.L, "p");
        // The second assignment must start from the result of the first: if the changed copy were
        // not stored back in p, X = 5 would be lost.
        t.Env.DoString("p.X = 5 p.Y = 7");
        Assert.Equal(new SReflectPoint { X = 5, Y = 7 }, t.Eval("p"));
    }
}
