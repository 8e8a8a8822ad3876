using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>
/// Navigation data carried by bundles as their main asset. Each recorded bundle is held, with its deep
/// dependencies, until <see cref="Reset"/>; the data goes into the scene at the registry's own build step.
/// </summary>
public static class UNavMeshManager
{
    static readonly List<NavMeshData> mNavMeshInstances = [];
    static readonly List<IResource> mNavMeshBundles = [];

    /// <summary>Navigation data recorded and not yet reset, in the order added.</summary>
    public static IReadOnlyList<NavMeshData> NavMeshes => mNavMeshInstances;

    public static void Add(IResource? res, NavMeshData? data)
    {
        if (res == null || data == null)
            return;
        mNavMeshInstances.Add(data);
        mNavMeshBundles.Add(res);
        UBundleManager.AddReferenceCount(res);
    }

    /// <summary>Forgets every navigation instance and drops the references <see cref="Add"/> took.</summary>
    public static void Reset()
    {
        mNavMeshInstances.Clear();
        foreach (var res in mNavMeshBundles)
            UBundleManager.DelReferenceCount(res, true);
        mNavMeshBundles.Clear();
    }
}
