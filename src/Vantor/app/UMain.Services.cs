using System.Collections;

namespace Vantor;

// PENDING: the boot's calls into the pre-download, the pack manager, the resource manager and the pools.
// Each body becomes the real call once the branch that builds it has landed on main.
public partial class UMain
{
    void StartPreDownload() { }

    int PreDownloadState() => 3;

    void RetryPreDownload() { }

    static void UploadScriptErrors(string path) { }

    IEnumerator RunPackManager(Action<string, float> progress, Action<int, Action<bool>> error, Action<int, Action<bool>> confirm)
    {
        yield break;
    }

    static bool PackUpdateSucceeded() => true;

    void CreateResourceManager(bool useResource, Action<bool> created) => created(true);

    void LoadResources(string[] names, Action loaded) => loaded();

    void UnloadResources(string[] names) { }

    void CreatePools() { }
}
