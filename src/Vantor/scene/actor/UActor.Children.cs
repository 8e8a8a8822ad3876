using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

// Children parented under bones of the model, and linkers that follow a bone (or the actor) from outside it.
public partial class UActor
{
    const string kDefaultBone = "default";

    /// <summary>A child made from a model path, recorded at once; its model is attached under the bone when it arrives.</summary>
    public uint AsyncAddChild(string path, string bone, Action<uint>? onAddChild, bool addOnChangeRes)
    {
        var child = new UActor(mActorMgr, GUID, ActorGroup);
        uint id = NewChild(child, bone, onAddChild, addOnChangeRes);
        child.LoadRes(path, (loaded, resolved) =>
        {
            if (!loaded || mCacheChilds == null || !mCacheChilds.TryGetValue(id, out var desc) || desc.mActor != child)
            {
                // failed, or removed before it came: the model goes back and nobody hears of it
                child.Destroy(resolved);
                return;
            }
            if (mEntity != null)
            {
                mEntity.AddChild(child.Entity, desc.mBone, desc.mOffset, desc.mScale, desc.mRotation);
                ClearBonePoints();
            }
            Notify(onAddChild, id);
            Notify(onAddchild);
            ChildNeedRelease[id] = true;
        });
        return id;
    }

    /// <summary>A child made from a model path, loaded at once; recorded even when the model does not load.</summary>
    public uint AddChild(string path, string bone, bool addOnChangeRes)
    {
        var child = new UActor(mActorMgr, GUID, ActorGroup);
        // bound before it is recorded as a child, so its model gets an animation-event component
        child.SyncLoadRes(path);
        return Attach(child, bone, addOnChangeRes, release: true);
    }

    /// <summary>Attaches an existing actor; removing it later detaches it without destroying it. <see cref="InvalidID"/> for null.</summary>
    public uint AddChild(UActor? actor, string bone, bool addOnChangeRes)
    {
        if (actor == null)
        {
            Notify(onAddchild);
            return InvalidID;
        }
        return Attach(actor, bone, addOnChangeRes, release: false);
    }

    uint Attach(UActor child, string bone, bool addOnChangeRes, bool release)
    {
        uint id = NewChild(child, bone, null, addOnChangeRes);
        if (mEntity != null)
            mEntity.AddChild(child.Entity, bone, Vector3.Zero, Vector3.One, Vector3.Zero);
        ClearBonePoints();
        ChildNeedRelease[id] = release;
        Notify(onAddchild);
        return id;
    }

    /// <summary>Records a child under a fresh id: from 1, wrapping past <see cref="InvalidID"/> and skipping ids in use.</summary>
    protected virtual uint NewChild(UActor actor, string bone, Action<uint>? onAddChild, bool addOnChangeRes)
    {
        actor.IsChild = true;
        var children = CacheChilds;
        do
        {
            mCurrentChildID++;
            if (mCurrentChildID == InvalidID)
                mCurrentChildID++;
        }
        while (children.ContainsKey(mCurrentChildID));
        children[mCurrentChildID] = new UChildDesc(actor, bone, onAddChild, addOnChangeRes);
        return mCurrentChildID;
    }

    /// <summary>Detaches one child to the scene root, destroying it when the actor made it; ids not recorded are ignored.</summary>
    public void RmvChild(uint cid)
    {
        if (mCacheChilds == null || !mCacheChilds.TryGetValue(cid, out var desc))
            return;
        Detach(desc, mChildNeedRelease != null && mChildNeedRelease.GetValueOrDefault(cid));
        mCacheChilds.Remove(cid);
        mChildNeedRelease?.Remove(cid);
    }

    /// <summary>Detaches every child, destroying those the actor made (all of them with <paramref name="releaseAll"/>).</summary>
    public void ClsChild(bool releaseAll)
    {
        if (mCacheChilds == null || mCacheChilds.Count == 0)
        {
            mChildNeedRelease?.Clear();
            return;
        }
        foreach (var (cid, desc) in mCacheChilds.ToArray())
            Detach(desc, releaseAll || (mChildNeedRelease != null && mChildNeedRelease.GetValueOrDefault(cid)));
        mCacheChilds.Clear();
        mChildNeedRelease?.Clear();
    }

