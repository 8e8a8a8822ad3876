using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;

namespace Vantor;

/// <summary>
/// Navigation data carried by bundles. Each recorded bundle is held, with its deep dependencies, until
/// <see cref="Reset"/>; <see cref="Build"/> (after a scene has loaded) puts the data into the navigation mesh.
/// </summary>
public static class UNavMeshManager
{
    public struct SNavMeshData
    {
        public IResource mRes;
        public NavMeshData mData;
    }

    static readonly List<SNavMeshData> mData = new(5);
    static readonly List<NavMeshDataInstance> mDataInstances = [];

    /// <summary>Navigation data recorded and not yet reset, in the order added.</summary>
    public static IReadOnlyList<NavMeshData> NavMeshes => mData.ConvertAll(static d => d.mData);

    /// <summary>The instances the builds added and the resets have not removed.</summary>
    public static int InstanceCount => mDataInstances.Count;

    public static void Add(IResource? res, NavMeshData? data)
    {
        if (res == null || data == null)
            return;
        UBundleManager.AddReferenceCount(res);
        mData.Add(new SNavMeshData { mRes = res, mData = data });
    }

    /// <summary>Adds every recorded data to the navigation mesh, again on every call; refused data is logged and skipped.</summary>
    public static void Build()
    {
        foreach (var d in mData)
        {
            var handle = NavMesh.AddNavMeshData(d.mData);
            if (handle.valid)
                mDataInstances.Add(handle);
            else
                ULogger.Error("navigation data of {0} was refused", d.mRes.RelativePath ?? d.mData.Name);
        }
    }

    /// <summary>
    /// Removes the instances the builds added, then drops the references <see cref="Add"/> took, the bundle's
    /// own among them (holding it would keep every scene's navigation bundle loaded for good).
    /// </summary>
    public static void Reset()
    {
        foreach (var h in mDataInstances)
            NavMesh.RemoveNavMeshData(h);
        mDataInstances.Clear();
        foreach (var d in mData)
            UBundleManager.DelReferenceCount(d.mRes, true);
        mData.Clear();
    }
}
