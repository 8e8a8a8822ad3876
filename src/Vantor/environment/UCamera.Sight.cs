using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor;

// The lock-sight modes, the orbit step and the script operations that set them up.
public partial class UCamera
{
    const float kAngleEpsilon = 0.05f;

    /// <summary>
    /// The damped approach of <paramref name="current"/> to <paramref name="target"/> over the smoothing time
    /// <paramref name="smoothTime"/>, carrying <paramref name="velocity"/> from frame to frame; never overshoots.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(smoothTime, 0.0001f);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float d = current - target;
        float m = (velocity + omega * d) * deltaTime;
        velocity = (velocity - omega * m) * k;
        float result = target + (d + m) * k;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>
    /// Brings an angle into a range: <see cref="EAngleWrapMode.eAWM_Clamp"/> folds it into [-360, 360] by whole
    /// turns and clamps it, <see cref="EAngleWrapMode.eAWM_Repeat"/> adds or takes whole turns until it lies in
    /// [min, max]; any other mode leaves it.
    /// </summary>
    internal static float ClampAngle(float angle, float min, float max, EAngleWrapMode mode)
    {
        switch (mode)
        {
            case EAngleWrapMode.eAWM_Clamp:
                if (float.IsFinite(angle))
                {
                    // whole turns by one remainder: below −360 into [−360, 0), above 360 into (0, 360]
                    if (angle < -360f)
                    {
                        angle %= 360f;
                        if (angle >= 0f)
                            angle -= 360f;
                    }
                    else if (angle > 360f)
                    {
                        angle %= 360f;
                        if (angle <= 0f)
                            angle += 360f;
                    }
                }
                return Math.Clamp(angle, min, max);
            case EAngleWrapMode.eAWM_Repeat:
                if (!float.IsFinite(angle) || !(max - min >= 360f))
                    return float.IsNaN(angle) ? angle : Math.Clamp(angle, min, max);
                // the nearest whole turn that reaches the range: from below it lands in [min, min + 360), from above
                // in (max − 360, max], as adding or taking 360 at a time would, in constant time
                if (angle < min)
                    angle = (float)(min + (360.0 - ((double)min - angle) % 360.0) % 360.0);
                else if (angle > max)
                    angle = (float)(max - (360.0 - ((double)angle - max) % 360.0) % 360.0);
                return Math.Clamp(angle, min, max);
            default:
                return angle;
        }
    }

    /// <summary>The fixed look point when set, else the pivot's position, else the origin.</summary>
    internal Vector3 GetLookPos()
    {
        if (mEnableTargetPos)
            return mTargetPos;
        return IsAlive(mCameraPivot) ? mCameraPivot!.Position : Vector3.Zero;
    }

    /// <summary>
    /// The look point plus (0, 0, −distance) turned <paramref name="xAxis"/> degrees about x (the pitch), then
    /// <paramref name="yAxis"/> degrees about y (the yaw).
    /// </summary>
    internal Vector3 GetCameraPosition(float xAxis, float yAxis, float distance)
    {
        float p = xAxis * (MathF.PI / 180f), y = yAxis * (MathF.PI / 180f);
        float cp = MathF.Cos(p);
        return GetLookPos() + distance * new Vector3(-cp * MathF.Sin(y), MathF.Sin(p), -cp * MathF.Cos(y));
    }

    internal void SetMaunalRotateState()
    {
        if (mAutoRotateState.mIsRotation)
        {
            mAutoRotateState.mIsEnable = false;
            mAutoRotateState.mIsRotation = false;
            mStatus.mRotationX = mRotateXSmooth;
            mStatus.mRotationY = mRotateYSmooth;
        }
        mMaunalRotateState = new SRotateState { mIsEnable = true, mIsRotation = true, mTickline = RealTime };
    }

    internal void SetAutoRotateState() => mAutoRotateState = new SRotateState { mIsEnable = true, mIsRotation = true, mTickline = RealTime };

    /// <summary>The drag turn ends one second of real time after its last step, once the smoothing has settled.</summary>
    internal void UpdateMaunalRotateState()
    {
        if (mMaunalRotateState.mIsEnable && !mMaunalRotateState.mIsRotation && RealTime - mMaunalRotateState.mTickline >= 1f)
            mMaunalRotateState.mIsEnable = false;
    }

