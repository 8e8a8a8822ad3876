using System.Collections;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// A resource of development builds: one content source file read into its asset, with the resources it
/// refers to as dependencies. Counted, held and tidied like a bundle. Main thread only.
/// </summary>
public class USourceResource : URefObject, IResource
{
    AssetObject? mRes;
    IEnumerator? mLoadTask;
    bool mFinishNow = true;
    readonly List<IResource> mDepends = [];
    IResource? mHolder;
    readonly Func<string, AssetObject?> mResolve;
    readonly Dictionary<string, AssetObject> mSubAssets = new(StringComparer.Ordinal);

    public USourceResource(string path, string sourceFile, Func<string, AssetObject?> resolve)
    {
        RelativePath = path;
        SourceFile = sourceFile;
        mResolve = resolve;
    }

    /// <summary>The source file the asset is read from.</summary>
    public string SourceFile { get; }

    /// <summary>Asset paths of the resources this one needs, as counted; set once the source is read.</summary>
    public string[] Dependencies { get; internal set; } = [];

    public IResource? Holder => mHolder;

    public IReadOnlyList<IResource> Depends => mDepends;

    public virtual bool IsDone { get; set; }

    public virtual bool IsMain => mHolder == null;

    public virtual AssetObject? Res => mRes is { IsAlive: true } r ? r : null;

    public virtual int InstanceID => mRes is { IsAlive: true } r ? r.InstanceID : -1;

    public virtual string? RelativePath { get; set; }

    internal bool FinishNow => mFinishNow;

    /// <summary>Starts the creation on the routine host, or runs it within the call when there is none or <paramref name="now"/>.</summary>
    internal void Start(IEnumerator creation, bool now)
    {
        mLoadTask = creation;
        mFinishNow = now;
        var env = UCore.GameEnv;
        if (!now && env.IsAlive())
            env!.StartRoutine(Drive(creation));
        else
            Cancel();
    }

    IEnumerator Drive(IEnumerator task)
    {
        while (ReferenceEquals(mLoadTask, task) && task.MoveNext())
            yield return task.Current;
        if (ReferenceEquals(mLoadTask, task))
            mLoadTask = null;
    }

    /// <summary>Runs a creation in flight to its end within the call.</summary>
    public virtual bool Cancel()
    {
        mFinishNow = true;
        var task = mLoadTask;
        mLoadTask = null;
        if (task != null)
            while (task.MoveNext())
            {
            }
        return false;
    }

    /// <summary>
    /// Takes the asset read from the source and the further assets it carries (a model's meshes, materials,
    /// clips): shaders are registered, materials bound to their shader.
    /// </summary>
    internal void SetAsset(AssetObject? asset, IReadOnlyList<(string path, AssetObject asset)>? subAssets = null)
    {
        mRes = asset;
        mSubAssets.Clear();
        Bind(asset);
        foreach (var (path, sub) in subAssets ?? [])
        {
            mSubAssets[path] = sub;
            Bind(sub);
        }
    }

    static void Bind(AssetObject? asset)
    {
        if (asset is ShaderAsset shader)
            UShaderManager.RegisterShader(shader);
        else if (asset is MaterialData m && m.ShaderName.Length > 0)
            m.BindLoadedShader(UShaderManager.FindShader(m.ShaderName));
    }

    /// <summary>A further asset of this source by its asset path, or null.</summary>
    public AssetObject? SubAsset(string assetPath) =>
        mSubAssets.TryGetValue(assetPath, out var a) && a.IsAlive ? a : null;

    public virtual T? Load<T>(string name) where T : AssetObject
    {
        if (Res is not T asset || string.IsNullOrEmpty(name))
            return null;
        string key = UCoreUtil.AssetPathNormalize(name);
        return key == RelativePath || string.Equals(name, asset.Name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Path.GetFileNameWithoutExtension(key), asset.Name, StringComparison.OrdinalIgnoreCase)
            ? asset : null;
    }

    /// <summary>With true the asset dies and the resource counts as not created.</summary>
    public virtual void Unload(bool release)
    {
        if (!release)
            return;
        if (mRes is { IsAlive: true } r)
            AssetBundle.UnloadAsset(r);
        foreach (var sub in mSubAssets.Values)
            if (sub.IsAlive)
                AssetBundle.UnloadAsset(sub);
        mSubAssets.Clear();
        mRes = null;
        IsDone = false;
    }

    public virtual void AddDepend(IResource res)
    {
        if (res is not USourceResource s)
        {
            ULogger.Error("resource {0}: dependency {1} is not a source resource", RelativePath, res?.RelativePath);
            return;
        }
        s.mHolder = this;
        mDepends.Add(res);
    }

    /// <summary>A wrapped copy of the template; an empty wrapper when there is no asset.</summary>
    public virtual UObjectBase? Instantiate<T>() where T : AssetObject
    {
        bool is3D = USystemConfig.GAMETYPE == GameTypeE.Game3D;
        if (mRes is { IsAlive: true } res)
        {
            object? copy = res is SceneObjectTemplate ? Copy() : res;
            return is3D ? new UObject(copy, true) : new UObject2D(copy, true);
        }
        ULogger.Error("failed load resource {0}", RelativePath);
        return is3D ? new UObject() : new UObject2D();
    }

    /// <summary>A new scene object from the template, its references resolved among the loaded resources; null on failure.</summary>
    public SceneObject? Copy()
    {
        if (mRes is not SceneObjectTemplate { IsAlive: true } t)
            return null;
        try
        {
            return TemplateInstantiator.Instantiate(t, null, mResolve);
        }
        catch (Exception e)
        {
            ULogger.Error("instantiate {0} failed: {1}", RelativePath, e.Message);
            return null;
        }
    }

    /// <summary>Enters the scene this resource holds; false when it holds none.</summary>
    internal bool EnterScene()
    {
        if (mRes is not SceneAsset { IsAlive: true } scene)
            return false;
        try
        {
            SceneLoading.Enter(scene, null, mResolve);
            return true;
        }
        catch (Exception e)
        {
            ULogger.Error("enter scene {0} failed: {1}", RelativePath, e);
            return false;
        }
    }
}
