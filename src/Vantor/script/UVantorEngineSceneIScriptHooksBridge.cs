using Vantor.Engine.Scene;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// A Lua table serving as the hooks of a script behaviour: each hook calls the table's function of that name with
/// the table as its argument (method style); a missing function is no hook. Failures go to the error policy.
/// </summary>
public class UVantorEngineSceneIScriptHooksBridge : ULuaBase, IScriptHooks
{
    bool mDeadReported;

    public UVantorEngineSceneIScriptHooksBridge(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>The maker the translator uses to turn a table into hooks.</summary>
    public static ULuaBase __Create(int reference, ULuaEnv env) => new UVantorEngineSceneIScriptHooksBridge(reference, env);

    public void Awake() => Call("Awake");

    public void Start() => Call("Start");

    public void OnEnable() => Call("OnEnable");

    public void Update() => Call("Update");

    public void LateUpdate() => Call("LateUpdate");

    public void OnWillRenderObject() => Call("OnWillRenderObject");

    public void OnDisable() => Call("OnDisable");

    public void OnDestroy() => Call("OnDestroy");

    bool Alive()
    {
        if (mEnv is { IsDisposed: false } && !mDisposed)
            return true;
        if (!mDeadReported)
        {
            mDeadReported = true;
            ULogger.Warn("{0}", "a script behaviour's hook was called after its lua env had been disposed; its hooks are ignored");
        }
        return false;
    }

    void Call(string name)
    {
        if (Alive() && CallOwnFunction(name, 0, missingFails: false, out int oldTop))
            lua_settop(L, oldTop);
    }

    protected override void Dispose(bool disposeManagedResources)
    {
        // the state went with its environment: there is no reference left to release
        if (disposeManagedResources && mEnv is { IsDisposed: true })
        {
            mLuaReference = 0;
            mEnv = null;
            mDisposed = true;
            return;
        }
        base.Dispose(disposeManagedResources);
    }
}
