/*
 * Forwards frame, low-memory and quit steps to the resource managers; on quit ClosePacks comes
 * last, after the script's cleanup has run.
 */
namespace Vantor;

// The main component's steps into the resource layer.
public partial class UMain
{
    void TidyPools() => UPoolManager.Update();

    void UpdateResources() => UResourceManager.Update();

    void CleanupCaches()
    {
        UPoolManager.Cleanup(false);
        UBundleManager.Tidy(true);
    }

    void ClearShaderCache() => UShaderManager.ClearCache();

    void ResetNavMeshes() => UNavMeshManager.Reset();

    void ClosePacks() => PackManager.Destroy();
}
