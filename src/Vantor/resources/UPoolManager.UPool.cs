using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

public static partial class UPoolManager
{
    /// <summary>
    /// The pool of one path: objects handed out, objects given back for reuse (oldest first), the resource they
    /// come from and the requests waiting for it. The base kind hands out copies of a scene-object template.
    /// </summary>
    public class UPool
    {
        internal readonly HandOutList mUsedPool = new();
        protected readonly Queue<object> mFreePool = new();
        protected float mTime;
        protected IResource? mResource;
        protected readonly Queue<Action<IResource?, object?>> mLoadQueue = new();
        protected bool mPermanent;

        public UPool(IResource? res, bool permanent)
        {
            mResource = res;
            mPermanent = permanent;
            UpdateLife();
            if (res != null)
                OnResLoaded();
            OnCreate();
        }

        public IResource? Resource => mResource;

        public bool Permanent => mPermanent;

        public int UsedCount => mUsedPool.Count;

        public int FreeCount => mFreePool.Count;

        public int WaitingCount => mLoadQueue.Count;

        public override string ToString() =>
            string.Format("\tUse pool size {0}, free pool size {1}, load queue size {2}\n", mUsedPool.Count, mFreePool.Count, mLoadQueue.Count);

        /// <summary>Drops the objects in use that died (all of them with <paramref name="clearAll"/>) and every free one; releases the resource when nothing is in use.</summary>
        public virtual void Cleanup(bool clearAll)
        {
            foreach (var o in mUsedPool.SnapshotNewestFirst())
            {
                if (clearAll || IsGone(o))
                {
                    Drop(o);
                    mUsedPool.Remove(o);
                }
            }
            foreach (var o in mFreePool)
                Drop(o);
            mFreePool.Clear();
            if (mResource != null && (clearAll || !mPermanent) && mUsedPool.Count == 0)
            {
                ReleaseResource(mResource);
                mResource = null;
            }
        }

        /// <summary>Hands an object to <paramref name="cb"/>: a free one, a new one, or (no resource yet) once the resource arrives.</summary>
        public virtual void GetInstance(Action<IResource?, object?> cb)
        {
            object? obj = TakeFree();
            if (obj == null)
            {
                if (mResource == null)
                {
                    mLoadQueue.Enqueue(cb);
                    return;
                }
                obj = Make(waited: false);
            }
            HandOut(obj);
            cb(mResource, obj);
        }

        /// <summary>A free or new object; null without a resource or asset.</summary>
        public virtual object? GetInstance(out IResource? res)
        {
            res = mResource;
            object? obj = TakeFree();
            if (obj == null)
            {
                if (mResource == null)
                    return null;
                obj = Make(waited: false);
            }
            HandOut(obj);
            return obj;
        }

        /// <summary>Takes back an object this pool handed out; beyond <c>PoolManagerSize</c> free ones it is dropped.</summary>
        public virtual void ClsInstanace(object? obj)
        {
            if (obj == null)
                return;
            if (!mUsedPool.Remove(obj))
                return;
            if (mFreePool.Count < USystemConfig.Instance.PoolManagerSize)
            {
                OnDeactiveObj(obj);
                mFreePool.Enqueue(obj);
            }
            else
                Drop(obj);
        }

        protected virtual void OnCreate()
        {
        }

        /// <summary>Answers the waiting requests in arrival order, each with a new object.</summary>
        protected virtual void OnResLoaded()
        {
            while (mLoadQueue.Count > 0)
            {
                var cb = mLoadQueue.Dequeue();
                var obj = Make(waited: true);
                HandOut(obj);
                cb(mResource, obj);
            }
        }

        protected virtual void OnActiveObj(object obj)
        {
            if (obj is SceneObject go && go.IsAlive())
                go.SetActive(true);
        }

        protected virtual void OnDeactiveObj(object obj)
        {
            if (obj is SceneObject go && go.IsAlive())
                go.SetActive(false);
        }

