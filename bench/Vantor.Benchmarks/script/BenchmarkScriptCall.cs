/*
 * Every case has one index from 0 to 3, shared by kLoops, kTargets, kGenerated and the raws array
 * in Setup, so a new case must be added to all of them and to the literal 4s. Setup turns each
 * index into a callable for every route, and a benchmark method only runs the one it is named for.
 * The generated and reflection chunks live in one ULuaEnv, while the raw and NLua routes get a Lua
 * state per case. The loop runs inside Lua, so one invocation makes kCalls calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Benchmarks;

/// <summary>
/// Lua calling native code, per call: raw KeraLua functions (the anchor of each group), our generated wrappers, the
/// reflection call path and NLua, for an exported static with no argument (UEngine.GetMaxIdleTime), one
/// (UMathFunc.roundup_pow_of_two), two (UMathFunc.Differs) and a Vector3 in and out (Vector3.Abs; raw: a 12-byte
/// userdata read and pushed).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public unsafe class BenchmarkScriptCall
{
    /// <summary>
    /// Must stay equal to kN: BenchmarkDotNet divides an invocation's time by kCalls, while the Lua
    /// loop counts to kN. With kN at 400000 and this at 200,000, each call would be reported at
    /// twice its cost.
    /// </summary>
    const int kCalls = 200_000;
    const string kN = "200000";

    /// <summary>
    /// Each chunk expects fn and copies it to a local, so the loop pays for no global lookup per
    /// call. The first three return a sum or a count; the vector chunk feeds each result into the
    /// next call and returns a plain 1. Its vec must be a global of the state that runs it.
    /// </summary>
    static readonly string[] kLoops =
    [
        "local f = fn local s = 0 for i = 1, " + kN + " do s = s + f() end return s",
        "local f = fn local s = 0 for i = 1, " + kN + " do s = s + f(i) end return s",
        "local f = fn local s = 0 for i = 1, " + kN + " do if f(i, 0.5) then s = s + 1 end end return s",
        "local f, v = fn, vec for i = 1, " + kN + " do v = f(v) end return 1",
    ];

    /// <summary>
    /// The delegates are held in static fields because Lua keeps only a native function pointer,
    /// which does not stop the garbage collector from reclaiming the delegate behind it.
    /// </summary>
    static readonly LuaFunction kRaw0 = Raw0;
    static readonly LuaFunction kRaw1 = Raw1;
    static readonly LuaFunction kRaw2 = Raw2;
    static readonly LuaFunction kRawVector = RawVector;
    /// <summary>
    /// Registry reference of the metatable for raw vectors. It is valid only in the state of case
    /// 3, and static because RawVector, a static callback, receives nothing but the state pointer.
    /// </summary>
    static int sRawVectorMeta;

    ULuaEnv mEnv = null!;
    readonly ULuaFunction[] mGenerated = new ULuaFunction[4];
    readonly ULuaFunction[] mReflection = new ULuaFunction[4];
    /// <summary>
    /// One state per case, since each case registers its own function under the same global name,
    /// fn.
    /// </summary>
    readonly Lua[] mRaw = new Lua[4];
    readonly NLua.Lua[] mNLua = new NLua.Lua[4];
    readonly NLua.LuaFunction[] mNLuaLoop = new NLua.LuaFunction[4];

    /// <summary>
    /// A Lua callback finds its arguments from stack index 1, pushes its results and returns how
    /// many it pushed.
    /// </summary>
    static int Raw0(IntPtr p)
    {
        var L = Lua.FromIntPtr(p);
        L.PushInteger(UEngine.GetMaxIdleTime());
        return 1;
    }

    static int Raw1(IntPtr p)
    {
        var L = Lua.FromIntPtr(p);
        L.PushInteger(UMathFunc.roundup_pow_of_two((int)L.ToInteger(1)));
        return 1;
    }

    /// <summary>
    /// Lua numbers are doubles or 64-bit integers and are narrowed to float here. The loop passes 1
    /// to 200000 and 0.5, which a float holds exactly.
    /// </summary>
    static int Raw2(IntPtr p)
    {
        var L = Lua.FromIntPtr(p);
        L.PushBoolean(UMathFunc.Differs((float)L.ToNumber(1), (float)L.ToNumber(2)));
        return 1;
    }

    /// <summary>
    /// Argument 1 must be a userdata holding a Vector3; the loop passes only vec or an earlier
    /// result of this function.
    /// </summary>
    static int RawVector(IntPtr p)
    {
        var L = Lua.FromIntPtr(p);
        var v = Vector3.Abs(*(Vector3*)L.ToUserData(1));
        *(Vector3*)L.NewUserData(sizeof(Vector3)) = v;
        // Pushes the metatable above the new userdata; SetMetaTable(-2) then pops it, which leaves
        // the userdata on top as the single result.
        L.RawGetInteger(LuaRegistry.Index, sRawVectorMeta);
        L.SetMetaTable(-2);
        return 1;
    }

    /// <summary>
    /// The parameter types pick one overload. NLua registers the exact method, while the reflection
    /// route uses only its declaring type and name.
    /// </summary>
    static readonly System.Reflection.MethodInfo[] kTargets =
    [
        typeof(UEngine).GetMethod(nameof(UEngine.GetMaxIdleTime), Type.EmptyTypes)!,
        typeof(UMathFunc).GetMethod(nameof(UMathFunc.roundup_pow_of_two), [typeof(int)])!,
        typeof(UMathFunc).GetMethod(nameof(UMathFunc.Differs), [typeof(float), typeof(float)])!,
        typeof(Vector3).GetMethod(nameof(Vector3.Abs), [typeof(Vector3)])!,
    ];

    static readonly string[] kGenerated =
    [
        "CS.Vantor.UEngine.GetMaxIdleTime",
        "CS.Vantor.UMathFunc.roundup_pow_of_two",
        "CS.Vantor.UMathFunc.Differs",
        "CS.System.Numerics.Vector3.Abs",
    ];

    [GlobalSetup]
    public void Setup()
    {
        ULuaGen_AutoRegister.Register();
        mEnv = new ULuaEnv(true);
        // A global that the generated and reflection chunks of case 3 read at the start of each
        // run. The first Abs turns (1, -2, 3) into (1, 2, 3), and the later calls leave that value
        // as it is.
        mEnv.DoString("vec = CS.System.Numerics.Vector3(1, -2, 3)");
        // where a C compiler exists the native host-call entry must be the one measured, not the Lua-wrapper fallback
        if (!OperatingSystem.IsWindows() && mEnv.DoString("return debug.getinfo(CS.Vantor.UEngine.GetMaxIdleTime, 'S').what")?[0] as string != "C")
            throw new InvalidOperationException("host calls run through the Lua-wrapper fallback: libvantor_hostcall is not beside " + AppContext.BaseDirectory);
        LuaFunction[] raws = [kRaw0, kRaw1, kRaw2, kRawVector];
        for (int k = 0; k < 4; k++)
        {
            // The prefix makes fn a local of the chunk, so the dotted path is resolved once per
            // run and not once per call.
            mGenerated[k] = mEnv.LoadString("local fn = " + kGenerated[k] + " " + kLoops[k])!;
            var wrap = mEnv.Parser!.MethodWrapsCache.GetMethodWrap(kTargets[k].DeclaringType!, kTargets[k].Name)!;
            // Leaves the function on the Lua stack, where lua_setglobal pops it into reflected0 to
            // reflected3, the names by which the chunk text can reach it.
            mEnv.Parser.PushFixCSFunction(mEnv.L, wrap);
            lua_setglobal(mEnv.L, "reflected" + k);
            mReflection[k] = mEnv.LoadString("local fn = reflected" + k + " " + kLoops[k])!;

            var raw = mRaw[k] = new Lua { Encoding = System.Text.Encoding.UTF8 };
            raw.Register("fn", raws[k]);
            if (k == 3)
            {
                // The empty table becomes the metatable: Ref pops it and returns the number
                // RawVector looks it up by. The first vec gets it too, so the first argument is
                // built like all later ones.
                raw.NewTable();
                sRawVectorMeta = raw.Ref(LuaRegistry.Index);
                *(Vector3*)raw.NewUserData(sizeof(Vector3)) = new Vector3(1, -2, 3);
                raw.RawGetInteger(LuaRegistry.Index, sRawVectorMeta);
                raw.SetMetaTable(-2);
                raw.SetGlobal("vec");
            }

            var n = mNLua[k] = new NLua.Lua();
            n.RegisterFunction("fn", kTargets[k]);
            n["vec"] = new Vector3(1, -2, 3);
            mNLuaLoop[k] = n.LoadString(kLoops[k], "loop");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Functions are disposed before the Lua state or environment that holds them.
        for (int k = 0; k < 4; k++)
        {
            mGenerated[k].Dispose();
            mReflection[k].Dispose();
            mRaw[k].Dispose();
            mNLuaLoop[k].Dispose();
            mNLua[k].Dispose();
        }
        mEnv.Dispose();
    }

    /// <summary>
    /// Runs case k in its own state. LoadString pushes the compiled chunk, PCall replaces it with
    /// one result, and Pop removes that so the stack does not grow with each invocation. Compiling
    /// is thus part of the raw time, spread over kCalls calls, whereas the other routes compile in
    /// Setup.
    /// </summary>
    object? Raw(int k)
    {
        var L = mRaw[k];
        L.LoadString(kLoops[k]);
        L.PCall(0, 1, 0);
        long s = L.ToInteger(-1);
        L.Pop(1);
        return s;
    }

    /// <summary>
    /// Grouping by category allows one baseline per category, so each ratio compares a route with
    /// the raw call of the same case.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = kCalls), BenchmarkCategory("0 args")]
    public object? Raw0Args() => Raw(0);

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("0 args")]
    public object? Generated0Args() => mGenerated[0].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("0 args")]
    public object? Reflection0Args() => mReflection[0].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("0 args")]
    public object? NLua0Args() => mNLuaLoop[0].Call()[0];

    [Benchmark(Baseline = true, OperationsPerInvoke = kCalls), BenchmarkCategory("1 arg")]
    public object? Raw1Arg() => Raw(1);

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("1 arg")]
    public object? Generated1Arg() => mGenerated[1].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("1 arg")]
    public object? Reflection1Arg() => mReflection[1].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("1 arg")]
    public object? NLua1Arg() => mNLuaLoop[1].Call()[0];

    [Benchmark(Baseline = true, OperationsPerInvoke = kCalls), BenchmarkCategory("2 args")]
    public object? Raw2Args() => Raw(2);

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("2 args")]
    public object? Generated2Args() => mGenerated[2].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("2 args")]
    public object? Reflection2Args() => mReflection[2].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("2 args")]
    public object? NLua2Args() => mNLuaLoop[2].Call()[0];

    [Benchmark(Baseline = true, OperationsPerInvoke = kCalls), BenchmarkCategory("Vector3")]
    public object? RawVector3() => Raw(3);

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("Vector3")]
    public object? GeneratedVector3() => mGenerated[3].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("Vector3")]
    public object? ReflectionVector3() => mReflection[3].Call()![0];

    [Benchmark(OperationsPerInvoke = kCalls), BenchmarkCategory("Vector3")]
    public object? NLuaVector3() => mNLuaLoop[3].Call()[0];
}
