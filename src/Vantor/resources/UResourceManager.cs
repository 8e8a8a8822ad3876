using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>
/// The one entry for loading and giving back assets, instances and scenes. It forwards to one loader chosen
/// at start-up: the bundle loader in release builds, the source-file loader in development mode. Until the
/// loader reports ready every operation answers at once that nothing was loaded. Main thread only.
/// </summary>
public static partial class UResourceManager
{
    static bool msIsCreated;
    static IResLoader? msLoader;

    /// <summary>File types treated as exportable data.</summary>
    public static string[] kExportableFileTypes = [".xml"];

    static string[] mPackedExportableFileTypes =
    [
        BundleNames.kTemplateSuffix, ".fbx", ".controller", ".png", ".exr", ".tga", ".tif", ".asset", ".jpg", ".jpeg",
        ".psd", ".mp3", ".wav", ".mat", BundleNames.kSceneSuffix, ".anim", ".shader", ".ttf", ".dds", ".ogg",
    ];

    /// <summary>File types that may be packed; ".*" in the list makes every type count.</summary>
    public static string[] PackedExportableFileTypes
    {
        get => mPackedExportableFileTypes;
        set => mPackedExportableFileTypes = value ?? [];
    }

    /// <summary>The active loader, or null before <see cref="Create"/>.</summary>
    public static IResLoader? Loader => msLoader;

    /// <summary>Whether the loader has reported from its creation.</summary>
    public static bool IsCreated => msIsCreated;

    static IResLoader? Ready => msIsCreated ? msLoader : null;

    /// <summary>
    /// Chooses the loader (<paramref name="useResource"/>: development mode, loose source files) and creates it;
    /// false, with <c>onCreated(false)</c>, when a loader has already reported.
    /// </summary>
    public static bool Create(bool useResource, Action<bool>? onCreated)
    {
        if (msIsCreated)
        {
            UResCallback.Call(onCreated, false, "resource manager create");
            return false;
        }
        // content made by either loader may carry the framework's own components
        UEnvironmentTemplates.EnsureRegistered();
        UActorTemplates.EnsureRegistered();
        Vantor.Logic.Skill.USkillTemplates.EnsureRegistered();
        UTriggerHost.Register();
        IResLoader loader = useResource ? new UResourceLoader() : new UBundleLoader();
        msLoader = loader;
        loader.Create(ok =>
        {
            msIsCreated = true;
            UResCallback.Call(onCreated, ok, "resource manager create");
        });
        return true;
    }

    /// <summary>Puts a ready loader in place without creating it (tests and benchmarks count what reaches it).</summary>
    internal static void UseReadyLoader(IResLoader loader)
    {
        msLoader = loader;
        msIsCreated = true;
    }

    public static void Destroy()
    {
        msLoader = null;
        msIsCreated = false;
    }

    public static void Update() => Ready?.Update();

    public static bool IsAssetExist(string path) => Ready?.IsAssetExist(path) ?? false;

    public static void LoadScene(string scene, Action<string, bool>? task, Action<float>? progress)
    {
        if (Ready is { } l)
        {
            l.LoadScene(scene, task, progress);
            return;
        }
        UResCallback.Call(progress, 1f, "scene progress");
        UResCallback.Scene(task, scene, false);
    }

    public static void UnloadScene(string scene) => Ready?.UnloadScene(scene);

    public static void LoadInstance<T>(string path, Action<string, int, UObjectBase?>? task) where T : AssetObject
    {
        if (Ready is { } l)
            l.LoadInstance<T>(path, task);
        else
            UResCallback.Instance(task, path, 0, null);
    }

    public static UObjectBase? SynLoadInstance<T>(string path) where T : AssetObject => Ready?.SynLoadInstance<T>(path);

    public static void UnloadInstance(UObjectBase? obj) => Ready?.UnloadInstance(obj);

    public static void LoadResource<T>(string path, Action<string, int, IResource?>? task) where T : AssetObject
    {
        if (Ready is { } l)
            l.LoadResource<T>(path, USystemConfig.Instance.ForceSyncLoad, task);
        else
            UResCallback.Resource(task, path, -1, null);
    }

    public static IResource? SynLoadResource<T>(string path) where T : AssetObject => Ready?.SynLoadResource<T>(path);

    public static void UnloadResource(string path) => Ready?.UnloadResource(path);

    public static void UnloadResource(IResource? res) => Ready?.UnloadResource(res);

    public static void UnloadResource(AssetObject? res) => Ready?.UnloadResource(res);

    public static void AddReferenceCount(string path) => Ready?.AddReferenceCount(path);

    public static void AddReferenceCount(IResource? res) => Ready?.AddReferenceCount(res);

    public static void AddReferenceCount(AssetObject? res) => Ready?.AddReferenceCount(res);

    public static void DelReferenceCount(string path) => Ready?.DelReferenceCount(path);

    public static void DelReferenceCount(IResource? res) => Ready?.DelReferenceCount(res);

    public static void DelReferenceCount(AssetObject? res) => Ready?.DelReferenceCount(res);

    /// <summary>Before the loader is ready nothing is freed and <paramref name="cb"/> is not called.</summary>
    public static void UnloadUnusedResources(Action? cb) => Ready?.UnloadUnusedResources(cb);

    /// <summary>
    /// Loads every name; <paramref name="loaded"/> gets the resources in the names' order once all have answered.
    /// <paramref name="progress"/> gets, after each answer, the index of the item that answered over the count.
    /// </summary>
    public static void LoadResources(string[]? resourcesName, Action<IResource?[]?>? loaded, Action<float>? progress)
    {
        if (resourcesName == null || resourcesName.Length == 0)
        {
            if (resourcesName == null)
                UResCallback.Call(loaded, null, "resources loaded");
            return;
        }
        int n = resourcesName.Length;
        var result = new IResource?[n];
        int answered = 0;
        for (int i = 0; i < n; i++)
        {
            int index = i;
            LoadResource<AssetObject>(resourcesName[i], (_, _, res) =>
            {
                result[index] = res;
                answered++;
                if (answered == n)
                    UResCallback.Call(loaded, result, "resources loaded");
                UResCallback.Call(progress, (float)index / n, "resources progress");
            });
        }
    }

    public static void UnloadResources(string[]? resourcesName)
    {
        if (resourcesName == null)
            return;
        foreach (string name in resourcesName)
            UnloadResource(name);
    }

    /// <summary>A path without an extension is not exportable.</summary>
    public static bool IsExportable(string? path) => Extension(path) is { } ext && Array.IndexOf(kExportableFileTypes, ext) >= 0;

    public static bool IsPackedExportable(string? path)
    {
        if (Array.IndexOf(mPackedExportableFileTypes, ".*") >= 0)
            return true;
        return Extension(path) is { } ext && Array.IndexOf(mPackedExportableFileTypes, ext) >= 0;
    }

    static string? Extension(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        int dot = path.LastIndexOf('.');
        int slash = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return dot > slash ? path[dot..].ToLowerInvariant() : null;
    }

    /// <summary>The loader's status line; before a loader exists, that there is none.</summary>
    public static string Print() => msLoader?.Print() ?? "no resource loader";
}
