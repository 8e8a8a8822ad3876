using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Navigation;

/// <summary>
/// A walker on the navigation mesh. When it becomes active it is seated on the nearest mesh point (within
/// <see cref="kSeatDistance"/>) and moves its object there; while it has a destination it steers along its
/// path at <see cref="speed"/> every frame and places its object on the path. Moved from outside, it follows
/// its object over the surface (stopping at the boundary) the next time it is asked anything or steps.
/// Disabling or deactivating takes it off the mesh; so does removing the data it stands on.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far from the mesh an agent may start and still be seated.</summary>
    public const float kSeatDistance = 5f;

    bool mOnMesh;
    int mSurfaceId;
    Vector3 mPosition;
    Vector3 mLastObjectPos;
    NavMeshPath mPath = new();
    int mCorner;
    bool mHasPath;

    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public float speed { get; set; } = 3.5f;
    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Distance from the destination at which steering stops.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Pauses the steering without dropping the path.</summary>
    public bool isStopped { get; set; }

    public Vector3 destination { get; private set; }

    public bool hasPath => mHasPath;

    public NavMeshPath path => mPath;

    /// <summary>Where the agent stands on the mesh.</summary>
    public Vector3 nextPosition
    {
        get
        {
            Follow();
            return mPosition;
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            Follow();
            return mOnMesh;
        }
    }

    /// <summary>Ground-plane distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!mHasPath)
                return 0;
            float d = 0;
            var p = mPosition;
            for (int i = mCorner; i < mPath.CornerCount; i++)
            {
                var c = mPath.GetCorner(i);
                d += Flat(p, c);
                p = c;
            }
            return d;
        }
    }

    protected override void OnEnable() => Seat(Transform.Position);

    protected override void OnDisable()
    {
        mOnMesh = false;
        ResetPath();
    }

    /// <summary>Places the agent on the mesh at the point; false (and off the mesh) when the point is not on it.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!IsActiveAndEnabled || !NavMesh.Locate(position, areaMask, out var poly, out var at))
        {
            mOnMesh = false;
            return false;
        }
        Place(poly.Surface.Id, at);
        return true;
    }

    /// <summary>A surface ray from the agent's position towards the target (see <see cref="NavMesh.Raycast"/>).</summary>
    public bool Raycast(Vector3 targetPosition, out NavMeshHit hit)
    {
        Follow();
        if (!mOnMesh)
        {
            hit = new NavMeshHit { position = mPosition, hit = true };
            return true;
        }
        return NavMesh.Raycast(mPosition, targetPosition, out hit, areaMask);
    }

    /// <summary>Computes a path from the agent's position into <paramref name="result"/>; false when no path exists.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Follow();
        if (!mOnMesh)
        {
            result.ClearCorners();
            return false;
        }
        return NavMesh.CalculatePath(mPosition, targetPosition, areaMask, result);
    }

    /// <summary>Computes a path to the target and starts steering along it; false when no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var p = new NavMeshPath();
        if (!CalculatePath(target, p))
        {
            ResetPath();
            return false;
        }
        mPath = p;
        mCorner = 1;
        mHasPath = true;
        return true;
    }

    public void ResetPath()
    {
        mHasPath = false;
        mCorner = 0;
        // a moved agent resets every frame: an empty path is kept rather than made again
        if (mPath.CornerCount > 0 || mPath.status != NavMeshPathStatus.PathInvalid)
            mPath = new NavMeshPath();
    }

    protected override void OnFrame()
    {
        Follow();
        if (!mOnMesh || !mHasPath || isStopped)
            return;
        float step = speed * Host.Time.DeltaTime;
        while (step > 0 && mCorner < mPath.CornerCount)
        {
            var c = mPath.GetCorner(mCorner);
            float d = Flat(mPosition, c);
            if (d <= step)
            {
                mPosition = c;
                step -= d;
                mCorner++;
                continue;
            }
            mPosition = Vector3.Lerp(mPosition, c, step / d);
            step = 0;
        }
        if (mCorner >= mPath.CornerCount || remainingDistance <= stoppingDistance)
            mHasPath = false;
        WriteObject();
    }

    void Seat(Vector3 near)
    {
        if (NavMesh.Locate(near, areaMask, out var poly, out var at))
            Place(poly.Surface.Id, at);
        else if (NavMesh.SamplePosition(near, out var hit, kSeatDistance, areaMask) && NavMesh.Locate(hit.position, areaMask, out poly, out at))
            Place(poly.Surface.Id, at);
        else
            mOnMesh = false;
    }

    void Place(int surfaceId, Vector3 at)
    {
        mSurfaceId = surfaceId;
        mPosition = at;
        mOnMesh = true;
        WriteObject();
    }

    void WriteObject()
    {
        Transform.Position = mPosition;
        mLastObjectPos = Transform.Position;
    }

    // The object was moved from outside: walk there over the surface, stopping at the boundary.
    void Follow()
    {
        if (mOnMesh && !NavMesh.IsAlive(mSurfaceId))
        {
            mOnMesh = false;
            ResetPath();
        }
        if (!mOnMesh || IsDestroyed)
            return;
        var now = Transform.Position;
        if (now == mLastObjectPos)
            return;
        mLastObjectPos = now;
        ResetPath();
        NavMesh.Raycast(mPosition, now, out var hit, areaMask);
        if (NavMesh.Locate(hit.position, areaMask, out var poly, out var at))
        {
            mSurfaceId = poly.Surface.Id;
            mPosition = at;
        }
    }

    static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
