/*
 * Forwards the boot's requests to the PreDownload singleton and to static managers, keeping no
 * state of its own. Outcomes come back through the callbacks passed in, or by polling
 * PreDownloadState and PackUpdateSucceeded.
 */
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

    void CreateResourceManager(bool useResource, Action<bool> created) => UResourceManager.Create(useResource, created);

    /// <summary>
    /// The lambda drops the argument the manager hands its callback, so the caller learns only that
    /// the call came, not what it carried.
    /// </summary>
    void LoadResources(string[] names, Action loaded) => UResourceManager.LoadResources(names, _ => loaded(), null);

    void UnloadResources(string[] names) => UResourceManager.UnloadResources(names);

    void CreatePools() => UPoolManager.Create();
}
