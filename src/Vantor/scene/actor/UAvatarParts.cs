namespace Vantor;

/// <summary>
/// The part list, the requests deferred while a build runs and the build cycle that the 3D and the 2D avatar
/// share: parts by id with their asset paths, a build that borrows every part's pooled instance, hands them to the
/// avatar's own dressing step and gives them back, and the queue applied once a build's loads have answered.
/// Each part item holds exactly one reference on its resource, taken at its first answered load and given back
/// (with the same walk along the dependencies) when the part is removed, cleared, abandoned or the avatar
/// destroyed. Main thread only.
/// </summary>
internal sealed class UAvatarParts
{
    /// <summary>One part: its resolved path, the pooled instance while a build holds it, and its resource.</summary>
    internal sealed class UPartItem(string path)
    {
        public string mPath = path;
        public UObjectBase? mObject;
        public IResource? mResource;
    }

    internal enum EPartCmd
    {
        ePC_None = 0,
        ePC_Add = 1,
        ePC_Rmv = 2,
        ePC_Cls = 3,
        ePC_Destroy = 4,
        ePC_Build = 5,
    }

    internal class UPartCmd
    {
        public EPartCmd mCmd;
    }

    internal sealed class UAddCmd : UPartCmd
    {
        public int mPart;
        public string mPath = "";

        public UAddCmd() => mCmd = EPartCmd.ePC_Add;

        public UAddCmd(int part, string path) : this()
        {
            mPart = part;
            mPath = path;
        }
    }

    internal sealed class URmvCmd : UPartCmd
    {
        public int mPart;

        public URmvCmd() => mCmd = EPartCmd.ePC_Rmv;

        public URmvCmd(int part) : this() => mPart = part;
    }

    internal sealed class UClsCmd : UPartCmd
    {
        public UClsCmd() => mCmd = EPartCmd.ePC_Cls;
    }

    internal sealed class UDestroyCmd : UPartCmd
    {
        public UDestroyCmd() => mCmd = EPartCmd.ePC_Destroy;
    }

    internal sealed class UBuildCmd : UPartCmd
    {
        public UBuildCmd() => mCmd = EPartCmd.ePC_Build;
    }

    readonly UActor mOwner;
    readonly Action<IReadOnlyList<UPartItem>> mDress;
    readonly Func<Action<bool>?> mCallback;
    readonly List<int> mPartIDs = [];
    readonly List<UPartItem> mPartItems = [];
    int mLoadedPart;
    Queue<UPartCmd>? mPartCmds;
    bool mIsBuilding;

    /// <param name="owner">the avatar: its base model, destruction and player flags</param>
    /// <param name="dress">the avatar's own steps with a live base: clear the old children, gather the items' instances, generate</param>
    /// <param name="callback">the avatar's build callback, told how each build ended</param>
    public UAvatarParts(UActor owner, Action<IReadOnlyList<UPartItem>> dress, Func<Action<bool>?> callback)
    {
        mOwner = owner;
        mDress = dress;
        mCallback = callback;
    }

    /// <summary>The avatar's callback hears the outcome, and after a success its add-child event runs; a throw is logged.</summary>
    void Report(bool built)
    {
        try
        {
            mCallback()?.Invoke(built);
            if (built)
                mOwner.GetAddChlidEvent?.Invoke();
        }
        catch (Exception e)
        {
            ULogger.Error("avatar {0}: build callback failed: {1}", mOwner.GUID, e);
        }
    }

    Queue<UPartCmd> PartCmds => mPartCmds ??= new Queue<UPartCmd>();

    public bool IsBuilding => mIsBuilding;

    public IReadOnlyList<int> PartIDs => mPartIDs;

    internal IReadOnlyList<UPartItem> Items => mPartItems;

    internal int QueuedCount => mPartCmds?.Count ?? 0;

    /// <summary>How many batches of part loads builds have started.</summary>
    internal int Batches { get; private set; }

    string Resolve(string? path) => UEngine.GetRealModelPath(path ?? "", mOwner.IsPlayer, mOwner.IsMainPlayer);

    /// <summary>A live base model to dress: bound, and its object not destroyed.</summary>
    bool HasBase => mOwner.Entity?.GameEntity is { IsDestroyed: false };

    public void AddPart(int partID, string? path, bool rebuild)
    {
        string resolved = Resolve(path);
        if (mIsBuilding)
        {
            PartCmds.Enqueue(new UAddCmd(partID, resolved));
            if (rebuild)
                PartCmds.Enqueue(new UBuildCmd());
            return;
        }
        if (mPartIDs.Contains(partID))
            RmvPart(partID, false);
        mPartIDs.Add(partID);
        mPartItems.Add(new UPartItem(resolved));
        if (rebuild)
            BuildAvatar();
    }

