using System.Collections;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor;

/// <summary>
/// One asset bundle of the content as a resource: opened after its dependencies are ready, its main asset
/// loaded when it was asked for directly or is a shader, data asset or template, its materials re-bound to
/// the registered shaders. Main thread only; the asynchronous creation advances once per frame.
/// </summary>
public partial class UBundle : URefObject, IResource
{
    AssetBundle? mBundle;
    bool mIsSceneAsset;
    AssetObject? mRes;
    IEnumerator? mLoadTask;
    bool mIsCancelLoadTask = true;
    readonly List<IResource> mDepends = [];
    static int mTaskCount;
    IResource? mHolder;

    public UBundle()
    {
    }

    public UBundle(string path) => RelativePath = path;

    public AssetBundle? Bundle
    {
        get => mBundle;
        set => mBundle = value;
    }

    public bool IsSceneAsset => mIsSceneAsset;

    /// <summary>The bundle that most recently recorded this one as a dependency.</summary>
    public IResource? Holder => mHolder;

    /// <summary>The dependencies recorded with <see cref="AddDepend"/>, in that order.</summary>
    public IReadOnlyList<IResource> Depends => mDepends;

    /// <summary>Asynchronous creations started and not yet reported.</summary>
    internal static int TaskCount => mTaskCount;

    public override int AddRef() => base.AddRef();

    public override int Release() => base.Release();

    public virtual bool IsDone { get; set; }

    public virtual bool IsMain => mHolder == null;

    public virtual AssetObject? Res => mRes is { IsAlive: true } r ? r : null;

    public virtual int InstanceID => mRes is { IsAlive: true } r ? r.InstanceID : -1;

    public virtual string? RelativePath { get; set; }

    bool IsOpen => mBundle is { IsOpen: true };

    /// <summary>Empty when no bundle is open; the scene paths of a scene bundle; otherwise the asset names.</summary>
    public string[] GetAllAssetsNames()
    {
        if (mBundle == null)
            return [];
        return mIsSceneAsset ? mBundle.GetAllScenePaths() : mBundle.GetAllAssetNames();
    }

    public virtual T? Load<T>(string name) where T : AssetObject
    {
        if (!IsOpen || mIsSceneAsset)
            return null;
        try
        {
            return mBundle!.LoadAsset<T>(name);
        }
        catch (Exception e)
        {
            ULogger.Error("load {0} from {1} failed: {2}", name, RelativePath, e.Message);
            return null;
        }
    }

    /// <summary>With false nothing at all; with true the main asset and the bundle with all it loaded go back to the engine.</summary>
    public virtual void Unload(bool release)
    {
        if (!release)
            return;
        if (mRes is { IsAlive: true } r && r is not SceneObjectTemplate)
            AssetBundle.UnloadAsset(r);
        mRes = null;
        if (mBundle != null)
        {
            mBundle.Unload(true);
            mBundle = null;
        }
        IsDone = false;
    }

    /// <summary>Runs a creation in flight to its end within the call, taking the engine's results at once.</summary>
    public virtual bool Cancel()
    {
        mIsCancelLoadTask = true;
        var task = mLoadTask;
        if (task != null)
        {
            mLoadTask = null;
            while (task.MoveNext())
            {
            }
        }
        mLoadTask = null;
        return false;
    }

    /// <summary>Records a dependency bundle; this bundle becomes its holder, so it is no longer main.</summary>
    public virtual void AddDepend(IResource res)
    {
        if (res is not UBundle b)
        {
            ULogger.Error("bundle {0}: dependency {1} is not a bundle", RelativePath, res?.RelativePath);
            return;
        }
        b.mHolder = this;
        mDepends.Add(res);
    }

    /// <summary>A wrapped copy of the main asset; an empty wrapper when there is none.</summary>
    public virtual UObjectBase? Instantiate<T>() where T : AssetObject
    {
        bool is3D = USystemConfig.GAMETYPE == GameTypeE.Game3D;
        if (mRes is { IsAlive: true } res)
        {
            object? copy;
            try
            {
                copy = res is SceneObjectTemplate t ? TemplateInstantiator.Instantiate(t) : res;
            }
            catch (Exception e)
            {
                ULogger.Error("instantiate {0} failed: {1}", RelativePath, e.Message);
                copy = null;
            }
            return is3D ? new UObject(copy, true) : new UObject2D(copy, true);
        }
        ULogger.Error("failed load resource {0}", RelativePath);
        return is3D ? new UObject() : new UObject2D();
    }
}
