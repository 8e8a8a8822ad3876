using System.Collections;
using Vantor.Engine.Physics;
using Vantor.Engine.Routines;

namespace Vantor.Engine.Scene;

/// <summary>
/// A component with an enabled flag and the per-frame hooks. Hook order within a frame is fixed by the host:
/// start (once, before the first per-frame hook), per-frame, routine steps, late per-frame, drawing,
/// end-of-frame waits. An exception escaping a hook is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool mEnabled = true;

    internal bool mNotifiedEnabled;
    internal bool mStarted;
    internal bool mWoken;

    // the behaviour's place in its world's list, so a destroy finds it without a search
    internal int mSlot = -1;

    /// <summary>The component's own switch; the hooks run only while it is on and its object is active.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value)
                return;
            mEnabled = value;
            World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => mNotifiedEnabled;

    internal override bool IsEffectivelyEnabled => mEnabled && base.IsEffectivelyEnabled;

    /// <summary>Each time the component becomes enabled and active (also right after wake).</summary>
    protected virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled and active (also before destroy).</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, before the first per-frame hook.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Every frame while enabled and active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every frame after the routine steps.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Once per fixed step (<see cref="PhysicsScene.kFixedStep"/> of game time), before the trigger contacts of that step.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>A collider began to touch a trigger: called on the trigger's object with the other collider and on the other's object with the trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider stopped touching a trigger; called on both objects like <see cref="OnTriggerEnter"/>.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Particles of a particle system on this object with collision messages on met colliders of
    /// <paramref name="other"/> in its last step: once per object met and step, after the step.
    /// </summary>
    protected virtual void OnParticleCollision(SceneObject other) { }

    /// <summary>A camera is about to draw a renderer of this object: once per camera and frame, before its draws.</summary>
    protected virtual void OnWillRenderObject() { }

    /// <summary>A camera on this object is about to draw (before it takes its target): once per camera draw.</summary>
    protected virtual void OnPreRender() { }

    /// <summary>
    /// A camera on this object has drawn its scene, its canvases and the command buffers before the image
    /// effects; the image effects draw here. Once per camera draw.
    /// </summary>
    protected virtual void OnPostRender() { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected virtual void OnAppPause(bool paused) { }

    /// <summary>The application is quitting.</summary>
    protected virtual void OnAppQuit() { }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        mEnabled = ((Behaviour)source).mEnabled;
    }

    internal void CallEnable() => OnEnable();

    internal void CallDisable() => OnDisable();

    internal void CallBegin() => OnBegin();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallFixedStep() => OnFixedStep();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallParticleCollision(SceneObject other) => OnParticleCollision(other);

    internal void CallWillRender() => OnWillRenderObject();

    internal void CallPreRender() => OnPreRender();

    internal void CallPostRender() => OnPostRender();

    internal void CallPause(bool paused) => OnAppPause(paused);

    internal void CallQuit() => OnAppQuit();

    /// <summary>
    /// Calls this behaviour's parameterless method <paramref name="methodName"/> once after <paramref name="delay"/>
    /// seconds of game time (none for a negative or non-finite delay), in the frame it falls due, after the
    /// routine steps. It is called whether or not the behaviour is enabled, until it is cancelled or destroyed.
    /// A name without such a method is logged as an error and nothing is scheduled.
    /// </summary>
    public void Invoke(string methodName, float delay) => World.AddInvoke(this, methodName, delay);

    /// <summary>
    /// Calls this behaviour's parameterless method <paramref name="methodName"/> after <paramref name="delay"/>
    /// seconds of game time and then every <paramref name="repeatRate"/> seconds (at most once per frame; a frame
    /// that falls behind catches up in the next ones), until it is cancelled or the behaviour is destroyed. A rate
    /// that is not above 0 is logged as an error and nothing is scheduled.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.AddInvoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending delayed call of that name on this behaviour.</summary>
    public void CancelInvoke(string methodName)
    {
        if (methodName != null)
            World.CancelInvokes(this, methodName);
    }

    /// <summary>Cancels every pending delayed call on this behaviour.</summary>
    public void CancelInvoke() => World.CancelInvokes(this, null);

    public bool IsInvoking(string methodName) => methodName != null && World.IsInvoking(this, methodName);

    /// <summary>Starts a routine hosted by this component; its first step runs at once, inside this call.</summary>
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => Host.Routines.Stop(routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);
}
