using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The follow camera on the main camera's object. Every frame, after all updates, it places the camera by its
/// state: a fixed offset from the look point, looking only, or the orbit that drags turn and the pointer's scale
/// zooms; on top of that run scripted camera moves, shakes and field-of-view pulses. It owns the four screen
/// effects on its object and, in water-blend mode 1, the depth renderer.
/// </summary>
public partial class UCamera : Behaviour
{
    /// <summary>Name of the descendant of an actor's model whose position is the look point.</summary>
    public const string kCameraPivot = "cameraPivot";

    /// <summary>The layer mask of the ground probe: every layer but layer 2.</summary>
    internal const int kGroundProbeMask = -5;

    internal static UCamera? mInstance;

    /// <summary>One of the two turn states: entered when a turn starts, with the real time of the entry.</summary>
    internal struct SRotateState
    {
        public bool mIsEnable;
        public bool mIsRotation;
        public float mTickline;
    }

    internal Camera? mCamera;
    internal DepthTextureMode mDepthTextureMode;
    internal float mInitFOV;

    internal UActor? mActor;
    internal SceneObject? mTarget;
    internal Transform? mCameraPivot;
    internal bool mEnableTargetPos;
    internal Vector3 mTargetPos;

    internal SCameraStatus mStatus = new(7f, 45f, 135f);
    internal float mMouseSpeed = 8f;
    internal float mRotateYMin = -15.5f;
    internal float mRotateYMax = 89.5f;
    internal float mScroll = 15f;
    internal float mDistanceMin = 1f;
    internal float mDistanceMax = 30f;
    internal float mLastDistance;
    internal float mDesiredDistance = 7f;
    internal float mRotateSmoothingFactor = 0.08f;
    internal float mRotateXSmooth;
    internal float mRotateYSmooth;
    internal float mRotateXVel;
    internal float mRotateYVel;
    internal float mCamDistanceSpeed = 0.7f;
    internal float mDistanceVel;
    internal Vector3 mDesiredPosition;
    internal bool mCameraBottom;
    internal float mCameraBottomDistance = 1f;
    internal float mHalfPlaneHeight;
    internal float mHalfPlaneWidth;
    internal ECameraState mState = ECameraState.eCS_LOCK_SIGHT3;
    internal SRotateState mAutoRotateState;
    internal SRotateState mMaunalRotateState;

    internal UBloom? mBloomEffect;
    internal UMotionBlur? mMotionBlurEffect;
    internal UColorCorrection? mColorCorrectionEffect;
    internal UMetalGlow? mMetalGlowEffect;
    internal float mMetalGlowThreshold = 0.18f;
    internal float mMetalGlowIntensity = 6f;

    // What the collision, culling and picking work keeps: the casts' layer mask and list, the per-layer cull distances.
    internal int mIgnoreCastLayerMask = -1;
    internal List<int> mIgnoreCastLayer = [];
    internal readonly float[] mCullDistances = new float[Camera.kLayerCount];

    bool mStarted;

    /// <summary>The controller that started last; null before the first start, and kept after it is destroyed.</summary>
    public static UCamera? Instance => mInstance;

    public float DistanceMin
    {
        get => mDistanceMin;
        set => mDistanceMin = value;
    }

    public float DistanceMax
    {
        get => mDistanceMax;
        set => mDistanceMax = value;
    }

    /// <summary>The transform whose position is the look point.</summary>
    public Transform? CameraPivot
    {
        get => mCameraPivot;
        set => mCameraPivot = value;
    }

    /// <summary>The followed scene object; writing it changes neither the pivot nor the actor.</summary>
    public SceneObject? Target
    {
        get => mTarget;
        set => mTarget = value;
    }

    /// <summary>Turns on the orbit's collision step.</summary>
    public bool EnableCollision { get; set; }

    /// <summary>While set the orbit reads no drag, zoom or automatic turn, keeps the smoothed angles and skips collision.</summary>
    public bool IsLock { get; set; }

    /// <summary>Read: the camera exists and is enabled on an active object. Write: enables or disables it (nothing without one).</summary>
    public bool IsEnable
    {
        get => Live(mCamera);
        set
        {
            if (IsAlive(mCamera))
                mCamera!.Enabled = value;
        }
    }

    public bool EnableBloom
    {
        get => Live(mBloomEffect);
        set => Switch(mBloomEffect, value);
    }

    /// <summary>Motion blur on or off (the name is the scripts').</summary>
    public bool EnaleMotionBlur
    {
        get => Live(mMotionBlurEffect);
        set => Switch(mMotionBlurEffect, value);
    }

    public bool EnableColorCorrection
    {
        get => Live(mColorCorrectionEffect);
        set => Switch(mColorCorrectionEffect, value);
    }

    /// <summary>Writing first hands the stored threshold and intensity to the metal glow.</summary>
    public bool EnableMetalGlow
    {
        get => Live(mMetalGlowEffect);
        set
        {
            if (!IsAlive(mMetalGlowEffect))
                return;
            mMetalGlowEffect!.mThreshold = mMetalGlowThreshold;
            mMetalGlowEffect.mIntensity = mMetalGlowIntensity;
            mMetalGlowEffect.Enabled = value;
        }
    }

    public UBloom? BloomEffect => mBloomEffect;

    public UMotionBlur? MotionBlurEffect => mMotionBlurEffect;

    public UColorCorrection? ColorCorrectionEffect => mColorCorrectionEffect;

    public UMetalGlow? MetalGlowEffect => mMetalGlowEffect;

    static bool Live(Behaviour? b) => IsAlive(b) && b!.Enabled && b.SceneObject.ActiveInHierarchy;

