using System.Numerics;

namespace Vantor.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,

    /// <summary>The target cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial = 1,

    /// <summary>No path: the start or the target is off the mesh.</summary>
    PathInvalid = 2,
}

/// <summary>
/// A computed path: its corners from the start to the end point, and how well it reaches the target. Its array
/// of corners is kept and refilled by the next query into it.
/// </summary>
public sealed class NavMeshPath
{
    Vector3[] mCorners = [];
    int mCount;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => mCorners.AsSpan(0, mCount).ToArray();

    public int CornerCount => mCount;

    /// <summary>Corner <paramref name="index"/>; the zero vector outside the corners.</summary>
    public Vector3 GetCorner(int index) => (uint)index < (uint)mCount ? mCorners[index] : Vector3.Zero;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; answers how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, mCount);
        Array.Copy(mCorners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        mCount = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(ReadOnlySpan<Vector3> corners, NavMeshPathStatus s)
    {
        if (mCorners.Length < corners.Length)
            mCorners = new Vector3[Math.Max(corners.Length, 2 * mCorners.Length)];
        corners.CopyTo(mCorners);
        mCount = corners.Length;
        status = s;
    }

    /// <summary>The first <paramref name="count"/> corners of the list.</summary>
    internal void Set(List<Vector3> corners, int count, NavMeshPathStatus s) =>
        Set(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners)[..count], s);
}