    /// <summary>The orbit step: reads the drag, zoom and automatic turn and works out <see cref="mDesiredPosition"/>; true when the smoothed angles moved.</summary>
    internal bool UpdateSightData3()
    {
        var look = GetLookPos();
        var position = Transform.Position;
        if (mStatus.mDistance > 0.1f)
            mCameraBottom = Host.Physics.Linecast(position, position - new Vector3(0, mCameraBottomDistance, 0), out _, kGroundProbeMask, true);
        bool grounded = mCameraBottom && position.Y - look.Y <= 0f;
        bool moved = false;
        float d;
        if (IsLock)
            d = mStatus.mDistance;
        else
        {
            ReadTurnInput(grounded);
            mStatus.mRotationY = ClampAngle(mStatus.mRotationY, mRotateYMin, mRotateYMax, EAngleWrapMode.eAWM_Clamp);
            moved = SmoothAngles(grounded);
            d = UMouse.GetScale() * mScroll;
            if (d > mDistanceMax)
                d = mDistanceMax;
            if (d < mDistanceMin)
                d = mDistanceMin;
            mDesiredDistance = d;
            mStatus.mDistance = d;
        }
        mDesiredPosition = GetCameraPosition(mRotateYSmooth, mRotateXSmooth, d);
        if (!IsLock && EnableCollision)
            CollisionStep();
        return moved;
    }

    /// <summary>Pulls the camera in before obstacles between the look point and <see cref="mDesiredPosition"/>; built with the occluder work.</summary>
    partial void CollisionStep();

    void ReadTurnInput(bool grounded)
    {
        var drag = UMouse.GetDragPos();
        var settings = USystemConfig.Instance;
        if (UMouse.IsDrag() && (MathF.Abs(drag.X) > kAngleEpsilon || MathF.Abs(drag.Y) > kAngleEpsilon))
        {
            SetMaunalRotateState();
            mStatus.mRotationX += drag.X * mMouseSpeed;
            // a grounded camera takes only drags that raise it
            if (!settings.lockRotateX && (!grounded || drag.Y < 0f))
                mStatus.mRotationY -= drag.Y * mMouseSpeed;
        }
        else if (!mMaunalRotateState.mIsEnable && settings.isAutoCamera && IsAlive(mTarget))
        {
            SetAutoRotateState();
            float a = Rotations.ToEuler(mTarget!.Transform.Rotation).Y;
            // C-style remainders: the turn behind the actor goes the shorter way
            mStatus.mRotationX = mRotateXSmooth + (((a - mRotateXSmooth) % 360f + 540f) % 360f - 180f);
        }
    }

    bool SmoothAngles(bool grounded)
    {
        float ex = MathF.Abs(mRotateXSmooth - mStatus.mRotationX);
        float ey = MathF.Abs(mRotateYSmooth - mStatus.mRotationY);
        if (ex <= kAngleEpsilon && ey <= kAngleEpsilon)
        {
            mStatus.mRotationX = mRotateXSmooth;
            mStatus.mRotationY = mRotateYSmooth;
            mAutoRotateState.mIsRotation = false;
            mMaunalRotateState.mIsRotation = false;
            return false;
        }
        float dt = FrameTime;
        var settings = USystemConfig.Instance;
        if (mMaunalRotateState.mIsEnable)
        {
            mRotateXSmooth = SmoothDamp(mRotateXSmooth, mStatus.mRotationX, ref mRotateXVel, mRotateSmoothingFactor, dt);
            mRotateYSmooth = SmoothDamp(mRotateYSmooth, mStatus.mRotationY, ref mRotateYVel, mRotateSmoothingFactor, dt);
        }
        else if (settings.isAutoCamera)
        {
            float s = settings.rotateSpeed;
            if (ex > kAngleEpsilon)
            {
                mRotateXVel = mRotateXSmooth > mStatus.mRotationX ? -s : s;
                mRotateXSmooth = SmoothDamp(mRotateXSmooth, mStatus.mRotationX, ref mRotateXVel, mRotateSmoothingFactor * s, dt);
            }
            else
                mRotateXSmooth = mStatus.mRotationX;
            if (ey > kAngleEpsilon)
                mRotateYSmooth = SmoothDamp(mRotateYSmooth, mStatus.mRotationY, ref mRotateYVel, mRotateSmoothingFactor * s, dt);
            else
                mRotateYSmooth = mStatus.mRotationY;
        }
        else
        {
            mStatus.mRotationX = mRotateXSmooth;
            mStatus.mRotationY = mRotateYSmooth;
        }
        mRotateYSmooth = ClampAngle(mRotateYSmooth, grounded ? mStatus.mRotationY : mRotateYMin, mRotateYMax, EAngleWrapMode.eAWM_Clamp);
        return true;
    }

