/*
 * Times native calls into the same small Lua function in two separate Lua states. Setup loads the
 * function into both, keeping it as a typed delegate for one and as a registry reference for the
 * other, so neither loop looks it up by name.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Vantor.Scripting;

namespace Vantor.Benchmarks;

/// <summary>A Lua function called from native code 1,000,000 times: through a delegate bridge, and as a raw KeraLua protected call.</summary>
[MemoryDiagnoser]
public class BenchmarkDelegateBridgeCall
{
    const int kCalls = 1_000_000;
    const string kFunction = "s = 0 function onvalue(v) s = s + v end";

    ULuaEnv mEnv = null!;
    Action<int> mBridged = null!;
    Lua mRaw = null!;
    int mRawRef;

    [GlobalSetup]
    public void Setup()
    {
        mEnv = new ULuaEnv(true);
        mEnv.DoString(kFunction);
        // The function handle is disposed here, yet the delegate made from it is called later.
        using (var fn = mEnv.Global.Get<ULuaFunction>("onvalue"))
            mBridged = fn.Cast<Action<int>>();

        mRaw = new Lua();
        mRaw.Encoding = System.Text.Encoding.UTF8;
        mRaw.DoString(kFunction);
        mRaw.GetGlobal("onvalue");
        // Ref pops the function off the stack and stores it in the registry.
        mRawRef = mRaw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mEnv.Dispose();
        mRaw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = kCalls)]
    public void RawKeraLuaPCall()
    {
        var L = mRaw;
        for (int i = 0; i < kCalls; i++)
        {
            L.RawGetInteger(LuaRegistry.Index, mRawRef);
            L.PushInteger(i);
            // The call consumes the function and its argument and leaves no result, so the stack
            // stays level.
            if (L.PCall(1, 0, 0) != LuaStatus.OK)
                throw new InvalidOperationException(L.ToString(-1));
        }
    }

    [Benchmark(OperationsPerInvoke = kCalls)]
    public void DelegateBridge()
    {
        var cb = mBridged;
        for (int i = 0; i < kCalls; i++)
            cb(i);
    }
}