    public void RmvPart(int partID, bool rebuild)
    {
        if (mIsBuilding)
        {
            PartCmds.Enqueue(new URmvCmd(partID));
            if (rebuild)
                PartCmds.Enqueue(new UBuildCmd());
            return;
        }
        int at = mPartIDs.IndexOf(partID);
        if (at >= 0)
        {
            mPartIDs.RemoveAt(at);
            Release(mPartItems[at]);
            mPartItems.RemoveAt(at);
        }
        if (rebuild)
            BuildAvatar();
    }

    public void ClsPart()
    {
        if (mIsBuilding)
        {
            PartCmds.Enqueue(new UClsCmd());
            return;
        }
        DropAll();
        BuildAvatar();
    }

    public void BuildAvatar()
    {
        if (mOwner.Entity == null)
            return;
        if (mIsBuilding)
        {
            PartCmds.Enqueue(new UBuildCmd());
            return;
        }
        mIsBuilding = true;
        mLoadedPart = 0;
        int partCount = mPartItems.Count;
        if (partCount == 0)
        {
            CreateAvatar();
            return;
        }
        Batches++;
        // a snapshot: the list may change under a completion that runs within the loop
        foreach (var item in mPartItems.ToArray())
            LoadPart(partCount, item);
    }

    /// <summary>Releases every part's reference and empties the list; the queue stays.</summary>
    public void Destroy() => DropAll();

    /// <summary>Empties the list, each item giving back its reference and any instance a running build holds.</summary>
    void DropAll()
    {
        mPartIDs.Clear();
        foreach (var item in mPartItems)
        {
            Release(item);
            GiveBack(item);
        }
        mPartItems.Clear();
    }

    /// <summary>The item's one reference goes back with the same walk that took it.</summary>
    static void Release(UPartItem item)
    {
        if (item.mResource == null)
            return;
        UResourceManager.DelReferenceCount(item.mResource);
        item.mResource = null;
    }

    void LoadPart(int partCount, UPartItem item)
    {
        UPoolManager.GetUObjectInstance(item.mPath, (res, instance) =>
        {
            if (mOwner.IsDestroy)
            {
                // the avatar is gone and its items dropped: the late instance goes straight back, taking no reference
                if (instance != null)
                    UPoolManager.DestroyInstance(item.mPath, instance);
            }
            else
            {
                if (res != null && item.mResource == null)
                {
                    UResourceManager.AddReferenceCount(res);
                    item.mResource = res;
                }
                item.mObject = instance;
            }
            if (++mLoadedPart == partCount && !mOwner.IsDestroy)
                OnPartsLoaded();
        }, false);
    }

    void OnPartsLoaded()
    {
        if (mPartCmds == null || mPartCmds.Count == 0)
        {
            CreateAvatar();
            return;
        }
        // requests came meanwhile: this batch is abandoned and the queue applied
        foreach (var item in mPartItems)
        {
            Release(item);
            GiveBack(item);
        }
        mIsBuilding = false;
        ProcessCmd();
    }

    static void GiveBack(UPartItem item)
    {
        if (item.mObject == null)
            return;
        UPoolManager.DestroyInstance(item.mPath, item.mObject);
        item.mObject = null;
    }

    void ProcessCmd()
    {
        while (mPartCmds is { Count: > 0 } queue)
        {
            var cmd = queue.Dequeue();
            switch (cmd)
            {
                case UAddCmd add:
                    AddPart(add.mPart, add.mPath, false);
                    break;
                case URmvCmd rmv:
                    RmvPart(rmv.mPart, false);
                    break;
                case UClsCmd:
                    ClsPart();
                    break;
                case UBuildCmd:
                    BuildAvatar();
                    // what follows waits for the end of that build
                    if (mIsBuilding)
                        return;
                    break;
            }
        }
    }

    void CreateAvatar()
    {
        if (!HasBase)
        {
            // the base went while the parts loaded: the build ends here, so later requests are not queued for ever
            foreach (var item in mPartItems)
                GiveBack(item);
            mIsBuilding = false;
            Report(false);
            ProcessCmd();
            return;
        }
        try
        {
            mDress(mPartItems);
        }
        finally
        {
            foreach (var item in mPartItems)
                GiveBack(item);
            mIsBuilding = false;
        }
        Report(true);
    }
}
