using System.Globalization;
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Gives every live particle of the particle system on its object a trail of its own: a child object with a line
/// renderer, moved with the particle, whose line is driven from the particle's next update by a
/// <see cref="UEff_TrailRenderer"/> with this component's settings; optionally with a colour gradient and a sprite
/// sheet. With <see cref="mTarget"/> set the trails are drawn towards the target over the particles' lives.
/// Particles are told apart by their 3D rotation, so the system should give each a distinct one that stays.
/// </summary>
public class UEff_ParticleTrail : Behaviour
{
    public SceneObject? mTarget;
    public Vector2 mDefaultSizeMultiplayer = Vector2.One;
    public float mVertexLifeTime = 2f;
    public float mTrailLifeTime = 2f;
    public Material? mTrailMaterial;
    public bool mUseColorOverLifeTime;
    public Gradient mColorOverLifeTime = new();
    public float mColorLifeTime = 1f;
    public bool mUseUvAnimation;
    public int mTilesX = 4;
    public int mTilesY = 4;
    public int mFPS = 30;
    public bool mIsLoop = true;
    public float mMinVertexDistance = 0.01f;
    public float mGravity = 0.01f;
    public Vector3 mForce = new(0, 0.01f, 0);
    public float mInheritVelocity;
    public float mDrag = 0.01f;
    public float mFrequency = 1f;
    public float mOffsetSpeed = 0.5f;
    public bool mRandomTurbulenceOffset;
    public float mAmplitude = 2f;
    public float mTurbulenceStrength = 0.1f;
    public AnimationCurve mVelocityByDistance = AnimationCurve.EaseInOut(0, 1, 1, 1);
    public float mAproximatedFlyDistance = -1f;
    public bool mSmoothCurves = true;

    public Dictionary<int, LineRenderer> mRenders = [];
    public ParticleSystem? mPS;
    public Particle[] mParticles = [];
    public Color mPSColor = new(0, 0, 0, 0);
    public Transform? mTargetT;
    public int mLayer;
    public bool mIsLocalSpace = true;
    public Transform? mTrans;

    readonly List<int> mGone = [];

    protected override void OnEnable()
    {
        if (mTarget.IsAlive())
            mTargetT = mTarget!.Transform;
        mPS = GetComponent<ParticleSystem>();
        mTrans = Transform;
        if (mPS != null)
        {
            mIsLocalSpace = mPS.SimulationSpace == ParticleSystemSimulationSpace.Local;
            if (mParticles.Length != mPS.MaxParticles)
                mParticles = new Particle[mPS.MaxParticles];
        }
        if (mTrailMaterial.IsAlive())
            mPSColor = mTrailMaterial!.HasProperty("_TintColor") ? mTrailMaterial.GetColor("_TintColor") : mTrailMaterial.GetColor("_Color");
        mLayer = SceneObject.Layer;
        UpdateTrails();
    }

    protected override void OnFrame() => UpdateTrails();

    protected override void OnDisable()
    {
        foreach (var lr in mRenders.Values)
            if (lr.IsAlive() && lr.SceneObject.IsAlive())
                lr.SceneObject.DestroyNow();
        mRenders.Clear();
    }

    /// <summary>The key of a particle: a hash of its 3D rotation, the same for equal rotations.</summary>
    public static int ParticleKey(in Particle particle)
    {
        var r = particle.Rotation3D;
        unchecked
        {
            // + 0 makes −0 hash as 0, since the two are equal
            int h = BitConverter.SingleToInt32Bits(r.X + 0f);
            h = h * 397 ^ BitConverter.SingleToInt32Bits(r.Y + 0f);
            return h * 397 ^ BitConverter.SingleToInt32Bits(r.Z + 0f);
        }
    }