        /// <summary>A new object from the resource: here a copy of the template, bearing the template's name.</summary>
        protected virtual object? Make(bool waited)
        {
            var res = mResource;
            if (res?.Res is not SceneObjectTemplate t)
            {
                ULogger.Error("failed load resource {0}", res?.RelativePath);
                return null;
            }
            SceneObject? copy;
            try
            {
                copy = res is USourceResource src ? src.Copy() : TemplateInstantiator.Instantiate(t);
            }
            catch (Exception e)
            {
                ULogger.Error("instantiate {0} failed: {1}", res.RelativePath, e.Message);
                copy = null;
            }
            if (copy == null)
                return null;
            copy.Name = copy.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
            copy.KeepAliveAcrossLoads();
            return copy;
        }

        /// <summary>Ends an object the pool no longer keeps: the engine destroys a copy.</summary>
        protected virtual void Drop(object obj)
        {
            if (obj is SceneObject go && go.IsAlive())
                go.DestroyNow();
        }

        /// <summary>Stores the arrived resource and answers the waiting requests.</summary>
        public void Init(IResource? res)
        {
            mResource = res;
            if (res != null)
                OnResLoaded();
        }

        /// <summary>The resource will not come: every waiting request is answered with nothing.</summary>
        internal void FailWaiting()
        {
            while (mLoadQueue.Count > 0)
                mLoadQueue.Dequeue()(null, null);
        }

        public void UpdateLife() => mTime = RealTime;

        public float GetLifeTime() => mTime;

        public bool IsEmpty() => !mPermanent && mUsedPool.Count == 0 && mLoadQueue.Count == 0;

        void HandOut(object? obj)
        {
            if (obj == null)
                return;
            OnActiveObj(obj);
            mUsedPool.Add(obj);
        }

        // A free object destroyed from outside is not handed out again.
        object? TakeFree()
        {
            while (mFreePool.TryDequeue(out var o))
                if (!IsGone(o))
                    return o;
            return null;
        }

        static bool IsGone(object o) => o switch
        {
            EngineObject e => !e.IsAlive(),
            AssetObject a => !a.IsAlive,
            _ => false,
        };
    }

    /// <summary>Copies of a scene-object template; the base behaviour with its activation hooks.</summary>
    public class UGameObjectPool : UPool
    {
        public UGameObjectPool(IResource? res, bool permanent) : base(res, permanent)
        {
        }

        protected override void OnActiveObj(object obj) => base.OnActiveObj(obj);

        protected override void OnDeactiveObj(object obj) => base.OnDeactiveObj(obj);
    }

    /// <summary>Wrappers made by the resource; a wrapper pool logs nothing for a resource without its asset.</summary>
    public class UObjectPool : UPool
    {
        public UObjectPool(IResource? res, bool permanent) : base(res, permanent)
        {
        }

        protected override object? Make(bool waited)
        {
            try
            {
                // a wrapper over nothing (the file is there but gave no object; the resource logged it) is no
                // model: handing it out would cost its taker the model it holds
                var made = mResource?.Instantiate<AssetObject>();
                if (made is { GameEntity: null })
                {
                    made.Destroy();
                    return null;
                }
                return made;
            }
            catch (Exception e)
            {
                ULogger.Error("instantiate {0} failed: {1}", mResource?.RelativePath, e.Message);
                return null;
            }
        }

        protected override void OnActiveObj(object obj) => (obj as UObjectBase)?.SetActive(true);

        // a model back from its taker loses that taker's overrides and fade before the next one gets it
        protected override void OnDeactiveObj(object obj)
        {
            if (obj is not UObjectBase o)
                return;
            o.ResetForReuse();
            o.SetActive(false);
        }

        protected override void Drop(object obj) => (obj as UObjectBase)?.Destroy();
    }

    /// <summary>The loaded asset itself, shared by every hand-out; nothing is ever destroyed, only forgotten.</summary>
    public class UResourcePool : UPool
    {
        public UResourcePool(IResource? res, bool permanent) : base(res, permanent)
        {
        }

        protected override object? Make(bool waited)
        {
            var asset = mResource?.Res;
            if (asset == null && waited)
                ULogger.Error("failed load resource {0}", mResource?.RelativePath);
            return asset;
        }

        protected override void OnActiveObj(object obj)
        {
        }

        protected override void OnDeactiveObj(object obj)
        {
        }

        protected override void Drop(object obj)
        {
        }
    }
}
