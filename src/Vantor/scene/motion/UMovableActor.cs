using System.Numerics;

namespace Vantor;

/// <summary>
/// The actor that moves by itself: a move speed for whoever steers it, the last velocity it was given, the move
/// and face directions worked out from that velocity while it moves, flying and landing flags, and an optional
/// <see cref="UMotion"/> that keeps it on the walkable ground. It never changes its own position.
/// </summary>
public class UMovableActor : UActor
{
    protected float mMoveSpeed;
    protected bool mIsMoving;
    protected bool mIsFlying;
    protected bool mIsLanding = true;
    protected Vector3 mMoveVel = Vector3.Zero;
    protected Vector3 mMoveDir = Vector3.Zero;
    protected Vector3 mFaceDir = Vector3.Zero;
    protected UMotion? mMotion;

    /// <summary>An actor of no registry, the zero identity and every group.</summary>
    public UMovableActor() : this(null, default, -1L)
    {
    }

    public UMovableActor(UActorMgr? actorMgr, SActorGUID guid, long group) : base(actorMgr, guid, group)
    {
    }

    /// <summary>Not used by the actor itself: the speed its steering code moves it at.</summary>
    public float MoveSpeed
    {
        get => mMoveSpeed;
        set => mMoveSpeed = value;
    }

    /// <summary>The motion between <c>EnableMotion(true)</c> and <c>EnableMotion(false)</c>; none otherwise.</summary>
    public UMotion? Motion => mMotion;

    /// <summary>True makes a motion (without its agents until its <see cref="UMotion.OnInit"/>); false destroys its hidden objects and drops it.</summary>
    public void EnableMotion(bool enable)
    {
        if (enable)
        {
            mMotion ??= new UMotion(this);
            return;
        }
        if (mMotion == null)
            return;
        mMotion.mObject?.Destroy();
        mMotion.mObject = null;
        mMotion = null;
    }

    internal override void Update(float dTime)
    {
        bool first = mCurrentFrame != UCore.CurrentFrame;
        base.Update(dTime);
        if (first && mIsMoving && !IsDestroy)
            Turn();
    }

    /// <summary>Stores the flying flag; while moving also the velocity, and turns the actor along it at once.</summary>
    public void Move(Vector3 vel, bool flying)
    {
        mIsFlying = flying;
        if (!mIsMoving)
            return;
        mMoveVel = vel;
        Turn();
    }

    void Turn()
    {
        mMoveDir = CalcMoveDir(mMoveVel.X, mMoveVel.Y, mMoveVel.Z, !mIsFlying);
        mFaceDir = CalcFaceDir(mMoveDir.X, mMoveDir.Z);
        SetLocalEuler(mFaceDir);
    }

    public void StartMove() => mIsMoving = true;

    public void StopMove() => mIsMoving = false;

    public bool IsMoving() => mIsMoving;

    public bool IsFlying() => mIsFlying;

    public bool IsLanding() => mIsLanding;

    public void Flying(bool flying) => mIsFlying = flying;

    public void Landing(bool landing) => mIsLanding = landing;

    public Vector3 GetMoveDir() => mMoveDir;

    public Vector3 GetFaceDir() => mFaceDir;

    /// <summary>Ends the actor and its motion: the motion's hidden objects outlive scene loads and would stay for good.</summary>
    public override void Destroy()
    {
        if (!IsDestroy)
            EnableMotion(false);
        base.Destroy();
    }
}
