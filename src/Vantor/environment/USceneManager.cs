using System.Diagnostics;
using Vantor.Data;
using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;
using static Vantor.Data.USceneData;

namespace Vantor;

/// <summary>
/// Loads and unloads the level's scenes: unload the previous one (pooled instances, models, the scene, its
/// navigation), find the new scene's data, load the scene through the resource layer, instantiate its models,
/// build the navigation and the terrain, apply fog and light, and for the level's own loads announce the new
/// sound environment. Main thread only; the resource layer calls back on it.
/// </summary>
public class USceneManager : IEventManager
{
    public static string kDefaultScene = "UNDEFINED";

    string mLastScene = kDefaultScene;
    USceneData? mCurrentData;
    readonly List<UObjectBase> mSceneObjects = [];
    UTerrain mTerrain = new(true);
    long mStart = Stopwatch.GetTimestamp();

    public UTerrain HeightMap => mTerrain;

    /// <summary>The scene's model instances in the order their loads completed.</summary>
    public IReadOnlyList<UObjectBase> SceneObjects => mSceneObjects;

    public void AddListeners() { }

    public void RmvListeners() { }

    public bool CheckSameScene(string scene)
    {
        bool same = string.Equals(mLastScene, scene, StringComparison.Ordinal);
        if (same)
            ULogger.Debug("Same scene: {0}", scene);
        return same;
    }

    float Elapsed(bool restart)
    {
        float t = (float)Stopwatch.GetElapsedTime(mStart).TotalSeconds;
        if (restart)
            mStart = Stopwatch.GetTimestamp();
        return t;
    }

    /// <summary>The level's entry: a full load that, on success, configures the camera and the sound environment, then calls <paramref name="loaded"/>(true).</summary>
    public void LoadInstance(string scene, ELightTime time, Action<bool>? loaded, Action<int>? process) =>
        LoadInstance(scene, time, loaded, null, process);

    /// <summary>
    /// As <see cref="LoadInstance(string, ELightTime, Action{bool}, Action{int})"/>; <paramref name="failed"/> hears of a
    /// load that reported failure, so the level can leave its loading state.
    /// </summary>
    internal void LoadInstance(string scene, ELightTime time, Action<bool>? loaded, Action? failed, Action<int>? process)
    {
        _ = process;
        LoadScene(scene, time, (ok, _) =>
        {
            if (!ok)
            {
                failed?.Invoke();
                return;
            }
            ApplyCamera(mCurrentData?.mCamera);
            UEventDispatcher.FireEvent(UGameEvents.E_BuildSoundEnvironment, scene);
            loaded?.Invoke(true);
        }, null, false);
    }

    /// <summary>The scene's camera settings on the follow camera and its screen effects; motion blur goes off at every load.</summary>
    static void ApplyCamera(USceneData.UCameraData? data)
    {
        if (UCamera.Instance is not { IsDestroyed: false } controller)
            return;
        controller.EnaleMotionBlur = false;
        if (data == null)
            return;
        if (controller.BloomEffect is { } bloom && data.mBloomEffect is { } b)
        {
            bloom.mThreshold = b.mThreshold;
            bloom.mIntensity = b.mIntensity;
            bloom.mBlurSize = b.mBlurSize;
            bloom.mResolution = b.mResolution;
            bloom.mBlurIterations = b.mBlurIterations;
            controller.EnableBloom = b.mEnable;
        }
        if (controller.ColorCorrectionEffect is { } grade && data.mColorCorrectionEffect is { } g)
        {
            grade.mColorTemp = g.mColorTemp;
            grade.mColorTint = g.mColorTint;
            grade.mExposure = g.mExposure;
            grade.mSaturation = g.mSaturation;
            grade.mCurveR = g.mCurveR;
            grade.mCurveG = g.mCurveG;
            grade.mCurveB = g.mCurveB;
            grade.mCurveRGB = g.mCurveRGB;
            controller.EnableColorCorrection = g.mEnable;
        }
        if (controller.mCamera is { IsDestroyed: false } camera)
        {
            camera.BackgroundColor = data.mColor;
            camera.FarClip = data.mFar;
        }
    }

    /// <summary>The full load; see the class summary. <paramref name="needLoading"/> is accepted and ignored.</summary>
    public void LoadScene(string scene, ELightTime time, Action<bool, USceneData?>? loaded, Action<int>? process, bool needLoading)
    {
        if (string.Equals(mLastScene, scene, StringComparison.Ordinal))
        {
            ULogger.Debug("Same scene in LoadScene: {0}", scene);
            Guard(() => loaded?.Invoke(false, null), "except: {0}");
            return;
        }
        mStart = Stopwatch.GetTimestamp();
        UnloadScene(() =>
        {
            ULogger.Profile("SceneManager: unload scene use time {0}", Elapsed(true));
            UMouse.Reset();
            var data = USceneData.Get(scene);
            if (data == null)
            {
                ULogger.Error("map_setting id not exist: {0}", scene);
                Guard(() => loaded?.Invoke(false, null), "{0}");
                return;
            }
            mLastScene = scene;
            mCurrentData = data;
            ULogger.Profile("SceneManager: get scene data use time {0}", Elapsed(true));
            LoadScene(data, time, isLoadScene => Complete(isLoadScene, data, scene, loaded, process), scene, process);
        });
    }

