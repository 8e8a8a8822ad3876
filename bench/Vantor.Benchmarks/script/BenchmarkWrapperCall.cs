/*
 * Setup prepares the same Lua loop for four routes, and each benchmark runs it once per
 * invocation, so the reported time covers the whole loop and not a single call. The generated and
 * reflection chunks share mEnv and differ only in what their local fn is bound to; the raw and
 * NLua states each hold a global fn instead.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Benchmarks;

/// <summary>
/// One exported static method (UMathFunc.roundup_pow_of_two) called from Lua 1,000,000 times: through its generated
/// wrapper, through the reflection call path, as a hand-written raw KeraLua function, and through NLua.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkWrapperCall
{
    const string kLoop = "local f = fn local s = 0 for i = 1, 1000000 do s = s + f(i) end return s";

    /// <summary>
    /// Held in a static field so that the delegate outlives Lua's native pointer to it.
    /// </summary>
    static readonly LuaFunction kRaw = Raw;

    ULuaEnv mEnv = null!;
    ULuaFunction mGenerated = null!;
    ULuaFunction mReflection = null!;
    Lua mRaw = null!;
    NLua.Lua mNLua = null!;
    NLua.LuaFunction mNLuaLoop = null!;

    static int Raw(IntPtr p)
    {
        var L = Lua.FromIntPtr(p);
        L.PushInteger(UMathFunc.roundup_pow_of_two((int)L.ToInteger(1)));
        return 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        ULuaGen_AutoRegister.Register();
        mEnv = new ULuaEnv(true);
        mGenerated = mEnv.LoadString("local fn = CS.Vantor.UMathFunc.roundup_pow_of_two " + kLoop)!;
        var wrap = mEnv.Parser!.MethodWrapsCache.GetMethodWrap(typeof(UMathFunc), nameof(UMathFunc.roundup_pow_of_two))!;
        // Pushes the reflection wrapper; lua_setglobal pops it into the global that the next chunk
        // names.
        mEnv.Parser.PushFixCSFunction(mEnv.L, wrap);
        lua_setglobal(mEnv.L, "reflected");
        mReflection = mEnv.LoadString("local fn = reflected " + kLoop)!;

        mRaw = new Lua();
        mRaw.Encoding = System.Text.Encoding.UTF8;
        mRaw.Register("fn", kRaw);

        mNLua = new NLua.Lua();
        mNLua.RegisterFunction("fn", typeof(UMathFunc).GetMethod(nameof(UMathFunc.roundup_pow_of_two)));
        mNLuaLoop = mNLua.LoadString(kLoop, "loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The functions go before the environment or state they belong to.
        mGenerated.Dispose();
        mReflection.Dispose();
        mEnv.Dispose();
        mRaw.Dispose();
        mNLuaLoop.Dispose();
        mNLua.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object? RawKeraLua()
    {
        // The chunk is compiled again on each invocation, because PCall consumes it; the other
        // routes reuse one compiled in Setup. The final Pop leaves the stack as it was found.
        mRaw.LoadString(kLoop);
        mRaw.PCall(0, 1, 0);
        long s = mRaw.ToInteger(-1);
        mRaw.Pop(1);
        return s;
    }

    [Benchmark]
    public object? GeneratedWrapper() => mGenerated.Call()![0];

    [Benchmark]
    public object? ReflectionPath() => mReflection.Call()![0];

    [Benchmark]
    public object? NLuaCall() => mNLuaLoop.Call()[0];
}
