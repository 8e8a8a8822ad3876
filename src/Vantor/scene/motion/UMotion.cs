using System.Numerics;

namespace Vantor;

/// <summary>
/// Keeps a movable actor on the walkable ground: a hidden container "w5n_motion" (kept across scene loads) with a
/// height agent that follows the actor's ground position and a position agent placed at points to test them.
/// It computes paths (one point while flying, the height agent's navigation path on foot) and steps a position
/// along the path by speed and time; the caller applies what the step answers. Until <see cref="OnInit"/> runs
/// it has no agents and every query takes its fallback. Main thread only (the navigation path is shared).
/// </summary>
public class UMotion
{
    /// <summary>True lets <see cref="CalculatePath"/> take the flying shortcut.</summary>
    public delegate bool SceneCheck();

    public const string kContainerName = "w5n_motion";
    public const string kHeightAgentName = "HeightAgent";
    public const string kPositionAgentName = "PositionAgent";

    // beyond this the height agent is put back under the actor after a scene load
    const float kReplaceDistance = 10f;
    const int kChecksBeforeReset = 10;
    const int kChecksPerRound = 60;
    const float kSampleDistance = 0.1f;

    public UObjectBase? mObject;
    public UMovableActor? mActor;
    public float mSpeed = 5f;
    public bool mActorEnter;
    public int mCheckCount;
    public bool mLoadingScene;
    public UMotionAgent? mHeightAgent;
    public UMotionAgent? mPosAgent;
    public Vector3 mLocalTrans = Vector3.Zero;
    public Vector3 mCurrentPos = Vector3.Zero;
    public bool mIsMove;
    // a walk starts at the path's first waypoint: the first corner on the agent's own spot is already gone
    public int mMoveIndex;
    public List<Vector3> mPath = [];

    public UMotion(UActor? actor) => mActor = actor as UMovableActor;

    Vector3 ActorPos => mActor?.LocalTrans ?? Vector3.Zero;

    bool ActorFlying => mActor?.IsFlying() ?? false;

    /// <summary>Builds the container and both agents at the actor's ground point; false when they exist already. The argument is not used.</summary>
    public bool OnInit(UObjectBase? go)
    {
        if (mObject != null)
            return false;
        mObject = UMotionAgent.CreateHidden(kContainerName);
        mObject.DontDestroyOnLoad();
        mHeightAgent = new UMotionAgent(kHeightAgentName, mObject);
        mHeightAgent.SetSpeed(mSpeed);
        mPosAgent = new UMotionAgent(kPositionAgentName, mObject);
        var pos = ActorPos;
        // the lowest float marks a missing height: the agents keep the actor's own height then
        if (UMotionAgent.ValidHeight(pos.X, pos.Z, out float h))
            pos.Y = h;
        mHeightAgent.SetLocalTrans(pos);
        mPosAgent.SetLocalTrans(pos);
        mLocalTrans = pos;
        return true;
    }

    /// <summary>Destroys the hidden objects; the queries take their fallbacks afterwards.</summary>
    public void OnDestroy()
    {
        mObject?.Destroy();
        mObject = null;
        mHeightAgent = null;
        mPosAgent = null;
    }

    public void Reset()
    {
        mHeightAgent?.Reset();
        mPosAgent?.Reset();
    }

    public void SetActive(bool active)
    {
        mHeightAgent?.SetActive(active);
        mPosAgent?.SetActive(active);
    }

    /// <summary>Puts the height agent back on the last ground position given to it.</summary>
    public void Update(float dt) => mHeightAgent?.SetLocalTrans(mLocalTrans);

    /// <summary>The height agent's height, else the terrain height under the actor (the lowest float where there is none).</summary>
    public float GetHeight()
    {
        if (mHeightAgent != null)
            return mHeightAgent.GetHeight();
        var p = ActorPos;
        return ULevel.Instance?.GetHeight(p.X, p.Z, 1) ?? UTerrain.kNoHeight;
    }

    /// <summary>Whether the point lies on the navigation mesh, tested with the position agent.</summary>
    public bool CanReach(Vector3 pos)
    {
        if (mPosAgent == null)
            return false;
        mPosAgent.Reset();
        mPosAgent.SetLocalTrans(pos);
        return mPosAgent.IsOnNavMesh();
    }

    public bool CanMoveTo(Vector3 pos) => mHeightAgent != null && mHeightAgent.CanMoveToByNavMeshResult(pos);

    /// <summary>Whether the height agent's ray to the point (on the terrain where it has a height) is free.</summary>
    public bool CanMoveToWithHitPos(Vector3 pos)
    {
        if (mHeightAgent == null)
            return false;
        float y = UMotionAgent.ValidHeight(pos.X, pos.Z, out float h) ? h : mHeightAgent.GetHeight();
        return mHeightAgent.CanMoveToByAgent(new Vector3(pos.X, y, pos.Z), out _);
    }

    public bool CanMove()
    {
        if (IsOnNavMesh())
            return true;
        mHeightAgent?.Reset();
        return IsOnNavMesh();
    }

    /// <summary>The height agent is on the mesh, or is after a reset, or the mesh lies within 0.1 of its last ground position.</summary>
    public bool IsOnNavMesh()
    {
        if (mHeightAgent == null)
            return false;
        if (mHeightAgent.IsOnNavMesh())
            return true;
        Reset();
        if (mHeightAgent.IsOnNavMesh())
            return true;
        return UNavHelper.IsPositionOnNavMesh(mLocalTrans, kSampleDistance);
    }

