using Vantor.Engine.Scene;
using Vantor.Scripting;

namespace Vantor;

/// <summary>
/// Gives a scene object behaviour written in Lua: runs <see cref="LuaPath"/> in an environment table of its own
/// (missing keys fall back to the globals) and forwards the component's life events to the functions the script
/// defines (Awake, Start, OnEnable, OnWillRenderObject, OnUpdate, LateUpdate, OnDisable, OnDestroy), through the
/// engine's script behaviour, whose hooks it answers itself.
/// </summary>
public class ExpandScript : ScriptBehaviour, IScriptHooks
{
    /// <summary>Script file relative to the script folder; comes with the content.</summary>
    public string LuaPath = "";

    ULuaTable? mScriptEnv;
    Action? awake;
    Action? start;
    Action? onEnable;
    Action? onWillRenderObject;
    Action? onUpdate;
    Action? lateUpdate;
    Action? onDisable;
    Action? onDestroy;

    /// <summary>The component's environment table; null when no environment or no file was there.</summary>
    public ULuaTable? ScriptEnv => mScriptEnv;

    protected override void OnWake()
    {
        if (!Setup())
            return;
        Hooks = this;
        base.OnWake();
    }

    bool Setup()
    {
        ULuaEnv? env = UEngine.mLuaEnv;
        if (env == null || env.IsDisposed || string.IsNullOrEmpty(LuaPath))
            return false;
        mScriptEnv = env.NewTable();
        using (ULuaTable meta = env.NewTable())
        {
            meta.Set("__index", env.Global);
            mScriptEnv.SetMetaTable(meta);
        }
        // ReloadFile, not DoFile: every component of the same file needs its own run into its own table, or only
        // the first one would get handlers.
        if (!env.ReloadFile(LuaPath, out _, "@" + LuaPath, mScriptEnv))
        {
            mScriptEnv.Dispose();
            mScriptEnv = null;
            return false;
        }
        awake = mScriptEnv.Get<string, Action>("Awake");
        start = mScriptEnv.Get<string, Action>("Start");
        onEnable = mScriptEnv.Get<string, Action>("OnEnable");
        onWillRenderObject = mScriptEnv.Get<string, Action>("OnWillRenderObject");
        onUpdate = mScriptEnv.Get<string, Action>("OnUpdate");
        lateUpdate = mScriptEnv.Get<string, Action>("LateUpdate");
        onDisable = mScriptEnv.Get<string, Action>("OnDisable");
        onDestroy = mScriptEnv.Get<string, Action>("OnDestroy");
        mScriptEnv.Set("self", this);
        mScriptEnv.Set("transform", Transform);
        mScriptEnv.Set("gameObject", SceneObject);
        return true;
    }

    void IScriptHooks.Awake() => awake?.Invoke();

    void IScriptHooks.Start() => start?.Invoke();

    void IScriptHooks.OnEnable() => onEnable?.Invoke();

    /// <summary>For each camera about to draw a renderer of the object (the engine's drawing pass calls it).</summary>
    void IScriptHooks.OnWillRenderObject() => onWillRenderObject?.Invoke();

    // the file's OnUpdate is for native code only (see OnUpdate); the engine's frame does not reach it
    void IScriptHooks.Update() { }

    /// <summary>Only native code calls this; the engine does not.</summary>
    public void OnUpdate() => onUpdate?.Invoke();

    void IScriptHooks.LateUpdate() => lateUpdate?.Invoke();

    void IScriptHooks.OnDisable() => onDisable?.Invoke();

    void IScriptHooks.OnDestroy()
    {
        try
        {
            onDestroy?.Invoke();
        }
        finally
        {
            awake = start = onEnable = onWillRenderObject = onUpdate = lateUpdate = onDisable = onDestroy = null;
            // after a rebuild the table belongs to a closed environment: its finaliser only queues the reference
            if (mScriptEnv != null && UEngine.mLuaEnv is { IsDisposed: false } env && ReferenceEquals(mScriptEnv.Owner, env))
                mScriptEnv.Dispose();
            mScriptEnv = null;
        }
    }
}
