using System.Numerics;

namespace Vantor.Engine.Navigation;

public static partial class NavMesh
{
    static readonly NavPathSearch sSearch = new();
    static readonly List<Vector3> sCorners = [];
    static int[] sReached = [];
    static int[] sQueue = [];
    static int sReachStamp;

    /// <summary>
    /// The shortest path in the ground plane from the source to the target over the triangles of the mask,
    /// bending only at corners of the boundary (<see cref="NavPathSearch"/>). A source or target off the mesh
    /// gives an empty invalid path; a target the source cannot reach gives a partial path to the reachable point
    /// nearest to it. True when the path has corners.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Locate(sourcePosition, areaMask, out var start, out var from) || !Locate(targetPosition, areaMask, out var goal, out var to))
            return false;
        var status = NavMeshPathStatus.PathComplete;
        if (start != goal && !Reaches(start, goal, areaMask))
        {
            goal = NearestReached(start, targetPosition, areaMask, out to);
            status = NavMeshPathStatus.PathPartial;
        }
        if (start == goal)
        {
            path.Set([from, to], status);
            return true;
        }
        if (!sSearch.Find(start.Surface, areaMask, start.Index, from, goal.Index, to, sCorners))
        {
            // only a mesh past the search's bound gets here
            path.Set([from], NavMeshPathStatus.PathPartial);
            return true;
        }
        int kept = 1;
        for (int i = 1; i < sCorners.Count; i++)
            if (!Same(sCorners[kept - 1], sCorners[i]))
                sCorners[kept++] = sCorners[i];
        path.Set(sCorners, kept, status);
        return true;
    }

    /// <summary>Whether links over triangles of the mask join the two triangles.</summary>
    static bool Reaches(PolyRef from, PolyRef to, int mask)
    {
        var s = from.Surface;
        if (to.Surface != s || s.Component[from.Index] != s.Component[to.Index])
            return false;
        // every area of the data in the mask: the sets made when it was added answer
        if ((s.AreaBits & ~mask) == 0)
            return true;
        Flood(from, mask, out _);
        return sReached[to.Index] == sReachStamp;
    }

    /// <summary>The triangles links over the mask join to the start, in sQueue[..count]; sReached marks them.</summary>
    static void Flood(PolyRef from, int mask, out int count)
    {
        var polys = from.Surface.Polys;
        if (sReached.Length < polys.Length)
        {
            sReached = new int[polys.Length];
            sQueue = new int[polys.Length];
        }
        if (++sReachStamp == int.MaxValue)
        {
            Array.Clear(sReached);
            sReachStamp = 1;
        }
        count = 0;
        sQueue[count++] = from.Index;
        sReached[from.Index] = sReachStamp;
        for (int head = 0; head < count; head++)
            foreach (var l in polys[sQueue[head]].Links)
            {
                if (sReached[l.To] == sReachStamp || !Allowed(mask, polys[l.To]))
                    continue;
                sReached[l.To] = sReachStamp;
                sQueue[count++] = l.To;
            }
    }

    /// <summary>The triangle reachable from the start with the point nearest (3D) to the target on it; of equals the first.</summary>
    static PolyRef NearestReached(PolyRef from, Vector3 target, int mask, out Vector3 point)
    {
        var s = from.Surface;
        ReadOnlySpan<int> reached;
        if ((s.AreaBits & ~mask) == 0)
        {
            int c = s.Component[from.Index];
            reached = s.ComponentMembers.AsSpan(s.ComponentStart[c], s.ComponentStart[c + 1] - s.ComponentStart[c]);
        }
        else
        {
            Flood(from, mask, out int count);
            reached = sQueue.AsSpan(0, count);
        }
        int best = from.Index;
        float bestD = float.PositiveInfinity;
        point = NavSurface.ClosestPoint(s.Polys[best], target);
        foreach (int i in reached)
        {
            var c = NavSurface.ClosestPoint(s.Polys[i], target);
            float d = Vector3.Distance(c, target);
            if (d < bestD || (d == bestD && i < best))
            {
                bestD = d;
                best = i;
                point = c;
            }
        }
        return new PolyRef(s, best);
    }

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;
}