    void UpdateTrails()
    {
        if (mRenders.Count > 10)
            RemoveEmptyTrails();
        if (mPS is not { IsDestroyed: false } || !mTrans.IsAlive())
            return;
        int n = mPS!.GetParticles(mParticles);
        float dt = UEffShared.FrameTime(this);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref mParticles[i];
            int k = ParticleKey(p);
            if (!mRenders.TryGetValue(k, out var lr))
            {
                CreateTrail(k);
                continue;
            }
            if (!lr.IsAlive())
                continue;
            if (!lr.UseWorldSpace)
            {
                lr.UseWorldSpace = true;
                InitTrailRenderer(lr.SceneObject);
            }
            float size = mPS.GetCurrentSize(p);
            lr.StartWidth = mDefaultSizeMultiplayer.Y * size;
            lr.EndWidth = mDefaultSizeMultiplayer.X * size;
            var t = lr.Transform;
            if (mTargetT.IsAlive())
            {
                float along = p.StartLifetime > 0 ? 1 - p.RemainingLifetime / p.StartLifetime : 1;
                var target = mTargetT!.Position;
                var towards = Vector3.Lerp(p.Position, target, along);
                t.Position = Vector3.Lerp(towards, target, along * dt);
            }
            else
                t.Position = mIsLocalSpace ? Vector3.Transform(p.Position, mPS.Transform.WorldMatrix) : p.Position;
            t.Rotation = mTrans!.Rotation;
            var c = mPS.GetCurrentColor(p);
            var colour = new Color(mPSColor.R * c.R / 255f, mPSColor.G * c.G / 255f, mPSColor.B * c.B / 255f, mPSColor.A * c.A / 255f);
            lr.StartColor = colour;
            lr.EndColor = colour;
        }
        mPS.SetParticles(mParticles, n);
    }

    void CreateTrail(int key)
    {
        var o = new SceneObject(World, key.ToString(CultureInfo.InvariantCulture));
        o.SetParent(SceneObject, keepWorld: false);
        o.Transform.Position = mPS!.Transform.Position;
        if (mTrailLifeTime > 0.00001f)
            o.Destroy(mTrailLifeTime + mVertexLifeTime);
        o.Layer = mLayer;
        var lr = o.AddComponent<LineRenderer>();
        lr.StartWidth = 0;
        lr.EndWidth = 0;
        lr.SharedMaterial = mTrailMaterial;
        lr.UseWorldSpace = false;
        if (mUseColorOverLifeTime)
        {
            var g = o.AddComponent<UEff_ShaderColorGradient>();
            g.mColor = mColorOverLifeTime;
            g.mTimeMultiplier = mColorLifeTime;
        }
        if (mUseUvAnimation)
        {
            var uv = o.AddComponent<UEff_UVAnimation>();
            uv.mTilesX = mTilesX;
            uv.mTilesY = mTilesY;
            uv.mFPS = mFPS;
            uv.mIsLoop = mIsLoop;
        }
        mRenders[key] = lr;
    }

    /// <summary>Adds the trail component to a trail object with this component's settings; it starts at its first frame from where its object is then.</summary>
    public void InitTrailRenderer(SceneObject trail)
    {
        var t = trail.AddComponent<UEff_TrailRenderer>();
        t.mAmplitude = mAmplitude;
        t.mDrag = mDrag;
        t.mGravity = mGravity;
        t.mForce = mForce;
        t.mFrequency = mFrequency;
        t.mInheritVelocity = mInheritVelocity;
        t.mVertexLifeTime = mVertexLifeTime;
        t.mTrailLifeTime = mTrailLifeTime;
        t.mMinVertexDistance = mMinVertexDistance;
        t.mOffsetSpeed = mOffsetSpeed;
        t.mSmoothCurves = mSmoothCurves;
        t.mAproximatedFlyDistance = mAproximatedFlyDistance;
        t.mVelocityByDistance = mVelocityByDistance;
        t.mRandomTurbulenceOffset = mRandomTurbulenceOffset;
        t.mTurbulenceStrength = mTurbulenceStrength;
    }

    /// <summary>Forgets the trails whose objects are gone.</summary>
    public void RemoveEmptyTrails()
    {
        mGone.Clear();
        foreach (var (k, lr) in mRenders)
            if (!lr.IsAlive())
                mGone.Add(k);
        foreach (int k in mGone)
            mRenders.Remove(k);
    }
}
