using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a place in the hierarchy and a list of components,
/// the first of which is always its <see cref="Transform"/>.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string kUntagged = "Untagged";

    readonly List<Component> mComponents = new();
    readonly List<SceneObject> mChildren = new();
    int mLayer;
    bool mActiveSelf = true;
    SceneObject? mParent;

    /// <summary>Makes an object at the root of the current world's active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(World.Current ?? throw new InvalidOperationException("no engine host is running"), name) { }

    public SceneObject(World world, string name = "SceneObject") : base(name)
    {
        World = world;
        Transform = new Transform();
        Transform.Attach(this);
        mComponents.Add(Transform);
        SceneName = world.ActiveSceneName;
        world.AddRoot(this);
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = kUntagged;

    /// <summary>Layer 0 to 31; other values are refused with an error line.</summary>
    public int Layer
    {
        get => mLayer;
        set
        {
            if (!Layers.IsValid(value))
            {
                EngineLog.Error("layer " + value + " is outside 0..31 on " + Name);
                return;
            }
            mLayer = value;
        }
    }

    /// <summary>The scene the object belongs to; "KeepAlive" once kept across loads.</summary>
    public string SceneName { get; internal set; }

    /// <summary>True when the root of this object survives scene loads.</summary>
    public bool KeepsAlive => Root.mKeepAlive;

    internal bool mKeepAlive;
    internal bool mDestroyQueued;

    /// <summary>Queued for destruction at the end of this frame; still usable until then.</summary>
    public bool IsPendingDestroy => mDestroyQueued;

    public bool ActiveSelf => mActiveSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => mActiveSelf && (mParent == null || mParent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (mActiveSelf == active || IsDestroyed)
            return;
        mActiveSelf = active;
        World.RefreshEnabledTree(this);
    }

    /// <summary>Keeps this object's root (and so the whole tree) alive across scene loads.</summary>
    public void KeepAliveAcrossLoads()
    {
        var root = Root;
        root.mKeepAlive = true;
        root.SetSceneName(World.kKeepAliveScene);
    }

    void SetSceneName(string name)
    {
        SceneName = name;
        foreach (var c in mChildren)
            c.SetSceneName(name);
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    /// <summary>
    /// Destroys the object and its children at the end of the frame in which <paramref name="delay"/> seconds of
    /// game time have passed (this frame's end for none).
    /// </summary>
    public void Destroy(float delay) => World.QueueDestroy(this, delay);

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyNow() => World.DestroyObjectNow(this);

    internal List<Component> ComponentList => mComponents;

    internal List<SceneObject> ChildList => mChildren;

    internal void MarkDestroyedInternal() => MarkDestroyed();

    internal SceneObject? ParentField
    {
        get => mParent;
        set => mParent = value;
    }
}
