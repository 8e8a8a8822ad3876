using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;

namespace Vantor.Engine.Scene;

/// <summary>
/// All scene objects of one host, the behaviours whose hooks the frame runs, and the end-of-frame destroy queue.
/// </summary>
public sealed partial class World
{
    public const string kKeepAliveScene = "KeepAlive";

    readonly List<SceneObject> mRoots = new();
    readonly List<Behaviour?> mBehaviours = new();
    readonly List<Behaviour> mPendingBegin = new();
    readonly List<EngineObject> mDestroyQueue = new();
    readonly List<Camera> mCameras = new();
    readonly List<Renderer> mRenderers = new();
    readonly List<Light> mLights = new();
    readonly List<LODGroup> mLodGroups = new();
    readonly List<Projector> mProjectors = new();
    readonly List<Effects.WindZone> mWindZones = new();
    readonly List<Behaviour> mAnimated = new();
    readonly List<Behaviour> mImmediate = new();
    readonly List<Graphic2D> mGraphics = new();
    readonly List<Canvas> mCanvases = new();
    readonly List<FrameMesh> mFrameMeshes = new();
    long mCanvasCount;
    bool mHasHoles;

    /// <summary>
    /// Counts placement changes in this world: a transform's local placement or parent, a collider's shape. Each
    /// change stamps its transform or collider with the new count, so a cache of world boxes knows what moved.
    /// </summary>
    internal int mPlacementStamp;

    internal World(GameHost host)
    {
        Host = host;
    }

    /// <summary>The world of the running host; set when a host is made.</summary>
    public static World? Current => GameHost.Current?.World;

    public GameHost Host { get; }

    /// <summary>Name of the scene new objects belong to.</summary>
    public string ActiveSceneName { get; private set; } = "Main";

    public IReadOnlyList<SceneObject> RootObjects => mRoots;

    internal List<SceneObject> RootList => mRoots;

    internal IReadOnlyList<Camera> Cameras => mCameras;

    internal IReadOnlyList<Renderer> Renderers => mRenderers;

    // the list itself: the lighting walks it every frame, and a foreach over the read-only list boxes its enumerator
    internal List<Light> Lights => mLights;

    internal IReadOnlyList<LODGroup> LodGroups => mLodGroups;

    /// <summary>Every projector, in the order added (the projector pass draws the enabled ones).</summary>
    internal IReadOnlyList<Projector> Projectors => mProjectors;

    /// <summary>Every wind zone, in the order added (particle systems that take external forces feel the enabled ones).</summary>
    internal IReadOnlyList<Effects.WindZone> WindZones => mWindZones;

    internal IReadOnlyList<Graphic2D> Graphics => mGraphics;

    internal IReadOnlyList<Canvas> Canvases => mCanvases;

    /// <summary>Meshes handed in for this frame's drawing only (<see cref="Rendering.Graphics.DrawMesh"/>); emptied after the frame is drawn.</summary>
    internal List<FrameMesh> FrameMeshes => mFrameMeshes;

    /// <summary>The behaviours drawn with the immediate interface, in the order they were added.</summary>
    internal IReadOnlyList<Behaviour> ImmediateHandlers => mImmediate;

    internal void AddRoot(SceneObject o) => mRoots.Add(o);

    /// <summary>
    /// Starts a new scene: every root object that is not kept alive is destroyed at once (with its hooks), the
    /// lightmap list is emptied (a scene brings its own), then new objects belong to <paramref name="sceneName"/>.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        foreach (var root in mRoots.ToArray())
            if (!root.mKeepAlive)
                DestroyObjectNow(root);
        Host.Lighting.Lightmaps = [];
        ActiveSceneName = sceneName;
        Host.Time.MarkLevelLoad();
    }

    /// <summary>The enabled lights of that kind on active objects, in the order they were added.</summary>
    public List<Light> GetLights(LightKind kind)
    {
        var found = new List<Light>();
        foreach (var l in mLights)
            if (l.IsActiveAndEnabled && l.Kind == kind)
                found.Add(l);
        return found;
    }

    /// <summary>First active object with this name, depth-first over the roots; a path "a/b" starts at a root named a.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
            return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var head = nameOrPath[..slash];
            foreach (var r in mRoots)
                if (r.Name == head && r.FindChild(nameOrPath[(slash + 1)..]) is { ActiveInHierarchy: true } hit)
                    return hit;
            return null;
        }
        foreach (var r in mRoots)
            foreach (var o in r.SelfAndDescendants())
                if (o.Name == nameOrPath && o.ActiveInHierarchy)
                    return o;
        return null;
    }

    /// <summary>First active object carrying this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in mRoots)
            foreach (var o in r.SelfAndDescendants())
                if (o.Tag == tag && o.ActiveInHierarchy)
                    return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in mRoots)
            foreach (var o in r.SelfAndDescendants())
                if (o.Tag == tag && o.ActiveInHierarchy)
                    list.Add(o);
        return list;
    }

    /// <summary>All live components of a kind on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in mRoots)
            list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        Wake(c);
    }

    /// <summary>Enters a component in the world's per-kind lists; its wake step comes separately.</summary>
    internal void Register(Component c)
    {
        switch (c)
        {
            case Camera cam:
                mCameras.Add(cam);
                break;
            case Renderer r:
                mRenderers.Add(r);
                break;
            case Light l:
                mLights.Add(l);
                break;
            case LODGroup g:
                mLodGroups.Add(g);
                break;
            case Projector p:
                mProjectors.Add(p);
                break;
            case Effects.WindZone z:
                mWindZones.Add(z);
                break;
            case Graphic2D g:
                mGraphics.Add(g);
                break;
            case Canvas canvas:
                canvas.mCreationOrder = ++mCanvasCount;
                mCanvases.Add(canvas);
                break;
        }
        if (c is Animation.IFrameAnimated and Behaviour animated)
            mAnimated.Add(animated);
        if (c is UI.Immediate.IImmediateHandler and Behaviour immediate)
            mImmediate.Add(immediate);
    }

    /// <summary>The wake step of a registered component, then (for a behaviour) its per-frame hooks and enable state.</summary>
    internal void Wake(Component c)
    {
        try
        {
            c.CallWake();
        }
        catch (Exception e)
        {
            EngineLog.Exception("wake hook of " + c, e);
        }
        if (c is Behaviour b)
        {
            b.mWoken = true;
            b.mSlot = mBehaviours.Count;
            mBehaviours.Add(b);
            mPendingBegin.Add(b);
            RefreshEnabled(b);
        }
    }
}
