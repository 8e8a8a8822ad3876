using Vantor.Engine.Core;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Scene;

/// <summary>
/// A part attached to one scene object. Its wake hook runs inside <see cref="SceneObject.AddComponent{T}"/>;
/// its destroy hook runs when it or its object is destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? mOwner;

    protected Component() : base("") { }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => mOwner ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public GameHost Host => SceneObject.World.Host;

    /// <summary>A component bears its object's name.</summary>
    public override string Name
    {
        get => mOwner?.Name ?? GetType().Name;
        set
        {
            if (mOwner != null)
                mOwner.Name = value;
        }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Runs once, inside the add, before the add returns.</summary>
    protected virtual void OnWake() { }

    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// The copy contract of this kind, used by <see cref="SceneObject.Clone"/>: take the fields worth copying from
    /// <paramref name="source"/> (the same kind), passing references through <paramref name="map"/> so that those
    /// into the copied tree point into the copy. It runs before the copy's wake step. A kind with state of its
    /// own overrides it and calls the base first.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map)
    {
    }

    /// <summary>
    /// Editor hosts only (<see cref="GameHost.IsEditor"/>): a saved value of this component was set through
    /// <see cref="EditorChanges.SetSavedValue"/>, or a layout or template reload made the component again.
    /// </summary>
    protected virtual void OnEditorChanged() { }

    internal void CallWake() => OnWake();

    internal void CallEditorChanged() => OnEditorChanged();

    internal void CallDestroyed() => OnDestroyed();

    /// <summary>Destroys this component at the end of the current frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    /// <summary>Destroys this component at once.</summary>
    public void DestroyNow() => World.DestroyComponentNow(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal void Attach(SceneObject owner) => mOwner = owner;

    /// <summary>The object, or null before the component is attached.</summary>
    internal SceneObject? Owner => mOwner;

    internal void MarkDestroyedInternal() => MarkDestroyed();

    /// <summary>Whether the component runs on its object; Transform and other plain components always do.</summary>
    internal virtual bool IsEffectivelyEnabled => mOwner != null && mOwner.ActiveInHierarchy && !IsDestroyed;
}
