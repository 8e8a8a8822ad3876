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

/// <summary>A computed path: its corners from the start to the end point, and how well it reaches the target.</summary>
public sealed class NavMeshPath
{
    Vector3[] mCorners = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => (Vector3[])mCorners.Clone();

    public int CornerCount => mCorners.Length;

    /// <summary>Corner <paramref name="index"/>; the zero vector outside the corners.</summary>
    public Vector3 GetCorner(int index) => (uint)index < (uint)mCorners.Length ? mCorners[index] : Vector3.Zero;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; answers how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, mCorners.Length);
        Array.Copy(mCorners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        mCorners = [];
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(Vector3[] corners, NavMeshPathStatus s)
    {
        mCorners = corners;
        status = s;
    }
}
