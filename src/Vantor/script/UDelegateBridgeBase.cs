using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// The object behind every delegate made from one Lua function. Nearly every function is bound to one delegate
/// type, so the first delegate is kept inline and the map exists only from the second type on.
/// </summary>
public abstract class UDelegateBridgeBase : ULuaBase
{
    protected Type? mFirstKey;
    protected Delegate? mFirstValue;
    protected Dictionary<Type, Delegate>? mBindTo;
    protected int mErrorFuncRef;

    // Set when the environment was disposed under a live bridge: calls are ignored from then on.
    bool mDead;
    bool mDeadReported;

    // The Lua state is used from the thread that made the bridge only: log sinks and file handlers a script installs
    // are also called from worker threads, where a call into Lua would race the main thread's.
    readonly int mThread = Environment.CurrentManagedThreadId;
    bool mOffThreadReported;

    protected UDelegateBridgeBase(int reference, ULuaEnv env) : base(reference, env)
    {
        mErrorFuncRef = env.ErrorFuncRef;
    }

    public bool TryGetDelegate(Type key, out Delegate? value)
    {
        if (key == mFirstKey)
        {
            value = mFirstValue;
            return true;
        }
        if (mBindTo != null)
            return mBindTo.TryGetValue(key, out value);
        value = null;
        return false;
    }

    public void AddDelegate(Type key, Delegate value)
    {
        if (key == mFirstKey)
            throw new ArgumentException("An element with the same key already exists in the dictionary.");
        if (mFirstKey == null && mBindTo == null)
        {
            mFirstKey = key;
            mFirstValue = value;
            return;
        }
        if (mFirstKey != null && mBindTo == null)
        {
            mBindTo = new Dictionary<Type, Delegate> { [mFirstKey] = mFirstValue! };
            mFirstKey = null;
            mFirstValue = null;
        }
        mBindTo!.Add(key, value);
    }

    public virtual Delegate GetDelegateByType(Type type)
        => throw new InvalidCastException("This delegate type must be one of the types Lua functions may implement: " + type);

    /// <summary>True while calls reach Lua; a bridge whose environment was disposed is dead.</summary>
    public bool IsAlive => !mDead && !mDisposed;

    /// <summary>The environment is closing while this bridge is still held: drop the reference with the state.</summary>
    internal void MarkEnvDisposed()
    {
        mDead = true;
        mLuaReference = 0;
        mEnv = null;
        mDisposed = true;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Pushes the message handler and the function; answers the handler's index, or 0 for a dead bridge or a call
    /// from another thread, which is then skipped.
    /// </summary>
    protected int BeginCall(out IntPtr L)
    {
        if (mDead)
        {
            if (!mDeadReported)
            {
                mDeadReported = true;
                ULogger.Warn("{0}", "a Lua function was called through a delegate after its lua env had been disposed; the call is ignored");
            }
            L = IntPtr.Zero;
            return 0;
        }
        if (Environment.CurrentManagedThreadId != mThread)
        {
            L = IntPtr.Zero;
            if (!mOffThreadReported)
            {
                // set first: the warning may come back here through a log sink that is this very bridge
                mOffThreadReported = true;
                ULogger.Warn("{0}", "a Lua function was called through a delegate from another thread than its lua env's; the call is ignored");
            }
            return 0;
        }
        L = this.L;
        int errFunc = luaex_load_error_func(L, mErrorFuncRef);
        lua_getref(L, mLuaReference);
        return errFunc;
    }

    /// <summary>
    /// Calls with the pushed arguments for <paramref name="nResults"/> results, which lie above the handler then;
    /// false when the error policy let a failure pass (the stack is restored and the caller answers its defaults).
    /// </summary>
    protected bool CallForResults(IntPtr L, int errFunc, int nArgs, int nResults)
    {
        if (lua_pcall(L, nArgs, nResults, errFunc) == 0)
            return true;
        Env.ThrowExceptionFromError(errFunc - 1);
        return false;
    }

    /// <summary>Calls with the pushed arguments, hands a failure to the error policy, and restores the stack.</summary>
    protected void EndCall(IntPtr L, int errFunc, int nArgs)
    {
        if (lua_pcall(L, nArgs, 0, errFunc) != 0)
            Env.ThrowExceptionFromError(errFunc - 1);
        lua_settop(L, errFunc - 1);
    }
}
