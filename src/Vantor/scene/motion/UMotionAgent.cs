using System.Numerics;
using Vantor.Engine.Navigation;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// One hidden scene object carrying a navigation agent (radius 0.5, speed 6). Its position is the last one
/// set through <see cref="SetLocalTrans"/>, as its wrapper holds it; all its queries go through the agent or
/// the navigation helper. Main thread only.
/// </summary>
public class UMotionAgent
{
    public const float kRadius = 0.5f;
    public const float kSpeed = 6f;

    /// <summary>Ground-plane distance beyond which a move warps the agent instead of letting it follow.</summary>
    public const float kWarpDistance = 2f;

    public UObjectBase? mObject;
    public NavMeshAgent? mAgent;
    Vector3 mLocalTrans;

    public UMotionAgent(string name, UObjectBase? parent)
    {
        mObject = CreateHidden(name);
        mObject.SetParent(parent?.GameEntity);
        if (mObject.GameEntity is { } go)
        {
            mAgent = go.AddComponent<NavMeshAgent>();
            mAgent.radius = kRadius;
            mAgent.speed = kSpeed;
        }
    }

    /// <summary>A new scene object of that name in its wrapper (2D for 2D games), owned by the wrapper.</summary>
    internal static UObjectBase CreateHidden(string name)
    {
        var go = new SceneObject(name);
        return USystemConfig.GAMETYPE == GameTypeE.Game2D ? new UObject2D(go, true) : new UObject(go, true);
    }

    /// <summary>The level's terrain height at the point, when it lies strictly inside the level's height range.</summary>
    internal static bool ValidHeight(float x, float z, out float h)
    {
        var level = ULevel.Instance;
        h = level?.GetHeight(x, z, 1) ?? UTerrain.kNoHeight;
        return level != null && h > level.GetMinHeight() && h < level.GetMaxHeight();
    }

    bool Live => mAgent != null && !mAgent.IsDestroyed;

    public void SetSpeed(float speed)
    {
        if (Live)
            mAgent!.speed = speed;
    }

    public void SetDestination(Vector3 pos)
    {
        if (Live)
            mAgent!.SetDestination(pos);
    }

    public NavMeshAgent? GetNavMeshAgent() => mAgent;

    /// <summary>Moves the object to the point, warping the agent there first when it is more than 2 units away.</summary>
    public Vector3 SetLocalTrans(Vector3 pos)
    {
        // every agent of every moving actor writes this each frame: debug level only, and not even formed
        // (three boxed numbers and the line) when no sink would take it
        if (ULogger.mOutput != null)
            ULogger.Debug("=================>Pos:{0}   {1}   {2}", pos.X, pos.Y, pos.Z);
        if (UCoreUtil.Distance2D(mLocalTrans, pos) > kWarpDistance && Live)
            mAgent!.Warp(pos);
        mLocalTrans = pos;
        if (mObject?.GameEntity is { } go)
            go.Transform.LocalPosition = pos;
        return pos;
    }

    public Vector3 GetLocalTrans() => mLocalTrans;

    public float GetHeight() => mLocalTrans.Y;

    public bool IsOnNavMesh() => Live && mAgent!.isOnNavMesh;

    /// <summary>Re-seats an agent that is off the mesh by deactivating and reactivating its object.</summary>
    public void Reset()
    {
        if (!IsOnNavMesh())
            Toggle();
    }

    public void ForceReset()
    {
        Toggle();
        if (Live)
            mAgent!.Warp(mLocalTrans);
    }

    void Toggle()
    {
        mObject?.SetActive(false);
        mObject?.SetActive(true);
    }

    public bool CanFall() => Live && mAgent!.Warp(mLocalTrans);

    public void SetActive(bool active) => mObject?.SetActive(active);

    public bool CanMoveToByAgent(Vector3 pos, out Vector3 opos)
    {
        opos = pos;
        if (!IsOnNavMesh())
        {
            Reset();
            return false;
        }
        var hit = UNavHelper.NavMeshAgentRaycast(mAgent, pos);
        if (hit.distance < 0)
            return true;
        opos = hit.position;
        return false;
    }

    public bool CanMoveToByAgentResult(Vector3 pos)
    {
        if (!IsOnNavMesh())
        {
            Reset();
            return false;
        }
        return !UNavHelper.NavMeshAgentRaycastResult(mAgent, pos);
    }

    public bool CanMoveToByNavMesh(Vector3 pos, out Vector3 opos)
    {
        opos = pos;
        var hit = UNavHelper.NavMeshRaycast(mLocalTrans, pos);
        if (hit.distance < 0)
            return true;
        opos = hit.position;
        return false;
    }

    /// <summary>True when the point is within 0.001 of the object (ground plane), else when the agent's ray to it is free.</summary>
    public bool CanMoveToByNavMeshResult(Vector3 pos)
    {
        if (UCoreUtil.Distance2D(mLocalTrans, pos) <= 0.001f)
            return true;
        return !UNavHelper.NavMeshAgentRaycastResult(mAgent, pos);
    }

    /// <summary>The path's corners to the target (its y put on the terrain when valid), without a first corner on the object's own x and z.</summary>
    public List<Vector3> CalculatePath(Vector3 targetPos)
    {
        if (ValidHeight(targetPos.X, targetPos.Z, out float h))
            targetPos.Y = h;
        int n = UNavHelper.GetPathLength(mAgent, targetPos);
        var list = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
            list.Add(UNavHelper.NavMeshCalculatePath(i));
        if (list.Count > 0 && UCoreUtil.Equals2D(list[0], mLocalTrans))
            list.RemoveAt(0);
        return list;
    }
}