    /// <summary>Fixed offset: behind the look point along z by the distance, then swung about the world's y and x axes through it by the yaw and minus the pitch.</summary>
    public void LockSight1()
    {
        mState = ECameraState.eCS_LOCK_SIGHT1;
        var look = GetLookPos();
        PlaceAbout(look, mStatus.mDistance, mStatus.mRotationX, mStatus.mRotationY);
    }

    /// <summary>Behind <paramref name="point"/> by <paramref name="distance"/>, looking at it, then swung about the world's y and x axes through it.</summary>
    void PlaceAbout(Vector3 point, float distance, float yaw, float pitch)
    {
        var t = Transform;
        t.Position = point - new Vector3(0, 0, 1) * distance;
        t.LookAt(point);
        t.RotateAround(point, Vector3.UnitY, yaw);
        t.RotateAround(point, Vector3.UnitX, -pitch);
    }

    /// <summary>Look only: the camera turns to the look point and stays where it is.</summary>
    public void LockSight2()
    {
        mState = ECameraState.eCS_LOCK_SIGHT2;
        Transform.LookAt(GetLookPos(), Vector3.UnitY);
    }

    /// <summary>The orbit: one orbit step, then the camera at the desired position looking at the look point.</summary>
    public void LockSight3()
    {
        mState = ECameraState.eCS_LOCK_SIGHT3;
        UpdateSightData3();
        PlaceAtDesired();
    }

    void PlaceAtDesired()
    {
        Transform.Position = mDesiredPosition;
        if (mStatus.mDistance > 0.05f)
            Transform.LookAt(GetLookPos(), Vector3.UnitY);
    }

    /// <summary>Follows an actor: its model's "cameraPivot" descendant (or the model itself) becomes the look point. Ignored for an actor without a model.</summary>
    public void SetTarget(UActor? target)
    {
        if (target?.Entity is not { } entity)
        {
            ULogger.Warn("UCamera.SetTarget: no actor or the actor has no model; the camera keeps its target");
            return;
        }
        mActor = target;
        var obj = entity.GameEntity;
        mCameraPivot = (UCoreUtil.GetChild(obj, kCameraPivot) ?? obj)?.Transform;
        mTarget = obj;
    }

    /// <summary>Back to the pivot as the look point.</summary>
    public void LookTarget() => mEnableTargetPos = false;

    /// <summary>Looks at a fixed world point instead of the pivot.</summary>
    public void LookTarget(Vector3 pos)
    {
        mTargetPos = pos;
        mEnableTargetPos = true;
    }

    /// <summary>Stops placing the camera.</summary>
    public void Reset() => mState = ECameraState.eCS_NONE;

    public SCameraStatus GetCurrentStatus() => mStatus;

    /// <summary>The lock-sight operation that hands the camera back to the mode it is in now; none outside them.</summary>
    Action? FinishingAction() => mState switch
    {
        ECameraState.eCS_LOCK_SIGHT3 => LockSight3,
        ECameraState.eCS_LOCK_SIGHT2 => LockSight2,
        ECameraState.eCS_LOCK_SIGHT1 => LockSight1,
        _ => null,
    };

