using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>
/// A loader behind the resource manager. Load answers go to plain callables (null means "no callback"):
/// a resource callback (path, instance id, resource), an instance callback (path, instance id, wrapped
/// object) and a scene callback (scene, ok). Instance id -1 means nothing was loaded.
/// </summary>
public interface IResLoader
{
    void Create(Action<bool>? cb);

    bool IsAssetExist(string path);

    void LoadScene(string scene, Action<string, bool>? task, Action<float>? progress);

    void UnloadScene(string scene);

    void LoadInstance<T>(string path, Action<string, int, UObjectBase?>? task) where T : AssetObject;

    UObjectBase? SynLoadInstance<T>(string path) where T : AssetObject;

    void UnloadInstance(UObjectBase? obj);

    void LoadResource<T>(string path, bool synCreate, Action<string, int, IResource?>? task) where T : AssetObject;

    IResource? SynLoadResource<T>(string path) where T : AssetObject;

    void UnloadResource(string path);

    void UnloadResource(IResource? res);

    void UnloadResource(AssetObject? res);

    void UnloadUnusedResources(Action? cb);

    void AddReferenceCount(string path);

    void AddReferenceCount(IResource? res);

    void AddReferenceCount(AssetObject? res);

    void DelReferenceCount(string path);

    void DelReferenceCount(IResource? res);

    void DelReferenceCount(AssetObject? res);

    void Update();

    /// <summary>One line of status text for the debug display.</summary>
    string Print();
}
