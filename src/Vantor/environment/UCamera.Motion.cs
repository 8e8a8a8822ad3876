using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

// Timed motions over the placement: camera moves, clips on the camera's object, shakes and field-of-view pulses.
public partial class UCamera
{
    /// <summary>The widest field of view a pulse may open.</summary>
    internal const float kMaxFieldOfView = 169.9f;

    /// <summary>One camera move: distance, yaw, pitch and pan from start to end values over a length of game time.</summary>
    internal sealed class UCGAnim
    {
        public float mOriginalDis, mTargetDis;
        public float mOrginalRx, mTargetRx;
        public float mOrginalRy, mTargetRy;
        public float mOriginalPx, mTargetPx;
        public float mLength;
        public double mStartTime;
        public Vector3 mTargetPos;
        public Transform? mTarget;
        public ECameraState mState;
        public Action? OnDone;

        /// <summary>The point the move turns about: the transform's position while it exists, else the stored point.</summary>
        public Vector3 ActualPos => IsAlive(mTarget) ? mTarget!.Position : mTargetPos;
    }

    internal UCGAnim? mCurrentAnim;

    internal UCameraAnimData? mCurrentShake;
    internal double mAnimStarTime;
    internal float mAnimLength;
    internal bool mIsShaking;
    internal float mSwingX, mSwingY, mSwingZ;
    internal float mSpeedX, mSpeedY, mSpeedZ;
    internal float mDeltaX, mDeltaY, mDeltaZ;
    internal Vector3 mShakeLen;

    internal float mFieldOfViewEffect;
    internal bool mPlayFovAni;
    internal int mFovIdx;
    internal float mFovAniTick;
    internal readonly float[] mFovAni = new float[2];
    internal readonly float[] mFovAniDuration = new float[2];

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static float SmoothStep(float a, float b, float t)
    {
        float u = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * (3f * u * u - 2f * u * u * u);
    }

    /// <summary>A camera move about <paramref name="targetPos"/>, or about <paramref name="target"/>'s position when given.</summary>
    public void PlayCGAnim(float originalDis, float targetDis, float orginalRx, float targetRx, float orginalRy, float targetRy,
        float originalPx, float targetPx, float length, Vector3 targetPos, Transform? target, Action? onDone)
    {
        if (!Finite(nameof(PlayCGAnim), originalDis, targetDis, orginalRx, targetRx, orginalRy, targetRy, originalPx, targetPx, length,
                targetPos.X, targetPos.Y, targetPos.Z))
            return;
        StartMove(originalDis, targetDis, orginalRx, targetRx, orginalRy, targetRy, originalPx, targetPx, length, targetPos, target, onDone);
    }

    /// <summary>A camera move about a transform; nothing without one.</summary>
    public void PlayCGAnim(float originalDis, float targetDis, float orginalRx, float targetRx, float orginalRy, float targetRy,
        float originalPx, float targetPx, float length, Transform? target, Action? onDone)
    {
        if (!IsAlive(target))
        {
            ULogger.Warn("UCamera.PlayCGAnim: no transform to move about; nothing plays");
            return;
        }
        PlayCGAnim(originalDis, targetDis, orginalRx, targetRx, orginalRy, targetRy, originalPx, targetPx, length, Vector3.Zero, target, onDone);
    }

    /// <summary>A newer move replaces the running one, whose finishing action then never runs.</summary>
    void StartMove(float originalDis, float targetDis, float orginalRx, float targetRx, float orginalRy, float targetRy,
        float originalPx, float targetPx, float length, Vector3 targetPos, Transform? target, Action? onDone)
    {
        mCurrentAnim = new UCGAnim
        {
            mOriginalDis = originalDis,
            mTargetDis = targetDis,
            mOrginalRx = orginalRx,
            mTargetRx = targetRx,
            mOrginalRy = orginalRy,
            mTargetRy = targetRy,
            mOriginalPx = originalPx,
            mTargetPx = targetPx,
            mLength = length,
            mStartTime = Host.Time.GameTime,
            mTargetPos = targetPos,
            mTarget = target,
            mState = mState,
            OnDone = onDone,
        };
        mState = ECameraState.eCS_CG;
    }

