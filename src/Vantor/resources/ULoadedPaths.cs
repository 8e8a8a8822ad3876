using System.Diagnostics.CodeAnalysis;
using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>
/// The rules both loaders keep for the paths they register by asset instance id, and the guard on their
/// walks along dependency lists, so a release and a development build count references the same way.
/// </summary>
internal static class ULoadedPaths
{
    internal const int kMaxDepth = 256;

    /// <summary>The path registered for a resource's asset id.</summary>
    internal static bool TryGet(Dictionary<int, string> paths, IResource? res, [NotNullWhen(true)] out string? path)
    {
        path = null;
        return res != null && paths.TryGetValue(res.InstanceID, out path);
    }

    /// <summary>The path registered for a live asset; a destroyed one has none.</summary>
    internal static bool TryGet(Dictionary<int, string> paths, AssetObject? res, [NotNullWhen(true)] out string? path)
    {
        path = null;
        return res is { IsAlive: true } && paths.TryGetValue(res.InstanceID, out path);
    }

    /// <summary>Registers a main resource's asset id under the path when absent; an empty one (id -1) never is.</summary>
    internal static void RegisterMain(Dictionary<int, string> paths, IResource r, string path)
    {
        if (r.IsMain && r.InstanceID != -1)
            paths.TryAdd(r.InstanceID, path);
    }

    /// <summary>The registration when a creation reports: a second path for the same asset is an error.</summary>
    internal static void RegisterCreated(Dictionary<int, string> paths, IResource r, string path)
    {
        if (!r.IsMain || r.InstanceID == -1)
            return;
        if (paths.TryGetValue(r.InstanceID, out var present))
            ULogger.Error("contains key {0}, {1} exist path {2}", r.InstanceID, path, present);
        else
            paths.Add(r.InstanceID, path);
    }

    /// <summary>Whether a walk along dependency lists may go on at this depth; deeper nesting is logged and stopped.</summary>
    internal static bool DepthOk(string path, int depth)
    {
        if (depth <= kMaxDepth)
            return true;
        ULogger.Error("dependency lists of {0} nest deeper than {1}; stopped", path, kMaxDepth);
        return false;
    }
}
