using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

// Loading, swapping and restoring the bound model through the instance pools, binding it, and the end.
public partial class UActor
{
    /// <summary>Loads a model in place of the current one; <paramref name="onCreated"/> hears whether it came.</summary>
    public virtual bool LoadRes(string path, Action<bool>? onCreated) =>
        LoadAsync(path, false, onCreated == null ? null : (ok, _) => onCreated(ok));

    /// <summary>The same; the callback also hears the resolved path.</summary>
    public virtual bool LoadRes(string path, Action<bool, string>? onCreated) => LoadAsync(path, false, onCreated);

    public virtual bool SyncLoadRes(string path) => LoadSync(path, false);

    /// <summary>A temporary change: the current model is put aside on the swap stack.</summary>
    public virtual bool ChangeRes(string path, Action<bool>? onCreated) =>
        LoadAsync(path, true, onCreated == null ? null : (ok, _) => onCreated(ok));

    public virtual bool SyncChangeRes(string path) => LoadSync(path, true);

    bool LoadAsync(string path, bool change, Action<bool, string>? onCreated)
    {
        string resolved = UEngine.GetRealModelPath(path, IsPlayer, IsMainPlayer);
        UPoolManager.GetUObjectInstance(resolved, (res, instance) =>
        {
            if (IsDestroy)
            {
                // the actor is gone: the late model goes straight back, and the caller hears nothing
                if (instance != null)
                    UTimer.AddTimer(0, 0, () => UPoolManager.DestroyInstance(resolved, instance));
                return;
            }
            if (instance != null)
            {
                OnResLoaded(instance, resolved, change);
                mResPath = resolved;
            }
            if (onCreated == null)
                return;
            bool ok = change ? instance != null : res != null && instance != null && instance.GameEntity.IsAlive();
            onCreated(ok, resolved);
        }, false);
        return true;
    }

    bool LoadSync(string path, bool change)
    {
        string resolved = UEngine.GetRealModelPath(path, IsPlayer, IsMainPlayer);
        var instance = UPoolManager.SyncGetUObjectInstance(resolved, out _, false);
        if (instance != null)
        {
            OnResLoaded(instance, resolved, change);
            mResPath = resolved;
        }
        return true;
    }

    /// <summary>Puts the current model aside (a change) or gives it back (a load), then binds <paramref name="obj"/>.</summary>
    protected virtual void OnResLoaded(UObjectBase obj, string path, bool change)
    {
        if (mEntity != null)
        {
            mActorMgr?.UnregisterActor(mEntity.InstanceID);
            if (change)
                PushQueue(mEntity, mResPath);
            else
                UPoolManager.DestroyInstance(mResPath, mEntity);
        }
        mEntity = obj;
        OnBindObject(obj, path, change);
    }

    protected virtual void PushQueue(UObjectBase? obj, string path)
    {
        if (obj == null)
            return;
        obj.SetActive(false);
        ResQueue.Push(new UResItem { mObj = obj, mPath = path });
    }

    protected virtual UResItem? PopQueue()
    {
        if (mResQueue == null || mResQueue.Count == 0)
            return null;
        var item = mResQueue.Pop();
        item.mObj?.SetActive(true);
        return item;
    }

    /// <summary>
    /// Back to the model on top of the swap stack. The current model goes back to its pool, so every call takes
    /// one model off the stack (putting the current one in its place would swap the top two for ever).
    /// </summary>
    public virtual void RestoreRes()
    {
        var item = PopQueue();
        if (item?.mObj == null)
            return;
        if (mEntity != null)
        {
            mActorMgr?.UnregisterActor(mEntity.InstanceID);
            UPoolManager.DestroyInstance(mResPath, mEntity);
            mEntity = null;
        }
        // still a temporary model while others wait below it
        OnResLoaded(item.mObj, item.mPath, mResQueue!.Count > 0);
        mResPath = item.mPath;
    }

