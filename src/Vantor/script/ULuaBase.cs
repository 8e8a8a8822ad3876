using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Native handle of a Lua value: owns one registry reference, released by <see cref="Dispose()"/> or, when the
/// handle is finalised, queued to its environment and released at its next tick (finalisers never touch Lua).
/// </summary>
public abstract class ULuaBase : IDisposable
{
    protected ULuaEnv? mEnv;
    protected bool mDisposed;
    protected int mLuaReference;

    protected ULuaBase(int reference, ULuaEnv env)
    {
        mLuaReference = reference;
        mEnv = env;
    }

    ~ULuaBase() => Dispose(false);

    public int Reference => mLuaReference;

    /// <summary>The owning environment's state; fails once the handle or its environment is disposed.</summary>
    protected IntPtr L => Env.L;

    protected UObjectParser Parser => Env.Parser ?? throw new InvalidOperationException("this lua env had disposed!");

    protected int ErrorFuncRef => Env.ErrorFuncRef;

    /// <summary>The environment this handle belongs to; null once the handle is disposed.</summary>
    internal ULuaEnv? Owner => mEnv;

    internal ULuaEnv Env => mEnv ?? throw new ObjectDisposedException(GetType().Name);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposeManagedResources)
    {
        if (mDisposed)
            return;
        if (mLuaReference != 0)
        {
            bool isDelegate = this is UDelegateBridgeBase;
            if (disposeManagedResources)
            {
                ULuaEnv env = mEnv!;
                // a disposed environment fails here with "this lua env had disposed!" and the handle stays as it was
                IntPtr state = env.L;
                env.Parser!.ReleaseLuaBase(state, mLuaReference, isDelegate);
            }
            else
            {
                mEnv!.EqueueGCAction(new GCAction { Reference = mLuaReference, IsDelegate = isDelegate });
            }
            mLuaReference = 0;
        }
        mEnv = null;
        mDisposed = true;
    }

    public virtual void Push(IntPtr L) => lua_getref(L, mLuaReference);

    /// <summary>
    /// Calls the table's function <paramref name="name"/> with the table as its only argument and leaves its
    /// <paramref name="nResults"/> results on top. False, the stack back at <paramref name="oldTop"/>, when the field
    /// is no function (a failure too when <paramref name="missingFails"/>) or reading or calling it failed; failures
    /// go to the error policy.
    /// </summary>
    protected bool CallOwnFunction(string name, int nResults, bool missingFails, out int oldTop)
    {
        IntPtr L = this.L;
        oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, ErrorFuncRef);
        Push(L);
        lua_pushstring(L, name);
        if (luaex_pgettable(L, -2) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return false;
        }
        if (!lua_isfunction(L, -1))
        {
            if (!missingFails)
            {
                lua_settop(L, oldTop);
                return false;
            }
            lua_pushstring(L, "no such function " + name);
            Env.ThrowExceptionFromError(oldTop);
            return false;
        }
        lua_pushvalue(L, -2);
        if (lua_pcall(L, 1, nResults, errFunc) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return false;
        }
        return true;
    }

    /// <summary>Same concrete type, same Lua state, and raw-equal values.</summary>
    public override bool Equals(object? o)
    {
        if (o is not ULuaBase b || b.GetType() != GetType())
            return false;
        if (ReferenceEquals(this, b))
            return true;
        if (mEnv == null || !ReferenceEquals(mEnv, b.mEnv) || mEnv.IsDisposed)
            return false;
        IntPtr state = mEnv.L;
        int oldTop = lua_gettop(state);
        Push(state);
        b.Push(state);
        bool eq = lua_rawequal(state, -1, -2);
        lua_settop(state, oldTop);
        return eq;
    }

    /// <summary>
    /// Taken from the value's identity, not from the reference: two handles of one table are equal and must hash
    /// alike. A disposed handle hashes to 0.
    /// </summary>
    public override int GetHashCode()
    {
        if (mEnv == null || mEnv.IsDisposed || mLuaReference == 0)
            return mLuaReference;
        IntPtr state = mEnv.L;
        int oldTop = lua_gettop(state);
        Push(state);
        IntPtr p = lua_topointer(state, -1);
        lua_settop(state, oldTop);
        return p.GetHashCode() ^ state.GetHashCode();
    }
}