    /// <summary>The camera-move step of state <see cref="ECameraState.eCS_CG"/>; without a move a clip drives the camera.</summary>
    internal void DoPlayCGAnim()
    {
        var anim = mCurrentAnim;
        if (anim == null)
            return;
        float e = (float)(Host.Time.GameTime - anim.mStartTime);
        if (anim.mLength <= e || anim.mLength == 0f)
        {
            mState = ECameraState.eCS_NONE;
            mCurrentAnim = null;
            if (anim.OnDone is { } done)
            {
                try
                {
                    done();
                }
                catch (Exception ex)
                {
                    ULogger.Error("UCamera: the camera move's finishing action failed: {0}", ex.Message);
                }
            }
            return;
        }
        float t = e / anim.mLength;
        float dis = Lerp(anim.mOriginalDis, anim.mTargetDis, t);
        float rx = Lerp(anim.mOrginalRx, anim.mTargetRx, t);
        float ry = Lerp(anim.mOrginalRy, anim.mTargetRy, t);
        if (anim.mState == ECameraState.eCS_LOCK_SIGHT3)
        {
            mStatus.mDistance = mDesiredDistance = mLastDistance = dis;
            mStatus.mRotationX = mRotateXSmooth = rx;
            ry = ClampAngle(ry, mRotateYMin, mRotateYMax, EAngleWrapMode.eAWM_Clamp);
            mStatus.mRotationY = mRotateYSmooth = ry;
            UpdateSightData3();
            PlaceAtDesired();
            return;
        }
        float px = Lerp(anim.mOriginalPx, anim.mTargetPx, t);
        PlaceAbout(anim.ActualPos, dis, rx, ry);
        Transform.Translate(new Vector3(px, 0, 0), Space.Self);
    }

    /// <summary>
    /// Plays the animation clip <paramref name="animPath"/> on the camera's object: the one its clip component
    /// already holds under that name, or the clip loaded through the resource manager. The clip drives the camera
    /// until <see cref="OnCGAnimStop"/>.
    /// </summary>
    public void PlayCGAnim(string animPath)
    {
        if (string.IsNullOrEmpty(animPath))
        {
            ULogger.Warn("UCamera.PlayCGAnim: no clip path; nothing plays");
            return;
        }
        if (GetComponent<ClipAnimator>() is { } held && held[animPath] != null)
        {
            held.Play(animPath);
            mState = ECameraState.eCS_CG;
            return;
        }
        UResourceManager.LoadResource<AnimationClipData>(animPath, (_, _, res) => OnClipLoaded(animPath, res));
    }

    void OnClipLoaded(string animPath, IResource? res)
    {
        if (res?.Res is not AnimationClipData data || !IsAlive(this))
        {
            ULogger.Warn("UCamera.PlayCGAnim: {0} gave no animation clip; nothing plays", animPath);
            if (res != null)
                UResourceManager.UnloadResource(res);
            return;
        }
        // the camera's object need not carry a clip component of its own
        var animator = GetComponent<ClipAnimator>() ?? SceneObject.AddComponent<ClipAnimator>();
        animator.PlayAutomatically = false;
        if (animator[animPath] == null)
            animator.AddClip(TemplateInstantiator.ToClip(data), animPath);
        animator.Play(animPath);
        UTimer.AddTimer(0, 0, () => UResourceManager.UnloadResource(res));
        mState = ECameraState.eCS_CG;
    }

    /// <summary>Ends a clip's hold on the camera.</summary>
    public void OnCGAnimStop() => mState = ECameraState.eCS_NONE;