    /// <summary>Back to the bottom-most model of the swap stack; every model above it goes back to its pool.</summary>
    public virtual void RestoreResAll()
    {
        while (mResQueue is { Count: > 0 })
        {
            var item = mResQueue.Pop();
            if (item.mObj == null)
                continue;
            item.mObj.SetActive(true);
            OnResLoaded(item.mObj, item.mPath, false);
            mResPath = item.mPath;
        }
    }

    /// <summary>Binds a model: registers it, adds the host and animation-event components, applies the actor's state.</summary>
    protected virtual void OnBindObject(UObjectBase? obj, string path, bool change)
    {
        if (obj == null)
            return;
        mActorMgr?.RegisterActor(obj.InstanceID, this);
        mBehaviour = UCoreUtil.AddComponent<UActorBehaviour>(obj.GameEntity);
        mAniEvent = obj.GetComponentInChildren(typeof(AniEventScript), false) as AniEventScript;
        if (!mAniEvent.IsAlive() && !IsChild)
            mAniEvent = obj.AddComponent(typeof(AniEventScript)) as AniEventScript;
        if (mAniEvent.IsAlive())
        {
            mAniEvent!.Init(path);
            mAniEvent.SetSpeedScale(mAniSpeedScale);
            mAniEvent.ClearPointTransMap();
        }
        if (mReloadPreload)
            UCore.AddCallbackInFrames(ReplayPreloads, 5);
        if (mLayerDirty)
            obj.Layer = Layers.NameToLayer(mLayer);
        obj.LocalTrans = mLocalTrans;
        obj.LocalRotation = mLocalRotation;
        obj.LocalScale = mLocalScale;
        obj.SetActive(mIsActive);
        obj.SetAniSpeedScale(mAniSpeedScale);
        if (mCacheChilds is { Count: > 0 } children)
        {
            foreach (var desc in children.Values.ToArray())
                if (!change || desc.mAddOnChangeRes)
                    obj.AddChild(desc.mActor?.Entity, desc.mBone, desc.mOffset, desc.mScale, desc.mRotation);
        }
        ForgetLinkerBones();
        PrepareLinkers();
    }

    /// <summary>Ends the actor once: its children, sounds, materials and every model it holds go back.</summary>
    public virtual void Destroy()
    {
        if (IsDestroy)
            return;
        IsAlive = false;
        IsDestroy = true;
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_GraphicLevel, mOnGraphicLevel);
        mEntity?.StopAni();
        ClsChild(true);
        ClsLinker();
        ULevel.Instance?.ActorMgr.RmvActor(this);
        if (mAudioRes != null)
        {
            foreach (var s in mAudioRes)
                if (s.mClip is { IsDestroyed: false } clip)
                    UEngine.ReleasePooledClip(s.mPath, clip);
            mAudioRes.Clear();
        }
        UnloadMaterials(mReplaceMaterials);
        UnloadMaterials(mAdditionMaterials);
        UnloadMaterials(mReplaceShaders);
        if (mEntity != null)
        {
            if (mEntity.GameEntity is { } go && go.IsAlive())
                foreach (var source in go.GetComponents<AudioSource>())
                    source.DestroyNow();
            UPoolManager.DestroyInstance(mResPath, mEntity);
        }
        // models put aside by changes go back to their own pools too, instead of staying out for good
        while (mResQueue is { Count: > 0 })
        {
            var item = mResQueue.Pop();
            if (item.mObj != null)
                UPoolManager.DestroyInstance(item.mPath, item.mObj);
        }
        mEntity = null;
        mResPath = string.Empty;
        mActorCount--;
    }

    public virtual void Destroy(string path)
    {
        mResPath = path ?? string.Empty;
        Destroy();
    }

    static void UnloadMaterials(Dictionary<string, IResource?>? materials)
    {
        if (materials == null)
            return;
        foreach (var res in materials.Values)
            UResourceManager.UnloadResource(res);
        materials.Clear();
    }
}
