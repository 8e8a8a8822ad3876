using System.Buffers;
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

public sealed partial class World
{
    /// <summary>Fires the enable or disable hook when a behaviour's effective state differs from what it was told.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.mWoken)
            return;
        bool now = b.IsEffectivelyEnabled;
        if (now == b.mNotifiedEnabled)
            return;
        b.mNotifiedEnabled = now;
        if (now)
            Run(b, static x => x.CallEnable(), "enable hook");
        else
            Run(b, static x => x.CallDisable(), "disable hook");
    }

    internal void RefreshEnabledTree(SceneObject root) => RefreshEnabledTree(root, 0);

    const int kRecursiveDepth = 64;

    /// <summary>
    /// Pre-order, each object's components and then its children read after its hooks ran, so hooks may
    /// change the tree. Snapshots come from a shared pool: pooled objects are switched on and off all the
    /// time and must not allocate. Deep trees go on with a heap stack instead of recursion.
    /// </summary>
    void RefreshEnabledTree(SceneObject o, int depth)
    {
        if (depth > kRecursiveDepth)
        {
            foreach (var d in o.SelfAndDescendants())
                foreach (var c in d.ComponentList.ToArray())
                    if (c is Behaviour b)
                        RefreshEnabled(b);
            return;
        }
        var comps = o.ComponentList;
        if (comps.Count > 1 || comps.Count == 1 && comps[0] is Behaviour)
        {
            var snap = ArrayPool<Component>.Shared.Rent(comps.Count);
            int n = comps.Count;
            comps.CopyTo(snap);
            try
            {
                for (int i = 0; i < n; i++)
                    if (snap[i] is Behaviour b)
                        RefreshEnabled(b);
            }
            finally
            {
                Array.Clear(snap, 0, n);
                ArrayPool<Component>.Shared.Return(snap);
            }
        }
        var kids = o.ChildList;
        if (kids.Count == 0)
            return;
        var children = ArrayPool<SceneObject>.Shared.Rent(kids.Count);
        int m = kids.Count;
        kids.CopyTo(children);
        try
        {
            for (int i = 0; i < m; i++)
                RefreshEnabledTree(children[i], depth + 1);
        }
        finally
        {
            Array.Clear(children, 0, m);
            ArrayPool<SceneObject>.Shared.Return(children);
        }
    }

    /// <summary>Start hooks for every behaviour that is enabled and has not started; the rest keep waiting.</summary>
    internal void RunBegins()
    {
        if (mPendingBegin.Count == 0)
            return;
        // a kept list, not a copy a frame: a disabled behaviour waits here frame after frame
        var batch = mBeginBatch;
        batch.AddRange(mPendingBegin);
        mPendingBegin.Clear();
        try
        {
            foreach (var b in batch)
            {
                if (b.IsDestroyed)
                    continue;
                if (!b.mNotifiedEnabled)
                {
                    mPendingBegin.Add(b);
                    continue;
                }
                b.mStarted = true;
                Run(b, static x => x.CallBegin(), "start hook");
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    readonly List<Behaviour> mBeginBatch = [];

    internal void RunFrameHooks()
    {
        int n = mBehaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = mBehaviours[i];
            if (b != null && b.mStarted && b.mNotifiedEnabled)
                Run(b, static x => x.CallFrame(), "per-frame hook");
        }
    }

    internal void RunFixedHooks()
    {
        int n = mBehaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = mBehaviours[i];
            if (b != null && b.mStarted && b.mNotifiedEnabled)
                Run(b, static x => x.CallFixedStep(), "fixed-step hook");
        }
    }

    internal void RunLateFrameHooks()
    {
        int n = mBehaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = mBehaviours[i];
            if (b != null && b.mStarted && b.mNotifiedEnabled)
                Run(b, static x => x.CallLateFrame(), "late per-frame hook");
        }
    }

    /// <summary>Advances every enabled animation component on an active object by the frame's time.</summary>
    internal void RunAnimation(float seconds)
    {
        int n = mAnimated.Count;
        for (int i = 0; i < n && i < mAnimated.Count; i++)
        {
            var b = mAnimated[i];
            if (!b.mNotifiedEnabled || b.IsDestroyed)
                continue;
            try
            {
                ((Animation.IFrameAnimated)b).Advance(seconds);
            }
            catch (Exception e)
            {
                EngineLog.Exception("animation of " + b, e);
            }
        }
    }

    /// <summary>Pause hook on every behaviour of an active object.</summary>
    internal void RunPause(bool paused)
    {
        int n = mBehaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = mBehaviours[i];
            if (b != null && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                try
                {
                    b.CallPause(paused);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("pause hook of " + b, e);
                }
            }
        }
    }

    internal void RunQuit()
    {
        int n = mBehaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = mBehaviours[i];
            if (b != null && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                Run(b, static x => x.CallQuit(), "quit hook");
        }
    }

    static void Run(Behaviour b, Action<Behaviour> hook, string what)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(what + " of " + b, e);
        }
    }
}