    void Detach(UChildDesc desc, bool destroy)
    {
        var child = desc.mActor;
        if (child == null)
            return;
        child.IsChild = false;
        mEntity?.RmvChild(child.Entity);
        ClearBonePoints();
        if (destroy)
            child.Destroy();
    }

    public UActor? GetChild(uint cid) => mCacheChilds != null && mCacheChilds.TryGetValue(cid, out var desc) ? desc.mActor : null;

    /// <summary>The child's position under its bone.</summary>
    public void SetChildOffset(uint cid, Vector3 offset)
    {
        if (Child(cid) is not { } desc)
            return;
        desc.mOffset = offset;
        if (desc.mActor != null)
            desc.mActor.LocalTrans = offset;
    }

    public void SetChildScale(uint cid, Vector3 scale)
    {
        if (Child(cid) is not { } desc)
            return;
        desc.mScale = scale;
        if (desc.mActor != null)
            desc.mActor.LocalScale = scale;
    }

    /// <summary>The child's rotation under its bone, Euler degrees.</summary>
    public void SetChildRotation(uint cid, Vector3 rotation)
    {
        if (Child(cid) is not { } desc)
            return;
        desc.mRotation = rotation;
        if (desc.mActor != null)
            desc.mActor.LocalRotation = Rotations.FromEuler(rotation);
    }

    UChildDesc? Child(uint cid) => mCacheChilds != null && mCacheChilds.TryGetValue(cid, out var desc) ? desc : null;

    /// <summary>The bone points of the model are found again after the hierarchy under it changed.</summary>
    void ClearBonePoints()
    {
        if (mAniEvent.IsAlive())
            mAniEvent!.ClearPointTransMap();
    }

    static void Notify(Action? cb)
    {
        try
        {
            cb?.Invoke();
        }
        catch (Exception e)
        {
            ULogger.Error("actor callback failed: {0}", e);
        }
    }

    static void Notify<T>(Action<T>? cb, T arg)
    {
        try
        {
            cb?.Invoke(arg);
        }
        catch (Exception e)
        {
            ULogger.Error("actor callback failed: {0}", e);
        }
    }

    /// <summary>A linker made from a model path, placed when its model arrives.</summary>
    public UActor AddLinker(string path, string bone, Vector3 offset, Action<UObjectBase>? onAddLinker)
    {
        var linker = NewLinker(new UActor(mActorMgr, GUID, ActorGroup), bone, offset, onAddLinker);
        linker.LoadRes(path, loaded =>
        {
            if (!loaded || Linker(linker) == null)
            {
                linker.Destroy();
                return;
            }
            PrepareLinker(linker);
            if (linker.Entity != null)
                Notify(onAddLinker, linker.Entity);
        });
        return linker;
    }

    /// <summary>A linker made from a model path, loaded and placed at once.</summary>
    public UActor SyncAddLinker(string path, string bone, Vector3 offset)
    {
        var linker = new UActor(mActorMgr, GUID, ActorGroup);
        linker.SyncLoadRes(path);
        NewLinker(linker, bone, offset, null);
        PrepareLinker(linker);
        Notify(onAddchild);
        return linker;
    }

    protected virtual UActor NewLinker(UActor actor, string bone, Vector3 offset, Action<UObjectBase>? onAddLinker)
    {
        CacheLinkers.Add(new ULinkerDesc(actor, bone, offset, onAddLinker));
        return actor;
    }

    /// <summary>Destroys the linker and forgets it; actors that are no linkers are ignored.</summary>
    public void RmvLinker(UActor? actor)
    {
        if (actor == null || mCacheLinkers == null)
            return;
        int i = mCacheLinkers.FindIndex(d => d.mActor == actor);
        if (i < 0)
            return;
        mCacheLinkers.RemoveAt(i);
        actor.Destroy();
    }

