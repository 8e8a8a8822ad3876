using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// The host's layout rebuilds. A rectangle marked for rebuild queues the outermost layout root above it (the
/// highest object of an unbroken chain of parents carrying layout groups, when it or that chain has a layout
/// group or a content size fitter); once per frame, before drawing, every queued root is rebuilt. A rebuild
/// of a root: the grids give their children the cell size (top down), the content size fitters size their
/// rectangles (bottom up), then every group places its children (top down). Groups and fitters also ask for a
/// rebuild by themselves when their children changed in number, order, activity or size since the last check.
/// </summary>
public sealed class LayoutRebuilder
{
    readonly List<RectTransform> mPending = [];
    readonly HashSet<RectTransform> mPendingSet = new(ReferenceEqualityComparer.Instance);
    readonly List<LayoutGroup> mGroups = [];
    readonly List<ContentSizeFitter> mFitters = [];
    readonly List<Behaviour> mOrder = [];
    readonly List<RectTransform> mRunning = [];

    internal LayoutRebuilder()
    {
    }

    /// <summary>Roots waiting for the next rebuild.</summary>
    public bool HasPending => mPending.Count > 0;

    /// <summary>Queues the layout root of <paramref name="rect"/> for the rebuild before the next drawing (nothing without a layout controller).</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect.IsAlive())
            rect!.Host.Interface.Layout.Mark(rect);
    }

    /// <summary>Rebuilds the layout of <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (rect.IsAlive())
            rect!.Host.Interface.Layout.Rebuild(rect);
    }

    public void Mark(RectTransform rect)
    {
        if (!rect.IsAlive() || InterfaceEvents.IsGone(rect.SceneObject))
            return;
        var root = rect;
        bool any = HasController(rect.SceneObject);
        for (var p = rect.SceneObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true } || p.Transform.mRect is not { } prt)
                break;
            root = prt;
            any = true;
        }
        if (any && mPendingSet.Add(root))
            mPending.Add(root);
    }

    static bool HasController(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is LayoutGroup { IsActiveAndEnabled: true } or ContentSizeFitter { IsActiveAndEnabled: true })
                return true;
        return false;
    }

    internal void Register(LayoutGroup g) => mGroups.Add(g);

    internal void Unregister(LayoutGroup g) => mGroups.Remove(g);

    internal void Register(ContentSizeFitter f) => mFitters.Add(f);

    internal void Unregister(ContentSizeFitter f) => mFitters.Remove(f);

    /// <summary>Looks for changed children, then rebuilds every queued root.</summary>
    internal void RunPending()
    {
        foreach (var g in mGroups)
            if (g.IsActiveAndEnabled && g.ChildrenSignature() != g.mChildrenSignature)
                Mark(g.RectTransform);
        foreach (var f in mFitters)
            if (f.IsActiveAndEnabled && Safe(f.NeedsApply, f))
                Mark(f.RectTransform);
        if (mPending.Count == 0)
            return;
        mRunning.Clear();
        mRunning.AddRange(mPending);
        mPending.Clear();
        mPendingSet.Clear();
        foreach (var root in mRunning)
            if (root.IsAlive() && !InterfaceEvents.IsGone(root.SceneObject) && root.SceneObject.ActiveInHierarchy)
                Rebuild(root);
        mRunning.Clear();
    }

    /// <summary>Rebuilds the subtree of <paramref name="rect"/> now.</summary>
    public void Rebuild(RectTransform rect)
    {
        if (!rect.IsAlive())
            return;
        mOrder.Clear();
        Collect(rect.SceneObject);
        foreach (var c in mOrder)
            if (c is LayoutGroup g)
                Run(g, static x => ((LayoutGroup)x).SetChildSizes());
        for (int i = mOrder.Count - 1; i >= 0; i--)
            if (mOrder[i] is ContentSizeFitter f)
                Run(f, static x => ((ContentSizeFitter)x).Apply());
        foreach (var c in mOrder)
            if (c is LayoutGroup g)
            {
                Run(g, static x => ((LayoutGroup)x).PlaceChildren());
                g.mChildrenSignature = g.ChildrenSignature();
            }
        mOrder.Clear();
    }

    /// <summary>The controllers of the active subtree in pre-order (an object's own before its children's).</summary>
    void Collect(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is LayoutGroup { IsActiveAndEnabled: true } or ContentSizeFitter { IsActiveAndEnabled: true })
                mOrder.Add((Behaviour)c);
        foreach (var child in obj.Children)
            if (child.ActiveSelf && !child.IsDestroyed)
                Collect(child);
    }

    static void Run(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception("layout of " + b, e);
        }
    }

    static bool Safe(Func<bool> check, Behaviour b)
    {
        try
        {
            return check();
        }
        catch (Exception e)
        {
            EngineLog.Exception("layout of " + b, e);
            return false;
        }
    }
}