    /// <summary>Attaches the camera to the actor's model (at its origin, unturned), or detaches it for no actor or one without a model.</summary>
    public void SetCameraParent(UActor? target)
    {
        if (target?.Entity is not { } entity)
        {
            SceneObject.SetParent(null, true);
            return;
        }
        if (entity.GameEntity is not { IsDestroyed: false } obj)
            return;
        SceneObject.SetParent(obj, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A shake from the camera-shake table's row <paramref name="cameraAnimId"/>; it always replaces the running one.</summary>
    public void Shake(int cameraAnimId, float length)
    {
        if (UCameraAnimData.DataMap == null || !UCameraAnimData.DataMap.TryGetValue(cameraAnimId, out var row) || row == null)
        {
            ULogger.Warn("UCamera.Shake: no camera shake {0}", cameraAnimId);
            return;
        }
        // a copy: the shake lowers its amplitudes, and the next shake of this row starts from the full ones
        var copy = new UCameraAnimData
        {
            ID = row.ID,
            SwingX = row.SwingX,
            SwingY = row.SwingY,
            SwingZ = row.SwingZ,
            RateX = row.RateX,
            RateY = row.RateY,
            RateZ = row.RateZ,
            Priority = row.Priority,
        };
        StartShake(copy, length);
    }

    /// <summary>A shake from values; ignored while a shake of higher priority runs.</summary>
    public void Shake(float swingX, float swingY, float swingZ, int rateX, int rateY, int rateZ, float length, int priority)
    {
        if (mIsShaking && mCurrentShake != null && priority < mCurrentShake.Priority)
            return;
        StartShake(new UCameraAnimData
        {
            SwingX = swingX,
            SwingY = swingY,
            SwingZ = swingZ,
            RateX = rateX,
            RateY = rateY,
            RateZ = rateZ,
            Priority = priority,
        }, length);
    }

    void StartShake(UCameraAnimData shake, float length)
    {
        float sx = shake.SwingX * 4f * shake.RateX, sy = shake.SwingY * 4f * shake.RateY, sz = shake.SwingZ * 4f * shake.RateZ;
        if (!Finite(nameof(Shake), shake.SwingX, shake.SwingY, shake.SwingZ, length, sx, sy, sz))
            return;
        mCurrentShake = shake;
        mAnimStarTime = Host.Time.GameTime;
        mAnimLength = length;
        mDeltaX = mDeltaY = mDeltaZ = 0f;
        mSwingX = shake.SwingX;
        mSwingY = shake.SwingY;
        mSwingZ = shake.SwingZ;
        mSpeedX = sx;
        mSpeedY = sy;
        mSpeedZ = sz;
        mShakeLen = Vector3.Zero;
        mIsShaking = true;
    }

    /// <summary>The shake step: each axis swings between its bounds, which shrink at every first turn of a frame; the camera moves by the frame's steps along its own axes.</summary>
    internal void PlayShake()
    {
        var shake = mCurrentShake!;
        float e = (float)(Host.Time.GameTime - mAnimStarTime);
        if (e > mAnimLength)
        {
            mIsShaking = false;
            mDeltaX = mDeltaY = mDeltaZ = 0f;
            Transform.Translate(-mShakeLen, Space.Self);
            mShakeLen = Vector3.Zero;
            return;
        }
        float dt = FrameTime;
        var old = new Vector3(mDeltaX, mDeltaY, mDeltaZ);
        mDeltaX += mSpeedX * dt;
        mDeltaY += mSpeedY * dt;
        mDeltaZ += mSpeedZ * dt;
        float x = shake.SwingX, y = shake.SwingY, z = shake.SwingZ;
        Swing(ref mDeltaX, ref mSpeedX, ref x, mSwingX);
        Swing(ref mDeltaY, ref mSpeedY, ref y, mSwingY);
        Swing(ref mDeltaZ, ref mSpeedZ, ref z, mSwingZ);
        shake.SwingX = x;
        shake.SwingY = y;
        shake.SwingZ = z;
        var step = new Vector3(mDeltaX, mDeltaY, mDeltaZ) - old;
        mShakeLen += step;
        Transform.Translate(step, Space.Self);
    }

    /// <summary>
    /// Reflects <paramref name="offset"/> at the bounds ±<paramref name="amplitude"/> while it lies outside them,
    /// turning the speed at each reflection; the first one lowers the amplitude to its start value
    /// <paramref name="swing"/> × (1 − (e / length)²). Further reflections fold at once, so a fast axis cannot stall the frame.
    /// </summary>
    void Swing(ref float offset, ref float speed, ref float amplitude, float swing)
    {
        if (!(amplitude > 0f) || amplitude >= MathF.Abs(offset))
            return;
        offset = offset > 0f ? 2f * amplitude - offset : -2f * amplitude - offset;
        speed = -speed;
        float e = (float)(Host.Time.GameTime - mAnimStarTime);
        float r = mAnimLength != 0f ? e / mAnimLength : float.PositiveInfinity;
        amplitude = MathF.Max(swing * (1f - r * r), 0f);
        if (!(amplitude > 0f) || amplitude >= MathF.Abs(offset))
            return;
        if (Fold(ref offset, amplitude))
            speed = -speed;
    }

    /// <summary>Reflects at ±a until inside; answers whether the number of reflections was odd. Two reflections are a shift by 4a.</summary>
    internal static bool Fold(ref float offset, float a)
    {
        float sign = offset > 0f ? 1f : -1f;
        float x = offset * sign;
        if (x > 3f * a)
            x -= 4f * a * MathF.Ceiling((x - 3f * a) / (4f * a));
        bool odd = false;
        if (x > a)
        {
            x = 2f * a - x;
            odd = true;
        }
        offset = x * sign;
        return odd;
    }

    /// <summary>A two-phase widening of the view: to <paramref name="fov1"/> degrees over <paramref name="aniTime1"/> seconds, then to <paramref name="fov2"/> over <paramref name="aniTime2"/>.</summary>
    public void PlayFovAni(float aniTime1, float fov1, float aniTime2, float fov2)
    {
        if (!Finite(nameof(PlayFovAni), aniTime1, fov1, aniTime2, fov2))
            return;
        mPlayFovAni = true;
        mFovIdx = 0;
        mFovAniTick = 0f;
        mFovAni[0] = fov1;
        mFovAni[1] = fov2;
        mFovAniDuration[0] = aniTime1;
        mFovAniDuration[1] = aniTime2;
    }

    /// <summary>The field-of-view step of a running pulse.</summary>
    internal void PlayFovAni()
    {
        if (mFovIdx == 0)
        {
            mFieldOfViewEffect = SmoothStep(0f, mFovAni[0], Phase(mFovAniTick, mFovAniDuration[0]));
            if (mFovAniTick > mFovAniDuration[0])
            {
                mFovAniTick = 0f;
                mFovIdx = 1;
            }
        }
        if (mFovIdx == 1)
        {
            mFieldOfViewEffect = SmoothStep(mFovAni[0], mFovAni[1], Phase(mFovAniTick, mFovAniDuration[1]));
            if (mFovAniTick > mFovAniDuration[1])
                mPlayFovAni = false;
        }
        if (IsAlive(mCamera))
            mCamera!.FieldOfView = MathF.Min(mInitFOV + mFieldOfViewEffect, kMaxFieldOfView);
        mFovAniTick += FrameTime;
    }

    // a phase of no length is at its end at once (0 / 0 would be no number)
    static float Phase(float tick, float length) => length > 0f ? tick / length : 1f;

    /// <summary>Back to the default orbit: distance 7, yaw 45, pitch 135.</summary>
    public void ResetToNormal()
    {
        mStatus = new SCameraStatus(7f, 45f, 135f);
        mFieldOfViewEffect = mInitFOV;
        LockSight3();
    }
}
