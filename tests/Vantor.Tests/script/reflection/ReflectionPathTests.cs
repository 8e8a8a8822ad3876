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

    public UReflectTarget() { }

    public UReflectTarget(int v) => mValue = v;

    public static int Add(int a, int b = 5) => a + b;

    public static string Add(string a, string b) => a + b;

    public static int Sum(params int[] xs) => xs.Sum();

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
}

public struct SReflectPoint
{
    public int X;

    public int Y { get; set; }
}

public abstract class UReflectAbstract { }

public static class UReflectNumbers
{
    public static float Twice(float x) => x * 2;

    public static uint HighBit() => 0x80000001u;

    public static bool IsHighBit(uint v) => v == 0x80000001u;
}

/// <summary>Classes without a generated wrapper: statics, overloads, params, out and ref, indexers and error texts.</summary>
[Collection("Static")]
public class ReflectionPathTests
{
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
        Assert.Equal(0L, t.Env.DoString(T + "return T.Sum()")![0]);
        Assert.Equal("invalid arguments to Add", t.ErrorOf(T + "T.Add(1, 2, 3)"));
    }

    [Fact]
    public void Out_and_ref_results_follow_the_return_value_and_a_packed_ref_changes_in_place()
    {
        using var t = GenTestEnv.Create();
        var r = t.Env.DoString(T + "v = CS.System.Numerics.Vector3(1, 2, 3) local ok, half, w = T.Split(7, v) return ok, half, w.Z, v.Z")!;
        Assert.Equal(new object?[] { true, 3L, 6.0, 6.0 }, r);
    }

    [Fact]
    public void Constructors_properties_fields_and_indexers_work_on_objects()
    {
        using var t = GenTestEnv.Create();
        var r = t.Env.DoString(T + "local o = T(5) o.Value = o.Value + 1 o['k'] = 9 return o.mValue, o['k'], T().mValue")!;
        Assert.Equal(new object?[] { 6L, 9L, 0L }, r);
        Assert.Equal("No constructor for Vantor.Tests.Script.UReflectAbstract", t.ErrorOf("CS.Vantor.Tests.Script.UReflectAbstract()"));
    }

    [Fact]
    public void Accessors_check_their_target_and_refuse_nil_for_a_value()
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString(T + "o = T(1)");
        Assert.Equal("Expected type Vantor.Tests.Script.UReflectTarget, but got null, while set field Int32 mValue",
            t.ErrorOf("getmetatable(o).__newindex(nil, 'mValue', 3)"));
        t.Env.DoString("o.mPoint = {X = 4}");
        Assert.Equal("Vantor.Tests.Script.UReflectTarget.mPoint Expected type Vantor.Tests.Script.SReflectPoint", t.ErrorOf("o.mPoint = nil"));
        Assert.Equal(4L, t.Eval("o.mPoint.X"));
    }

    [Fact]
    public void A_setter_on_a_value_type_writes_the_changed_copy_back()
    {
        using var t = GenTestEnv.Create();
        t.Parser.Push(t.L, new SReflectPoint { X = 1 });
        lua_setglobal(t.L, "p");
        t.Env.DoString("p.X = 5 p.Y = 7");
        Assert.Equal(new SReflectPoint { X = 5, Y = 7 }, t.Eval("p"));
    }
}
