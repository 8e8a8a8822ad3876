namespace Vantor;

// The main component's steps into the resource layer.
public partial class UMain
{
    // PENDING (pools and resource manager, own branch): UPoolManager.Update() and UResourceManager.Update().
    void TidyPools() { }

    void UpdateResources() { }

    // PENDING: UPoolManager.Cleanup(false) goes before the bundle tidy once the pools have landed.
    void CleanupCaches() => UBundleManager.Tidy(true);

    void ClearShaderCache() => UShaderManager.ClearCache();

    void ResetNavMeshes() => UNavMeshManager.Reset();

    void ClosePacks() => PackManager.Destroy();
}
