namespace Vantor.Engine.Scene;

/// <summary>
/// A behaviour written by a script: each engine hook is forwarded to <see cref="Hooks"/> in the engine's order
/// (Awake when added, OnEnable, Start before the first Update, Update, LateUpdate, OnWillRenderObject per camera,
/// OnDisable, OnDestroy). A failing hook is logged by the engine and the frame goes on. Hooks that own
/// something (<see cref="IDisposable"/>) are released after OnDestroy.
/// </summary>
public class ScriptBehaviour : Behaviour
{
    /// <summary>Where the hooks go; null forwards nothing. Set it before the component wakes to hear Awake.</summary>
    public IScriptHooks? Hooks { get; set; }

    /// <summary>Adds a behaviour to <paramref name="target"/> that forwards to <paramref name="hooks"/>, Awake included.</summary>
    public static ScriptBehaviour Attach(SceneObject target, IScriptHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(target);
        return (ScriptBehaviour)target.AddComponentInstance(new ScriptBehaviour { Hooks = hooks });
    }

    protected override void OnWake() => Hooks?.Awake();

    protected override void OnEnable() => Hooks?.OnEnable();

    protected override void OnBegin() => Hooks?.Start();

    protected override void OnFrame() => Hooks?.Update();

    protected override void OnLateFrame() => Hooks?.LateUpdate();

    protected override void OnWillRenderObject() => Hooks?.OnWillRenderObject();

    protected override void OnDisable() => Hooks?.OnDisable();

    protected override void OnDestroyed()
    {
        var hooks = Hooks;
        try
        {
            hooks?.OnDestroy();
        }
        finally
        {
            Hooks = null;
            if (hooks is IDisposable owned && !ReferenceEquals(owned, this))
                owned.Dispose();
        }
    }
}