    static void Switch(Behaviour? b, bool on)
    {
        if (IsAlive(b))
            b!.Enabled = on;
    }

    public void SetMetalGlowThreshold(float threshold)
    {
        mMetalGlowThreshold = threshold;
        if (IsAlive(mMetalGlowEffect))
            mMetalGlowEffect!.mThreshold = threshold;
    }

    public void SetMetalGlowIntensity(float intensity)
    {
        mMetalGlowIntensity = intensity;
        if (IsAlive(mMetalGlowEffect))
            mMetalGlowEffect!.mIntensity = intensity;
    }

    protected override void OnBegin() => Init();

    protected override void OnDestroyed() => Cleanup();

    protected override void OnLateFrame() => LateStep();

    internal void Init()
    {
        mInstance = this;
        mStarted = true;
        // added once at the game's start, the follow camera has to outlive every level load
        SceneObject.KeepAliveAcrossLoads();
        mIgnoreCastLayerMask = -1;
        mIgnoreCastLayer = [];
        mCamera = GetComponent<Camera>();
        if (mCamera != null)
        {
            UCore.MainCamera = mCamera;
            mDepthTextureMode = mCamera.DepthTextureMode;
            if (UGameSettings.WaterBlendMode == 1)
                AskForDepth();
            mInitFOV = mCamera.FieldOfView;
        }
        mBloomEffect = TakeEffect<UBloom>();
        mMotionBlurEffect = TakeEffect<UMotionBlur>();
        mColorCorrectionEffect = TakeEffect<UColorCorrection>();
        mMetalGlowEffect = TakeEffect<UMetalGlow>();
        Array.Fill(mCullDistances, mCamera != null ? mCamera.FarClip : 1024f);
        if (mCamera != null)
        {
            mCamera.LayerCullSpherical = false;
            mCamera.LayerCullDistances = mCullDistances;
            mHalfPlaneHeight = mCamera.NearClip * MathF.Tan(mCamera.FieldOfView * 0.5f * 0.017453292f);
            mHalfPlaneWidth = mHalfPlaneHeight * mCamera.Aspect;
        }
        mAutoRotateState = default;
        mMaunalRotateState = default;
        UEventDispatcher.AddEventListener<int>(UGameEvents.E_Option_EnableWaterBlend, OnEnableWaterBlend);
        UEventDispatcher.AddEventListener<bool>(UGameEvents.E_Option_EnableCameraDepth, OnEnableCameraDepth);
        UEventDispatcher.FireEvent(UGameEvents.E_MainCameraComplete);
    }

    T TakeEffect<T>() where T : Behaviour, new()
    {
        var effect = GetComponent<T>() ?? SceneObject.AddComponent<T>();
        effect.Enabled = false;
        return effect;
    }

    internal void Cleanup()
    {
        UEventDispatcher.RmvEventListener<int>(UGameEvents.E_Option_EnableWaterBlend, OnEnableWaterBlend);
        UEventDispatcher.RmvEventListener<bool>(UGameEvents.E_Option_EnableCameraDepth, OnEnableCameraDepth);
        if (!mStarted)
            return;
        if (IsAlive(mCamera))
            mCamera!.DepthTextureMode = mDepthTextureMode;
        // a depth renderer stays: the water of blend mode 1 still reads the depth it draws
    }

    /// <summary>Water blending wants the scene's depth: the camera's own when allowed, else a fresh depth renderer.</summary>
    void AskForDepth()
    {
        if (UGameSettings.EnableCameraDepth)
            mCamera!.DepthTextureMode = DepthTextureMode.Depth;
        else
            UCoreUtil.AddComponent<UDepthRenderer>(SceneObject);
    }

    internal void OnEnableWaterBlend(int mode)
    {
        if (!IsAlive(mCamera))
            return;
        if (mode == 1)
            AskForDepth();
        else
        {
            mCamera!.DepthTextureMode = mDepthTextureMode;
            UCoreUtil.RmvComponent<UDepthRenderer>(SceneObject);
        }
    }

    /// <summary>While water blending asks for depth, a change of who may make it moves the job between the camera and the depth renderer.</summary>
    internal void OnEnableCameraDepth(bool enable)
    {
        if (!IsAlive(mCamera) || UGameSettings.WaterBlendMode != 1)
            return;
        if (enable)
        {
            UCoreUtil.RmvComponent<UDepthRenderer>(SceneObject);
            mCamera!.DepthTextureMode = DepthTextureMode.Depth;
        }
        else
        {
            mCamera!.DepthTextureMode = mDepthTextureMode;
            UCoreUtil.AddComponent<UDepthRenderer>(SceneObject);
        }
    }

    /// <summary>The frame's placement, run after every update of the frame.</summary>
    internal void LateStep()
    {
        UpdateMaunalRotateState();
        if (IsAlive(mTarget) || mEnableTargetPos)
        {
            switch (mState)
            {
                case ECameraState.eCS_CG:
                    DoPlayCGAnim();
                    break;
                case ECameraState.eCS_LOCK_SIGHT1:
                    LockSight1();
                    break;
                case ECameraState.eCS_LOCK_SIGHT2:
                    LockSight2();
                    break;
                case ECameraState.eCS_LOCK_SIGHT3:
                    LockSight3();
                    break;
            }
        }
        if (mIsShaking)
            PlayShake();
        if (mPlayFovAni)
            PlayFovAni();
    }

    float GameTime => (float)Host.Time.GameTime;

    float FrameTime => Host.Time.DeltaTime;

    float RealTime => Host.Time.RealTimeSinceStartup;
}
