using System.Numerics;
using Vantor.Engine.Navigation;

namespace Vantor;

/// <summary>
/// Navigation queries over all areas (rays, samples, the closest edge), one shared path with its corners, the
/// timed positions of a walk along that path, and zone obstacles cut out of the level's height map. Hit records
/// of unblocked rays carry the distance -1. Main thread only; the shared path and walk are single instances.
/// </summary>
public class UNavHelper
{
    /// <summary>A point of a timed walk and the seconds needed to come to it from the previous one (0 for the first).</summary>
    public struct LogicPos
    {
        public Vector3 pos;
        public float time;

        public LogicPos(Vector3 pos, float time)
        {
            this.pos = pos;
            this.time = time;
        }
    }

    const float kSampleDistance = 0.1f;

    public static NavMeshPath path = new();
    public static int index;
    public static List<LogicPos> mLogicPosList = [];
    public static int moveIndex;
    public static float updateTime;

    static NavMeshHit Unblocked(NavMeshHit hit)
    {
        hit.distance = -1;
        return hit;
    }

    /// <summary>The agent's straight ray towards pos; a missing agent counts as blocked where it would stand.</summary>
    public static NavMeshHit NavMeshAgentRaycast(NavMeshAgent? agent, Vector3 pos)
    {
        if (agent == null || agent.IsDestroyed)
            return new NavMeshHit { position = pos, distance = 0, hit = true };
        return agent.Raycast(pos, out var hit) ? hit : Unblocked(hit);
    }

    public static bool NavMeshAgentRaycastResult(NavMeshAgent? agent, Vector3 pos) => NavMeshAgentRaycast(agent, pos).hit;

    public static NavMeshHit NavMeshRaycast(Vector3 source, Vector3 pos) =>
        NavMesh.Raycast(source, pos, out var hit, NavMesh.AllAreas) ? hit : Unblocked(hit);

    /// <summary>True when no free straight walk exists: either end is more than 0.1 off the mesh, or the ray between them is blocked.</summary>
    public static bool NavMeshRaycastResult(Vector3 source, Vector3 pos)
    {
        if (!NavMesh.SamplePosition(source, out var from, kSampleDistance, NavMesh.AllAreas)
            || !NavMesh.SamplePosition(pos, out var to, kSampleDistance, NavMesh.AllAreas))
            return true;
        return NavMesh.Raycast(from.position, to.position, out _, NavMesh.AllAreas);
    }

    public static Vector3 NavMeshFindCloseEdge(Vector3 sourcePos) =>
        NavMesh.FindClosestEdge(sourcePos, out var hit, NavMesh.AllAreas) ? hit.position : Vector3.Zero;

    public static bool IsPositionOnNavMesh(Vector3 position, float maxDistance) =>
        NavMesh.SamplePosition(position, out _, maxDistance, NavMesh.AllAreas);

    /// <summary>The agent's path to the target into the shared path; answers its corner count.</summary>
    public static int GetPathLength(NavMeshAgent? agent, Vector3 targetPos)
    {
        if (agent == null || agent.IsDestroyed)
            path.ClearCorners();
        else
            agent.CalculatePath(targetPos, path);
        return path.CornerCount;
    }

    /// <summary>Corner <paramref name="index"/> of the shared path; the zero vector outside it.</summary>
    public static Vector3 NavMeshCalculatePath(int index) => path.GetCorner(index);

    /// <summary>Restarts the timed walk along the shared path.</summary>
    public static void NavMeshInit()
    {
        moveIndex = 0;
        updateTime = 0;
        index = 0;
        mLogicPosList.Clear();
    }

    /// <summary>Appends the positions the walk reaches within one more slice of <paramref name="time"/> at <paramref name="speed"/>.</summary>
    public static void NavMeshLogicPos(float speed, float time)
    {
        while (true)
        {
            int count = path.CornerCount;
            if (count == 0 || index >= count - 1)
                return;
            Vector3 start;
            if (mLogicPosList.Count == 0)
            {
                start = path.GetCorner(index);
                mLogicPosList.Add(new LogicPos(start, 0));
            }
            else
                start = mLogicPosList[^1].pos;
            var next = path.GetCorner(index + 1);
            float dist = Vector3.Distance(start, next);
            if (dist < speed * time)
            {
                mLogicPosList.Add(new LogicPos(next, dist / speed));
                index++;
                time -= dist / speed;
                continue;
            }
            mLogicPosList.Add(new LogicPos(Vector3.Lerp(start, next, SliceFraction(dist, speed, time)), time >= 0 ? time : 0));
            return;
        }
    }

    /// <summary>
    /// How far along a leg of <paramref name="dist"/> a slice of <paramref name="time"/> at <paramref name="speed"/>
    /// gets, in [0, 1]: a leg of no length is already done, no speed or no time gets nowhere (never 0 / 0).
    /// </summary>
    static float SliceFraction(float dist, float speed, float time)
    {
        if (!(dist > 0))
            return 1f;
        if (!(speed > 0) || !(time > 0))
            return 0f;
        float f = time / (dist / speed);
        return f < 1f ? f : 1f;
    }

    /// <summary>
    /// Where the walk stands <paramref name="time"/> seconds after its start. Past the last timed position the
    /// answer is that last position (the walker stays where it got to); without timed positions, the zero vector.
    /// </summary>
    public static Vector3 NavMeshResultPos(float time)
    {
        while (true)
        {
            if (mLogicPosList.Count == 0)
                return Vector3.Zero;
            if (moveIndex >= mLogicPosList.Count - 1)
                return mLogicPosList[^1].pos;
            float t = time - updateTime;
            var next = mLogicPosList[moveIndex + 1];
            // a time that is no number stays at the entry reached: it would never pass one
            if (float.IsNaN(t))
                return mLogicPosList[moveIndex].pos;
            if (t <= next.time)
            {
                float f = next.time > 0 ? Math.Clamp(t / next.time, 0f, 1f) : 1f;
                return Vector3.Lerp(mLogicPosList[moveIndex].pos, next.pos, f);
            }
            moveIndex++;
            updateTime += next.time;
        }
    }

    /// <summary>Cuts the polygon (ground plane) out of the level's height map; <see cref="UNavObstacle.Destroy"/> puts it back.</summary>
    public static UNavObstacle NavMeshBuildZoneObstacle(Vector3[]? polygons)
    {
        var terrain = ULevel.Instance?.GetHeightMap();
        var grid = terrain?.HeightData;
        if (terrain == null || grid == null)
            return new UNavObstacle();
        var cells = new List<Vector3>();
        polygons ??= [];
        for (int ix = 0; ix < grid.GetLength(0); ix++)
        {
            for (int iz = 0; iz < grid.GetLength(1); iz++)
            {
                if (!UMathFunc.CheckInTheArea(terrain.GetPosition(ix, iz), polygons))
                    continue;
                cells.Add(new Vector3(ix, grid[ix, iz], iz));
                grid[ix, iz] = UTerrain.kNoHeight;
            }
        }
        return new UNavObstacle(terrain, [.. cells]);
    }

    public static UNavObstacle NavMeshBuildZoneObstacle(UVertices? polygons) => NavMeshBuildZoneObstacle(polygons?.ToArray());
}
