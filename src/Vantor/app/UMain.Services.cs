using System.Collections;

namespace Vantor;

// The boot's calls into the pre-download, the script-error uploader, the pack manager, the resource manager
// and the pools.
public partial class UMain
{
    void StartPreDownload() => PreDownload.Instance.DownloadAll();

    int PreDownloadState() => PreDownload.Instance.downloadState;

    void RetryPreDownload() => PreDownload.Instance.DownloadZones(true);

    static void UploadScriptErrors(string path) => CheckScriptError(path);

    IEnumerator RunPackManager(Action<string, float> progress, Action<int, Action<bool>> error, Action<int, Action<bool>> confirm)
    {
        yield return StartRoutine(PackManager.Init(progress, error, confirm));
    }

    static bool PackUpdateSucceeded() => PackManager.UpdateSucc;

    // PENDING (resource manager and pools, being built on their own branch): the boot's step 6 becomes
    // UResourceManager.Create(useResource, created), the preload UResourceManager.LoadResources/UnloadResources
    // and the game start's first step UPoolManager.Create(). Until then the development loader's answer
    // (created at once, nothing preloaded) stands in.
    void CreateResourceManager(bool useResource, Action<bool> created) => created(true);

    void LoadResources(string[] names, Action loaded) => loaded();

    void UnloadResources(string[] names) { }

    void CreatePools() { }
}