    /// <summary>The point on the terrain, with the height agent moved there; the point unchanged where there is no valid height or agent.</summary>
    public Vector3 SetLocalTrans(Vector3 pos)
    {
        if (mHeightAgent == null || !UMotionAgent.ValidHeight(pos.X, pos.Z, out float h))
            return pos;
        mLocalTrans = new Vector3(pos.X, h, pos.Z);
        mHeightAgent.SetLocalTrans(mLocalTrans);
        return mLocalTrans;
    }

    public Vector3 GetLocalTrans() => mHeightAgent?.GetLocalTrans() ?? Vector3.Zero;

    /// <summary>Called by the motion's owner again and again; an agent off the mesh for more than 10 checks is reset, and the count starts over after 60.</summary>
    public void PositionCheck()
    {
        if (mLoadingScene || !mActorEnter || IsOnNavMesh())
            return;
        mCheckCount++;
        if (mHeightAgent != null && mCheckCount > kChecksBeforeReset)
            mHeightAgent.Reset();
        if (mCheckCount > kChecksPerRound)
            mCheckCount = 0;
    }

    /// <summary>After a scene load: puts the height agent back under the actor when it is more than 10 units away, then re-seats both agents.</summary>
    public void OnSceneLoaded()
    {
        if (mActor != null && mObject != null && Vector3.Distance(GetLocalTrans(), ActorPos) > kReplaceDistance)
        {
            var p = ActorPos;
            SetLocalTrans(new Vector3(p.X, ULevel.Instance?.GetHeight(p.X, p.Z, 1) ?? UTerrain.kNoHeight, p.Z));
        }
        Reset();
        mLoadingScene = false;
    }

    public void SyncEnter()
    {
        mLoadingScene = true;
        mActorEnter = false;
    }

    public void SyncNearbyPlayerEnter() => mActorEnter = true;

    public void SetSpeed(float speed)
    {
        mSpeed = speed;
        mHeightAgent?.SetSpeed(speed);
    }

    /// <summary>Where a straight walk from the height agent towards the target stops on the mesh; the target when nothing blocks it.</summary>
    public Vector3 Wrap(Vector3 target)
    {
        var hit = UNavHelper.NavMeshRaycast(GetLocalTrans(), target);
        return hit.hit ? hit.position : target;
    }

    public bool IsOnHeightMap(Vector3 pos) => UMotionAgent.ValidHeight(pos.X, pos.Z, out _);

    public bool TryFlyMove(Vector3 pos) => IsOnHeightMap(pos);

    /// <summary>
    /// A new path to the point: one waypoint while flying and not landing (when the check allows it and the point
    /// has a valid height), else the height agent's navigation path. A new path is walked from its first waypoint.
    /// </summary>
    public bool CalculatePath(Vector3 pos, SceneCheck? sceneCheck)
    {
        bool allowed;
        try
        {
            allowed = sceneCheck == null || sceneCheck();
        }
        catch (Exception e)
        {
            ULogger.Error("motion scene check failed: {0}", e.Message);
            allowed = false;
        }
        if (allowed && mActor != null && mActor.IsFlying() && !mActor.IsLanding())
        {
            if (!IsOnHeightMap(pos))
                return false;
            mPath = [pos];
            mMoveIndex = 0;
            return true;
        }
        if (mHeightAgent == null)
            return false;
        mPath = mHeightAgent.CalculatePath(pos);
        mMoveIndex = 0;
        if (mPath.Count > 0)
            mCurrentPos = ActorPos;
        return true;
    }

    public Vector3[] GetPath() => [.. mPath];

    public Vector3 GetResultPos() => mCurrentPos;

    public bool GetIsOnFinding() => mIsMove;

    /// <summary>Rewinds the walk to the path's first waypoint; the path itself stays.</summary>
    public void Stop()
    {
        mIsMove = false;
        mMoveIndex = 0;
        mCurrentPos = Vector3.Zero;
    }

    /// <summary>
    /// One step of <paramref name="speed"/> x <paramref name="time"/> along the path from the actor's position,
    /// passing waypoints as it reaches them (the height stays the current point's: no vertical interpolation).
    /// At the end of the path the answer is the last waypoint (at the actor's own height while flying); with no
    /// path it is the actor's position. The actor is not moved.
    /// </summary>
    public Vector3 NavMeshResultPos(float speed, float time)
    {
        if (mMoveIndex >= mPath.Count)
            return PathEnd();
        var current = ActorPos;
        float remaining = speed * time;
        while (true)
        {
            var waypoint = mPath[mMoveIndex];
            float d = UCoreUtil.Distance2D(current, waypoint);
            if (remaining <= d)
            {
                if (d <= 0)
                    return current;
                var delta = waypoint - current;
                delta.Y = 0;
                return current + Vector3.Normalize(delta) * remaining;
            }
            mMoveIndex++;
            if (mMoveIndex >= mPath.Count)
                return PathEnd();
            current = waypoint with { Y = ActorFlying ? ActorPos.Y : waypoint.Y };
            remaining -= d;
        }
    }

    Vector3 PathEnd()
    {
        if (mPath.Count == 0)
            return ActorPos;
        var last = mPath[^1];
        return ActorFlying ? last with { Y = ActorPos.Y } : last;
    }
}
