using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Flies its object straight ahead along its own forward axis with a speed that decays to a floor, until it has
/// covered <see cref="mDistance"/>; then holds it there in the world. Enable and disable both reset it to its
/// start pose, and the first frame after a reset does not move.
/// </summary>
public class UEff_TransformMotion : Behaviour
{
    public float mDistance = 30f;
    public float mSpeed = 1f;
    public float mDampeen;
    public float mMinSpeed = 1f;
    public float mTimeDelay;
    public Vector3 mStartPositionLocal;
    public Transform? mTrans;
    public Vector3 mOldPos;
    public bool mIsOutDistance;
    public Quaternion mStartQuaternion = Quaternion.Identity;
    public float mCurrentSpeed;
    public float mCurrentDelay;
    public bool mIsInitialized;
    public bool mDropFirstFrame;

    protected override void OnBegin()
    {
        mTrans = Transform;
        mStartQuaternion = mTrans.Rotation;
        mStartPositionLocal = mTrans.LocalPosition;
        mOldPos = StartWorld();
        Initialize();
        mIsInitialized = true;
    }

    protected override void OnEnable()
    {
        if (mIsInitialized)
            Initialize();
    }

    protected override void OnDisable()
    {
        if (mIsInitialized)
            Initialize();
    }

    // where the start position lies in the world: through the parent, so that a start off the parent's origin
    // does not jump by its own offset on the first move
    Vector3 StartWorld() =>
        mTrans!.Parent is { } parent ? Vector3.Transform(mStartPositionLocal, parent.WorldMatrix) : mStartPositionLocal;

    /// <summary>Back to the start pose and speed; the next frame does not move.</summary>
    public void Initialize()
    {
        if (!mTrans.IsAlive())
            return;
        mIsOutDistance = false;
        mCurrentSpeed = mSpeed;
        mCurrentDelay = 0;
        mStartQuaternion = mTrans!.Rotation;
        mTrans.LocalPosition = mStartPositionLocal;
        mOldPos = StartWorld();
        mDropFirstFrame = true;
    }

    protected override void OnFrame()
    {
        if (mDropFirstFrame)
        {
            mDropFirstFrame = false;
            return;
        }
        UpdateWorldPosition();
    }

    /// <summary>One frame of flight.</summary>
    public void UpdateWorldPosition()
    {
        if (!mTrans.IsAlive())
            return;
        float dt = UEffShared.FrameTime(this);
        mCurrentDelay += dt;
        if (mCurrentDelay < mTimeDelay)
            return;
        var step = Vector3.Zero;
        var worldStep = Vector3.Zero;
        if (!mIsOutDistance)
        {
            // the floor is tested first: a floor above the start speed wins
            mCurrentSpeed -= mSpeed * mDampeen * dt;
            if (mCurrentSpeed < mMinSpeed)
                mCurrentSpeed = mMinSpeed;
            else if (mCurrentSpeed > mSpeed)
                mCurrentSpeed = mSpeed;
            var s = Vector3.UnitZ * mCurrentSpeed * dt;
            step = Vector3.Transform(s, mTrans!.LocalRotation);
            worldStep = Vector3.Transform(s, mStartQuaternion);
        }
        var t = mTrans!;
        if (!mIsOutDistance && (t.LocalPosition + step - mStartPositionLocal).Length() > mDistance)
        {
            mIsOutDistance = true;
            t.LocalPosition = mStartPositionLocal + Vector3.Transform(Vector3.UnitZ, t.LocalRotation) * mDistance;
            mOldPos = t.Position;
            return;
        }
        t.Position = mOldPos + worldStep;
        mOldPos = t.Position;
    }
}