    void Complete(bool isLoadScene, USceneData data, string scene, Action<bool, USceneData?>? loaded, Action<int>? process)
    {
        ULogger.Profile("SceneManager: load scene use time {0}", Elapsed(true));
        ULogger.Debug("RenderSettings: {0}", scene);
        if (loaded == null)
            return;
        Guard(() =>
        {
            process?.Invoke(80);
            process?.Invoke(99);
            ULogger.Profile("SceneManager: other scene data process use time {0}", Elapsed(false));
            loaded(isLoadScene, data);
            process?.Invoke(100);
        }, "{0}");
    }

    /// <summary>The inner stage: the scene itself, its models, navigation, terrain and fog.</summary>
    public void LoadScene(USceneData data, ELightTime time, Action<bool>? loaded, string sceneName, Action<int>? process)
    {
        process?.Invoke(5);
        try
        {
            UResourceManager.LoadScene(mLastScene, (_, _) => AfterScene(data, time, loaded, sceneName, process),
                p => process?.Invoke(5 + (int)(15 * p)));
        }
        catch (Exception e)
        {
            ULogger.Error("{0}", e.Message);
        }
        UMouse.Reset();
    }

    void AfterScene(USceneData data, ELightTime time, Action<bool>? loaded, string sceneName, Action<int>? process)
    {
        UMouse.Reset();
        var paths = data.Objects.Keys.ToList();
        ULogger.Debug("Level loaded: {0}", sceneName);
        ULogger.Debug("ModelName Count: {0}", paths.Count);
        process?.Invoke(20);
        if (paths.Count == 0)
        {
            BuildNavigationAndTerrain(data);
            SwitchLightMapFog(data, time, loaded);
            return;
        }
        // the load completes when every listed model has answered, whatever the order they arrive in, and not
        // before the navigation and terrain are built after the requests: an instance may answer at once
        int answered = 0;
        bool built = false;
        for (int i = 0; i < paths.Count; i++)
        {
            int index = i;
            ULogger.Debug("modelName {0} order: {1}", paths[i], i);
            UResourceManager.LoadInstance<AssetObject>(paths[i], (_, _, instance) =>
            {
                if (instance?.GameEntity != null)
                {
                    instance.Name = UCoreUtil.GetFileNameWithoutExtention(paths[index], '/');
                    mSceneObjects.Add(instance);
                }
                else
                    ULogger.Warn("SceneManager: model {0} of scene {1} gave no instance; skipped", paths[index], sceneName);
                if (++answered == paths.Count && built)
                    SwitchLightMapFog(data, time, loaded);
            });
        }
        BuildNavigationAndTerrain(data);
        built = true;
        if (answered == paths.Count)
            SwitchLightMapFog(data, time, loaded);
    }

    void BuildNavigationAndTerrain(USceneData data)
    {
        UNavMeshManager.Build();
        mTerrain.Release();
        mTerrain = new UTerrain(true);
        mTerrain.LoadHeightData(data.mHeightmapData);
    }

    public void SwitchLightMapFog(string scene, ELightTime time, Action<bool>? loaded)
    {
        var data = USceneData.Get(scene);
        if (data == null)
        {
            ULogger.Error("MapData not exist: {0}", scene);
            loaded?.Invoke(false);
            return;
        }
        SwitchLightMapFog(data, time, loaded);
    }

    /// <summary>
    /// Applies the scene's fog and ambient light to the renderer's settings, then <paramref name="loaded"/>(true). The
    /// time selects nothing; a scene without environment settings leaves the renderer's as they are.
    /// </summary>
    public void SwitchLightMapFog(USceneData data, ELightTime time, Action<bool>? loaded)
    {
        _ = time;
        CurrentEnvironment = data.mEnvironment;
        if (data.mEnvironment is { } env && GameHost.Current?.Lighting is { } lighting)
        {
            lighting.Fog = env.mEnableFog;
            lighting.FogColor = env.mFogColor;
            lighting.FogMode = env.mFogMode;
            lighting.FogStartDistance = env.mLinearFogStart;
            lighting.FogEndDistance = env.mLinearFogEnd;
            lighting.Ambient = env.mAmbientLight;
        }
        loaded?.Invoke(true);
    }

    /// <summary>The fog and ambient settings last applied.</summary>
    public UEnvironmentData? CurrentEnvironment { get; private set; }

    public void PreloadResource(string scene, Action<int>? process, Action? action) => action?.Invoke();

    public void UnloadScene(Action? callBack)
    {
        if (mCurrentData != null)
        {
            mCurrentData = null;
            Guard(() => UPoolManager.Cleanup(false), "{0}");
            foreach (var o in mSceneObjects)
                UResourceManager.UnloadInstance(o);
            mSceneObjects.Clear();
            if (!string.IsNullOrEmpty(mLastScene))
                UResourceManager.UnloadScene(mLastScene);
            UNavMeshManager.Reset();
        }
        mLastScene = kDefaultScene;
        callBack?.Invoke();
    }

    static void Guard(Action a, string format)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            ULogger.Error(format, format == "{0}" ? e.Message : e);
        }
    }
}
