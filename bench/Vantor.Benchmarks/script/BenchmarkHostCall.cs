/*
 * Times one Lua loop that calls a native add 1,000,000 times, with the add bound in three ways.
 * Setup gives each binding its own Lua state and registers the function there under the same
 * global name, which the loop text expects. Times are reported per whole loop, not per call.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Benchmarks;

/// <summary>One native function called from Lua 1,000,000 times: through our bridge, raw KeraLua, and NLua.</summary>
[MemoryDiagnoser]
public class BenchmarkHostCall
{
    /// <summary>
    /// The global is copied to a local first, so its lookup is not repeated; the loop returns
    /// 1,000,000.
    /// </summary>
    const string kLoop = "local f = add local s = 0 for i = 1, 1000000 do s = f(s, 1) end return s";

    /// <summary>
    /// Static fields keep the delegates reachable while Lua holds pointers to them.
    /// </summary>
    static readonly lua_CSFunction kBridgeAdd = BridgeAdd;
    static readonly LuaFunction kRawAdd = RawAdd;

    ULuaEnv mEnv = null!;
    ULuaFunction mBridgeLoop = null!;
    Lua mRaw = null!;
    NLua.Lua mNLua = null!;
    NLua.LuaFunction mNLuaLoop = null!;

    [UNativeCallback]
    static int BridgeAdd(IntPtr L)
    {
        try
        {
            lua_pushint64(L, lua_toint64(L, 1) + lua_toint64(L, 2));
            return 1;
        }
        catch (Exception e)
        {
            // A managed exception must not unwind through Lua's native frames, so it becomes a Lua
            // error.
            return luaL_error(L, e.Message);
        }
    }

    static int RawAdd(IntPtr p)
    {
        var L = Lua.FromIntPtr(p);
        L.PushInteger(L.ToInteger(1) + L.ToInteger(2));
        return 1;
    }

    public static long NLuaAdd(long a, long b) => a + b;

    [GlobalSetup]
    public void Setup()
    {
        mEnv = new ULuaEnv(true);
        lua_pushstdcallcfunction(mEnv.L, kBridgeAdd);
        lua_setglobal(mEnv.L, "add");
        mBridgeLoop = mEnv.LoadString(kLoop)!;

        mRaw = new Lua();
        mRaw.Encoding = System.Text.Encoding.UTF8;
        mRaw.Register("add", kRawAdd);

        mNLua = new NLua.Lua();
        mNLua.RegisterFunction("add", typeof(BenchmarkHostCall).GetMethod(nameof(NLuaAdd)));
        mNLuaLoop = mNLua.LoadString(kLoop, "loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mBridgeLoop.Dispose();
        mEnv.Dispose();
        mRaw.Dispose();
        mNLuaLoop.Dispose();
        mNLua.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object? RawKeraLua()
    {
        // This text is compiled on every run, whereas the other two loops are compiled once in
        // Setup.
        mRaw.LoadString(kLoop);
        mRaw.PCall(0, 1, 0);
        long s = mRaw.ToInteger(-1);
        // Removing the result keeps the stack from growing between runs.
        mRaw.Pop(1);
        return s;
    }

    [Benchmark]
    public object? Bridge() => mBridgeLoop.Call()![0];

    [Benchmark]
    public object? NLuaCall() => mNLuaLoop.Call()[0];
}
