namespace Vantor;

// The main component's steps into the resource layer. PENDING: each body calls its service once the
// branch that builds it has landed on main (pools, resource manager, bundles, shaders, navigation, packs).
public partial class UMain
{
    void TidyPools() { }

    void UpdateResources() { }

    void CleanupCaches() { }

    void ClearShaderCache() { }

    void ResetNavMeshes() { }

    void ClosePacks() { }
}
