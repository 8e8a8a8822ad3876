using Vantor.Data;
using static Vantor.Data.USceneData;

namespace Vantor;

// Scene changes (one load at a time, only the newest waiting request kept) and the terrain height queries.
public partial class ULevel
{
    sealed class USceneCache
    {
        public string mScene = string.Empty;
        public ELightTime mTime;
        public Action<bool, bool>? OnLoaded;
    }

    readonly USceneCache mSceneCache = new();
    readonly USceneManager mSceneManager = new();
    string? mSceneName;
    bool mIsLoadingScene;
    bool mSceneChanged;

    public string? SceneName => mSceneName;

    /// <summary>Nothing assigns the level's name.</summary>
    public string? LevenName => null;

    public USceneManager SceneManager => mSceneManager;

    /// <summary>
    /// Asks for a scene. <paramref name="onLoaded"/> gets whether the level now stands in the scene and whether a
    /// scene was loaded for this request; a request replaced by a newer one while a load runs is never answered.
    /// </summary>
    public void LoadScene(string? scene, ELightTime time, Action<bool, bool>? onLoaded)
    {
        if (scene == null)
        {
            // no name is an unlisted scene, never the current one
            UCore.AddCallbackInFrames(() => onLoaded?.Invoke(false, false), 3);
            return;
        }
        if (USceneData.IsExist(scene) && !mSceneManager.CheckSameScene(scene))
        {
            mSceneName = scene;
            if (mIsLoadingScene)
            {
                mSceneChanged = true;
                mSceneCache.mScene = scene;
                mSceneCache.mTime = time;
                mSceneCache.OnLoaded = onLoaded;
                return;
            }
            mIsLoadingScene = true;
            UCore.AddCallbackInFrames(() => mSceneManager.LoadInstance(scene, time, ok => Loaded(ok, onLoaded), () => Failed(scene, onLoaded), null), 1);
            return;
        }
        UCore.AddCallbackInFrames(() => onLoaded?.Invoke(mSceneManager.CheckSameScene(scene), false), 3);
    }

    void Loaded(bool isLoadScene, Action<bool, bool>? onLoaded)
    {
        mIsLoadingScene = false;
        if (mSceneChanged)
        {
            mSceneChanged = false;
            LoadScene(mSceneCache.mScene, mSceneCache.mTime, mSceneCache.OnLoaded);
            return;
        }
        onLoaded?.Invoke(true, isLoadScene);
    }

    // The loader reports no completion for a load it refuses (the scene became current or lost its data before the
    // deferred start ran): the level leaves its loading state instead of waiting for ever, issues the waiting
    // request if there is one, and otherwise answers as for a request it would not start.
    void Failed(string scene, Action<bool, bool>? onLoaded)
    {
        mIsLoadingScene = false;
        if (mSceneChanged)
        {
            mSceneChanged = false;
            LoadScene(mSceneCache.mScene, mSceneCache.mTime, mSceneCache.OnLoaded);
            return;
        }
        onLoaded?.Invoke(mSceneManager.CheckSameScene(scene), false);
    }

    public void UnloadScene(Action? cb)
    {
        mSceneName = string.Empty;
        mSceneManager.UnloadScene(cb);
    }

    public void UpdateTime(ELightTime time)
    {
        if (!string.IsNullOrEmpty(mSceneName))
            mSceneManager.SwitchLightMapFog(mSceneName, time, null);
    }

    public UTerrain GetHeightMap() => mSceneManager.HeightMap;

    public float GetHeight(float x, float z, int checkValid) => mSceneManager.HeightMap?.GetHeight(x, z, checkValid) ?? UTerrain.kNoHeight;

    public float GetMinHeight() => mSceneManager.HeightMap?.MinHeight ?? float.MinValue;

    public float GetMaxHeight() => mSceneManager.HeightMap?.MaxHeight ?? float.MaxValue;
}