    /// <summary>Moves to a new status over <paramref name="moveTime"/> seconds the shorter way round; <paramref name="rotateTime"/> is not used.</summary>
    public void ChangeLockSightData(float distance, float rotationX, float rotationY, float moveTime, float rotateTime)
    {
        _ = rotateTime;
        if (!Finite(nameof(ChangeLockSightData), distance, rotationX, rotationY, moveTime))
            return;
        var state = mState;
        var done = FinishingAction();
        mStatus.mRotationX = ClampAngle(mStatus.mRotationX, 0f, 360f, EAngleWrapMode.eAWM_Repeat);
        float ty = ClampAngle(rotationX, 0f, 360f, EAngleWrapMode.eAWM_Repeat);
        if (MathF.Abs(ty - mStatus.mRotationX) > 180f)
            ty += ty > mStatus.mRotationX ? -360f : 360f;
        float tp = rotationY;
        if (MathF.Abs(tp - mStatus.mRotationY) > 180f)
            tp += tp > mStatus.mRotationY ? -360f : 360f;
        StartMove(mStatus.mDistance, distance, mStatus.mRotationX, ty, mStatus.mRotationY, tp, 0f, 0f, moveTime, GetLookPos(), null, done);
        float clamped = ClampAngle(tp, mRotateYMin, mRotateYMax, EAngleWrapMode.eAWM_Clamp);
        mStatus = new SCameraStatus(distance, ty, clamped);
        if (state == ECameraState.eCS_LOCK_SIGHT3)
        {
            mDesiredDistance = distance;
            mLastDistance = distance;
            mRotateXSmooth = ty;
            mRotateYSmooth = clamped;
        }
    }

    /// <summary>Sets every orbit parameter at once, hands the zoom limits and factor to the pointer device and enters the orbit.</summary>
    public void ChangeLockSightData(float distance, float distanceMin, float distanceMax, float mouseSpeed, float rotateYMin, float rotateYMax,
        float scroll, float smoothingFactor, float rotateX, float rotateY)
    {
        if (!Finite(nameof(ChangeLockSightData), distance, distanceMin, distanceMax, mouseSpeed, rotateYMin, rotateYMax, scroll, smoothingFactor, rotateX, rotateY))
            return;
        if (!(scroll > 0f) || distanceMin > distanceMax || rotateYMin > rotateYMax)
        {
            ULogger.Error("UCamera.ChangeLockSightData: scroll {0} must be above 0 and each lower limit at most its upper one ({1}..{2}, {3}..{4}); ignored",
                scroll, distanceMin, distanceMax, rotateYMin, rotateYMax);
            return;
        }
        float d = Math.Clamp(distance, distanceMin, distanceMax);
        mStatus.mDistance = d;
        mDesiredDistance = d;
        mLastDistance = d;
        mDistanceMin = distanceMin;
        mDistanceMax = distanceMax;
        mMouseSpeed = mouseSpeed;
        mRotateYMin = rotateYMin;
        mRotateYMax = rotateYMax;
        mScroll = scroll;
        mRotateSmoothingFactor = smoothingFactor;
        mStatus.mRotationX = mRotateXSmooth = ClampAngle(rotateX, 0f, 360f, EAngleWrapMode.eAWM_Repeat);
        mStatus.mRotationY = mRotateYSmooth = ClampAngle(rotateY, rotateYMin, rotateYMax, EAngleWrapMode.eAWM_Clamp);
        UMouse.SetScaleLimit(distanceMin / scroll, distanceMax / scroll);
        UMouse.SetScale(distance / scroll);
        LockSight3();
    }

    /// <summary>Turns to a yaw over time.</summary>
    public void RotateX(float rotationX, float moveTime)
    {
        if (!Finite(nameof(RotateX), rotationX, moveTime))
            return;
        var done = FinishingAction();
        StartMove(mStatus.mDistance, mStatus.mDistance, mStatus.mRotationX, rotationX, mStatus.mRotationY, mStatus.mRotationY, 0f, 0f, moveTime, GetLookPos(), null, done);
        mStatus.mRotationX = rotationX;
    }

    /// <summary>Turns to a pitch over time; the status keeps it unclamped.</summary>
    public void RotateY(float rotationY, float moveTime)
    {
        if (!Finite(nameof(RotateY), rotationY, moveTime))
            return;
        var done = FinishingAction();
        StartMove(mStatus.mDistance, mStatus.mDistance, mStatus.mRotationX, mStatus.mRotationX, mStatus.mRotationY, rotationY, 0f, 0f, moveTime, GetLookPos(), null, done);
        mStatus.mRotationY = rotationY;
    }

    /// <summary>Script values that are not finite numbers would leave the camera nowhere: the call is refused with an error.</summary>
    static bool Finite(string operation, params float[] values)
    {
        foreach (float v in values)
        {
            if (!float.IsFinite(v))
            {
                ULogger.Error("UCamera.{0}: {1} is not a finite number; ignored", operation, v);
                return false;
            }
        }
        return true;
    }
}