    /// <summary>Destroys every linker.</summary>
    public void ClsLinker()
    {
        if (mCacheLinkers == null)
            return;
        var all = mCacheLinkers.ToArray();
        mCacheLinkers.Clear();
        foreach (var d in all)
            d.mActor?.Destroy();
    }

    /// <summary>The linker's position in the list of linkers; -1 and false when it is none.</summary>
    public bool GetLinker(UActor? actor, out int linkerID)
    {
        linkerID = actor == null || mCacheLinkers == null ? -1 : mCacheLinkers.FindIndex(d => d.mActor == actor);
        return linkerID >= 0;
    }

    /// <summary>A new world-space offset, placed at once.</summary>
    public void SetLinkerOffset(UActor? linker, Vector3 offset)
    {
        if (Linker(linker) is not { } desc)
            return;
        desc.mOffset = offset;
        PrepareLinker(linker!);
    }

    /// <summary>Kept with the linker; the placement does not use it.</summary>
    public void SetLinkerRotation(UActor? linker, Vector3 rotation)
    {
        if (Linker(linker) is { } desc)
            desc.mRotation = rotation;
    }

    ULinkerDesc? Linker(UActor? actor) => actor == null || mCacheLinkers == null ? null : mCacheLinkers.Find(d => d.mActor == actor);

    /// <summary>Places one linker, looking its bone up when it is not found yet.</summary>
    protected virtual void PrepareLinker(UActor actor)
    {
        if (Linker(actor) is { } desc && mEntity != null)
            Place(desc, resolve: true, trans: true, rotation: true);
    }

    /// <summary>A newly bound model has bones of its own: those found on the model before are not followed any more.</summary>
    void ForgetLinkerBones()
    {
        if (mCacheLinkers == null)
            return;
        foreach (var desc in mCacheLinkers)
            desc.mParent = null;
    }

    /// <summary>Places every linker, looking their bones up.</summary>
    protected virtual void PrepareLinkers()
    {
        if (mCacheLinkers == null || mEntity == null)
            return;
        foreach (var desc in mCacheLinkers.ToArray())
            if (desc.mActor != null)
                Place(desc, resolve: true, trans: true, rotation: true);
    }

    /// <summary>Moves every linker after the actor moved, with the bones found so far.</summary>
    protected virtual void UpdateLinkersTrans()
    {
        if (mCacheLinkers is not { Count: > 0 })
            return;
        foreach (var desc in mCacheLinkers.ToArray())
            if (desc.mActor != null)
                Place(desc, resolve: false, trans: true, rotation: false);
    }

    /// <summary>Turns every linker after the actor turned, with the bones found so far.</summary>
    protected virtual void UpdateLinkersRotation()
    {
        if (mCacheLinkers is not { Count: > 0 })
            return;
        foreach (var desc in mCacheLinkers.ToArray())
            if (desc.mActor != null)
                Place(desc, resolve: false, trans: false, rotation: true);
    }

    /// <summary>The bone's world pose plus the offset, or the actor's own when the bone is none or missing; the offset is not turned.</summary>
    void Place(ULinkerDesc desc, bool resolve, bool trans, bool rotation)
    {
        if (resolve && !desc.mParent.IsAlive() && desc.mBone.Length > 0 && desc.mBone != kDefaultBone && mEntity != null)
            desc.mParent = mEntity.GetBone(desc.mBone);
        var linker = desc.mActor!;
        if (desc.mParent.IsAlive())
        {
            var t = desc.mParent!.Transform;
            if (trans)
                linker.LocalTrans = t.Position + desc.mOffset;
            if (rotation)
                linker.LocalRotation = t.Rotation;
        }
        else
        {
            if (trans)
                linker.LocalTrans = mLocalTrans + desc.mOffset;
            if (rotation)
                linker.LocalRotation = mLocalRotation;
        }
    }
}
