using System.Collections;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;

namespace Vantor;

public partial class UBundle
{
    const string kShaderSuffix = ".shader";
    const string kAssetSuffix = ".asset";

    /// <summary>
    /// Starts the creation: asynchronously on the routine host, or within the call when <c>ForceSyncLoad</c> is
    /// on. <paramref name="onLoaded"/> gets whether the bundle opened.
    /// </summary>
    public void Create<T>(string? filePath, ulong fileOffset, Action<bool>? onLoaded) where T : AssetObject
    {
        if (string.IsNullOrEmpty(filePath))
        {
            IsDone = true;
            ULogger.Warn("can`t load resource {0}", RelativePath);
            Report(onLoaded, false);
            return;
        }
        if (USystemConfig.Instance.ForceSyncLoad)
        {
            SyncCreate<T>(filePath, fileOffset);
            Report(onLoaded, IsOpen);
            return;
        }
        mTaskCount++;
        mLoadTask = AsyncCreateImpl<T>(filePath, fileOffset, () =>
        {
            IsDone = true;
            mLoadTask = null;
            Report(onLoaded, IsOpen);
        });
        mIsCancelLoadTask = false;
        var env = UCore.GameEnv;
        if (env.IsAlive())
            env!.StartRoutine(Drive(mLoadTask));
        else
            Cancel(); // no routine host yet: finish within the call rather than never
    }

    // The host steps the creation only while it is the current one, so that Cancel can take it over
    // (stopping a routine would dispose the creation half way).
    IEnumerator Drive(IEnumerator task)
    {
        while (ReferenceEquals(mLoadTask, task) && task.MoveNext())
            yield return task.Current;
    }

    /// <summary>Opens the bundle within the call; true when it opened.</summary>
    public bool SyncCreate<T>(string? filePath, ulong fileOffset) where T : AssetObject
    {
        if (string.IsNullOrEmpty(filePath))
            ULogger.Error("can`t load resource {0}", RelativePath);
        else
        {
            mBundle = AssetBundle.LoadFromFile(filePath, fileOffset);
            if (mBundle != null)
            {
                mIsSceneAsset = mBundle.IsStreamedSceneBundle;
                if (!mIsSceneAsset)
                {
                    if (NeedsMainAsset())
                        LoadAsset<T>();
                    RebindMaterials(standardCheck: true);
                }
            }
        }
        IsDone = true;
        return IsOpen;
    }

    IEnumerator AsyncCreateImpl<T>(string filePath, ulong fileOffset, Action onLoaded) where T : AssetObject
    {
        foreach (var dep in mDepends.ToArray())
        {
            while (!dep.IsDone)
            {
                if (mIsCancelLoadTask)
                {
                    // Finishing at once must not wait for a dependency that is itself still loading.
                    dep.Cancel();
                    break;
                }
                yield return null;
            }
        }

        var request = AssetBundle.LoadFromFileAsync(filePath, fileOffset);
        while (!request.IsDone && !mIsCancelLoadTask)
            yield return null;
        mBundle = request.Bundle;
        if (mBundle == null || (mIsSceneAsset = mBundle.IsStreamedSceneBundle))
        {
            onLoaded();
            mTaskCount--;
            yield break;
        }

        if (NeedsMainAsset())
        {
            // Stepped inline so that Cancel, which steps this routine, also finishes the asset load.
            var load = LoadAssetAsync<T>();
            while (load.MoveNext())
                yield return load.Current;
        }
        RebindMaterials(standardCheck: false);
        onLoaded();
        mTaskCount--;
    }

    bool NeedsMainAsset()
    {
        if (IsMain)
            return true;
        string path = RelativePath ?? string.Empty;
        return path.EndsWith(kShaderSuffix, StringComparison.Ordinal)
            || path.EndsWith(kAssetSuffix, StringComparison.Ordinal)
            || path.EndsWith(BundleNames.kTemplateSuffix, StringComparison.Ordinal)
            || path.EndsWith(BundleNames.kShaderSuffix, StringComparison.Ordinal);
    }

    void LoadAsset<T>() where T : AssetObject
    {
        var names = mBundle!.GetAllAssetNames();
        if (names.Length == 0)
            return;
        try
        {
            mRes = mBundle.LoadAsset(names[0], typeof(T));
        }
        catch (Exception e)
        {
            ULogger.Error("load main asset of {0} failed: {1}", RelativePath, e.Message);
            mRes = null;
        }
        OnMainAsset();
    }

    IEnumerator LoadAssetAsync<T>() where T : AssetObject
    {
        var names = mBundle!.GetAllAssetNames();
        if (names.Length == 0)
            yield break;
        var request = mBundle.LoadAssetAsync(names[0], typeof(T));
        while (!request.IsDone && !mIsCancelLoadTask)
            yield return null;
        mRes = request.Asset;
        OnMainAsset();
    }

    void OnMainAsset()
    {
        if (mRes is NavMeshData nav)
            UNavMeshManager.Add(this, nav);
        else if (mRes is ShaderAsset shader)
        {
            if (!shader.IsSupported)
                ULogger.Warn("shader {0} is not support on this platform({1}).", shader.Name, GameHost.Current?.Platform.Platform);
            UShaderManager.RegisterShader(this, shader);
        }
    }

    /// <summary>
    /// Sets the registered shader of each material's shader name, keeping the material's render queue:
    /// a new shader would otherwise bring its own queue and undo the author's.
    /// </summary>
    void RebindMaterials(bool standardCheck)
    {
        MaterialData[] materials;
        try
        {
            materials = mBundle!.LoadAllAssets<MaterialData>();
        }
        catch (Exception e)
        {
            ULogger.Error("load materials of {0} failed: {1}", RelativePath, e.Message);
            return;
        }
        foreach (var m in materials)
        {
            if (m == null || string.IsNullOrEmpty(m.ShaderName))
                continue;
            if (standardCheck && m.ShaderName.ToLowerInvariant() == "standard")
            {
                ULogger.Error("use standard shader {0}", mRes?.Name ?? RelativePath);
                continue;
            }
            var shader = UShaderManager.FindShader(m.ShaderName);
            if (shader == null)
                continue;
            int queue = m.RenderQueue;
            m.Shader = shader;
            if (m.RenderQueue != queue)
                m.RenderQueue = queue;
        }
    }

    static void Report(Action<bool>? onLoaded, bool ok)
    {
        if (onLoaded == null)
            return;
        try
        {
            onLoaded(ok);
        }
        catch (Exception e)
        {
            ULogger.Error("bundle load callback failed: {0}", e);
        }
    }
}
