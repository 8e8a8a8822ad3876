/*
 * Carries out destruction in two stages: requests collect in `mDestroyQueue`, or in
 * `mTimedDestroys` until their game time comes, and `FlushDestroyQueue` works them off at the end
 * of the frame. `DestroyObjectNow` and `DestroyComponentNow` do the work at once, running disable
 * hooks first and then handing each component to `FinishComponent`, which runs its destroy hook
 * and takes it out of the world's lists. Behaviours leave null holes in `mBehaviours` until
 * `Compact` closes them.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// A target is queued once: a scene object carries a flag for this, while other targets cost a
    /// search of the queue.
    /// </summary>
    internal void QueueDestroy(EngineObject target)
    {
        if (target.IsDestroyed)
            return;
        if (target is SceneObject o)
        {
            if (o.mDestroyQueued)
                return;
            o.mDestroyQueued = true;
        }
        else if (mDestroyQueue.Contains(target))
            return;
        mDestroyQueue.Add(target);
    }

    readonly List<(EngineObject Target, double Due)> mTimedDestroys = [];

    /// <summary>Queues the destruction for the end of the frame in which <paramref name="delay"/> seconds of game time have passed.</summary>
    internal void QueueDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
            return;
        // Written as a negation so that NaN lands here too; zero, negative and infinite delays
        // also mean the end of this frame.
        if (!(delay > 0) || !float.IsFinite(delay))
        {
            QueueDestroy(target);
            return;
        }
        // At game time 10 a delay of 2.5 gives 12.5, and the first flush at or past that takes it.
        // Repeated requests are all kept; the earliest wins and the others are dropped once the
        // target is destroyed.
        mTimedDestroys.Add((target, Host.Time.GameTime + delay));
    }

    /// <summary>Runs at the very end of the frame, after the end-of-frame waits.</summary>
    internal void FlushDestroyQueue()
    {
        if (mTimedDestroys.Count > 0)
        {
            double now = Host.Time.GameTime;
            // Walks backwards so that `RemoveAt` shifts only entries already visited.
            for (int i = mTimedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = mTimedDestroys[i];
                if (target.IsDestroyed)
                    mTimedDestroys.RemoveAt(i);
                else if (due <= now)
                {
                    mTimedDestroys.RemoveAt(i);
                    QueueDestroy(target);
                }
            }
        }
        // destroy hooks may queue more; those go in the same flush
        for (int i = 0; i < mDestroyQueue.Count; i++)
        {
            switch (mDestroyQueue[i])
            {
                case SceneObject o:
                    DestroyObjectNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        // Cleared only after the loop, so a component queued again by a hook is still found as a
        // duplicate.
        mDestroyQueue.Clear();
        Compact();
    }

    internal void DestroyObjectNow(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        var all = root.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o.ComponentList)
                if (c is Behaviour b && b.mNotifiedEnabled)
                {
                    // Cleared before the hook runs, so a refresh from inside it does not fire the
                    // disable hook a second time.
                    b.mNotifiedEnabled = false;
                    Run(b, static x => x.CallDisable(), "disable hook");
                }
        foreach (var o in all)
        {
            // A copy, because a destroy hook may remove components from the list; the check below
            // skips those already finished.
            foreach (var c in o.ComponentList.ToArray())
                if (!c.IsDestroyed)
                    FinishComponent(c);
            o.MarkDestroyedInternal();
        }
        // Only the top object is unlinked; its descendants go with it, still attached to their
        // parents.
        if (root.ParentField is { } p)
            p.ChildList.Remove(root);
        else
            mRoots.Remove(root);
        root.ParentField = null;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Transform)
        {
            EngineLog.Error("a transform cannot be destroyed on its own: " + c.Name);
            return;
        }
        if (c is Behaviour b && b.mNotifiedEnabled)
        {
            b.mNotifiedEnabled = false;
            Run(b, static x => x.CallDisable(), "disable hook");
        }
        FinishComponent(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>
    /// The destroy hook runs while the component is still registered and not yet marked destroyed.
    /// If it throws, the error is logged and the cleanup goes on.
    /// </summary>
    void FinishComponent(Component c)
    {
        try
        {
            c.CallDestroyed();
        }
        catch (Exception e)
        {
            EngineLog.Exception("destroy hook of " + c, e);
        }
        if (c is Behaviour b)
        {
            Host.Routines.StopAll(b);
            int i = b.mSlot;
            if (i >= 0 && i < mBehaviours.Count && mBehaviours[i] == b)
            {
                // Nulled rather than removed, since the hook loops walk this list by index up to a
                // count taken beforehand.
                mBehaviours[i] = null;
                mHasHoles = true;
            }
            b.mSlot = -1;
            // one still waiting to start is dropped by the next start pass, which skips destroyed ones
        }
        // Mirrors `Register`: a kind added there needs its removal here, or the list keeps a
        // destroyed component.
        switch (c)
        {
            case Camera cam:
                mCameras.Remove(cam);
                break;
            case Renderer r:
                mRenderers.Remove(r);
                break;
            case Light l:
                mLights.Remove(l);
                break;
            case LODGroup g:
                mLodGroups.Remove(g);
                break;
            case Projector p:
                mProjectors.Remove(p);
                break;
            case Effects.WindZone z:
                mWindZones.Remove(z);
                break;
            case Graphic2D g:
                mGraphics.Remove(g);
                break;
            case UI.Canvas canvas:
                mCanvases.Remove(canvas);
                break;
        }
        if (c is Animation.IFrameAnimated and Behaviour animated)
            mAnimated.Remove(animated);
        if (c is UI.Immediate.IImmediateHandler and Behaviour immediate)
            mImmediate.Remove(immediate);
        c.MarkDestroyedInternal();
    }

    /// <summary>
    /// Turns [A, null, C] into [A, C] and moves C's slot from 2 to 1. Indexes shift, so it must not
    /// run inside a hook loop.
    /// </summary>
    void Compact()
    {
        if (!mHasHoles)
            return;
        mBehaviours.RemoveAll(static b => b == null);
        for (int i = 0; i < mBehaviours.Count; i++)
            mBehaviours[i]!.mSlot = i;
        mHasHoles = false;
    }

    /// <summary>Destroys everything, kept objects included; used when the host shuts down.</summary>
    internal void DestroyAll()
    {
        foreach (var r in mRoots.ToArray())
            DestroyObjectNow(r);
        mDestroyQueue.Clear();
        mTimedDestroys.Clear();
        Compact();
    }
}
