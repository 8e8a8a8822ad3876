using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Turns its object about its own axes for a life time (for ever when it is 0.0001 or less); each enable starts again from the first frame's rotation.</summary>
public class UEff_RotateAround : Behaviour
{
    const float kForever = 0.0001f;

    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 mRotateVector = new(0, 0, 1);
    public float mLifeTime = 1f;
    public Transform? mTrans;
    public float mCurrentTime;
    public Quaternion mRotation = Quaternion.Identity;

    bool mStarted;

    protected override void OnBegin()
    {
        mTrans = Transform;
        mRotation = mTrans.Rotation;
        mStarted = true;
    }

    protected override void OnEnable()
    {
        mCurrentTime = 0;
        if (mStarted && mTrans.IsAlive())
            mTrans!.Rotation = mRotation;
    }

    protected override void OnFrame()
    {
        if (!mTrans.IsAlive() || (mCurrentTime >= mLifeTime && mLifeTime > kForever))
            return;
        float dt = UEffShared.FrameTime(this);
        mCurrentTime += dt;
        mTrans!.LocalRotation *= Rotations.FromEuler(mRotateVector * dt);
    }
}
