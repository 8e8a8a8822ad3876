using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Native handle of a Lua value: owns one registry reference, released by <see cref="Dispose()"/> or, when the
/// handle is finalised, queued to its environment and released at its next tick (finalisers never touch Lua).
/// </summary>
public abstract class ULuaBase : IDisposable
{
    protected int mRef;
    protected ULuaEnv mLuaEnv;
    protected bool mDisposed;

    protected ULuaBase(int reference, ULuaEnv env)
    {
        mRef = reference;
        mLuaEnv = env;
    }

    ~ULuaBase() => Dispose(false);

    public int Reference => mRef;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposeManagedResources)
    {
        if (mDisposed)
            return;
        mDisposed = true;
        if (mRef == 0)
            return;
        if (disposeManagedResources)
        {
            IntPtr L = mLuaEnv.L;
            mLuaEnv.Parser?.ReleaseLuaBase(L, mRef, this is IDelegateBridgeMarker);
        }
        else
        {
            mLuaEnv.EqueueGCAction(new GCAction { Reference = mRef, IsDelegate = this is IDelegateBridgeMarker });
        }
    }

    public virtual void push(IntPtr L) => lua_getref(L, mRef);

    public override bool Equals(object? o) => o is ULuaBase b && b.mRef == mRef && ReferenceEquals(b.mLuaEnv, mLuaEnv);

    public override int GetHashCode() => mRef;
}

/// <summary>Marks the delegate bridges, whose release also clears their function's registry entry.</summary>
public interface IDelegateBridgeMarker { }
