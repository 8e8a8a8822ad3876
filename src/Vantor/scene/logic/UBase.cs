using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The common base of trigger receivers and triggers: plain objects whose owner calls the set-up hook once,
/// then the start hook, and the per-frame hook while it wants. All hooks are empty here.
/// </summary>
public class UBase
{
    SceneObject? mObject;

    /// <summary>The scene object this stands for; none until an owner attaches one.</summary>
    public SceneObject? GameObject => mObject;

    /// <summary>Ties this to the scene object of its owner (the trigger zone of a host component).</summary>
    public void Attach(SceneObject? obj) => mObject = obj;

    public virtual void Awake() { }

    public virtual void Start() { }

    public virtual void Update() { }

    /// <summary>A trigger this receiver listens to fired, with the trigger's scene object and this receiver's four parameters.</summary>
    public virtual void OnTriggerHitted(SceneObject? sceneObject, int[] param) { }
}
