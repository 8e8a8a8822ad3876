/*
 * OnFrame measures the frame time, waits out mTimeDelay, scrolls the noise offset and decides from
 * the vertical sync count whether this frame gets a pass. UpdateTurbulence is that pass: it reads
 * the particles into mParticleArray, displaces the chunk chosen by Chunk and writes them back.
 * mCurrentSplit carries the chunk's index from pass to pass, and mDeltaTimeLastUpdateOffset
 * carries the time of frames skipped by the rate limit.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Pushes the particles of the particle system on its object through a scrolling three-axis noise field, at most
/// 80 (<see cref="EPerfomanceEnum.High"/>) or 40 (<see cref="EPerfomanceEnum.Low"/>) passes a second when the
/// display is not synchronised, every frame or every second frame when it is, each pass moving one of
/// <see cref="mSplitUpdate"/> chunks of the particles by that many times the displacement.
/// </summary>
public class UEff_Turbulence : Behaviour
{
    public enum EMoveMethodEnum
    {
        Position = 0,
        Velocity = 1,
        RelativePosition = 2,
    }

    public enum EPerfomanceEnum
    {
        High = 0,
        Low = 1,
    }

    public float mTurbulenceStrenght = 1f;
    public bool mTurbulenceByTime;
    public float mTimeDelay;
    public AnimationCurve mTurbulenceStrengthByTime = new(new Keyframe(1, 1), new Keyframe(1, 1));
    /// <summary>
    /// Divides the position, so larger values stretch the noise: 2 makes its features twice as wide
    /// as 1.
    /// </summary>
    public Vector3 mFrequency = Vector3.One;
    public Vector3 mOffsetSpeed = new(0.5f);
    public Vector3 mAmplitude = new(5f);
    public Vector3 mGlobalForce;
    public bool mUseGlobalOffset = true;
    public EMoveMethodEnum mMoveMethod = EMoveMethodEnum.Position;
    public EPerfomanceEnum mPerfomance = EPerfomanceEnum.High;
    public float mThreshholdSpeed;
    public AnimationCurve mVelocityByDistance = new(new Keyframe(0, 1), new Keyframe(1, 1));
    public float mAproximatedFlyDistance = -1f;

    public float mLastStopTime;
    public Vector3 mCurrentOffset;
    public float mDeltaTime;
    public float mDeltaTimeLastUpdateOffset;
    public Particle[]? mParticleArray;
    public ParticleSystem? mPS;
    public float mTime;
    public int mCurrentSplit;
    public float mFpsTime;
    public int mFPS;
    /// <summary>
    /// OnBegin overwrites this through UpdatePerfomanceSettings, which sets 2 for both High and
    /// Low.
    /// </summary>
    public int mSplitUpdate = 2;
    public EPerfomanceEnum mPerfomanceOldSettings;
    public bool mSkipFrame;
    public Transform? mTrans;
    public float mCurrentDelay;

    protected override void OnBegin()
    {
        mTrans = Transform;
        mPS = GetComponent<ParticleSystem>();
        if (mPS != null && (mParticleArray == null || mParticleArray.Length < mPS.MaxParticles))
            mParticleArray = new Particle[mPS.MaxParticles];
        UpdatePerfomanceSettings();
    }

    /// <summary>
    /// Only the delay starts again; the noise offset, the pass timer and the chunk index carry on.
    /// </summary>
    protected override void OnEnable() => mCurrentDelay = 0;

    /// <summary>Applies <see cref="mPerfomance"/>: the pass rate and the number of chunks.</summary>
    public void UpdatePerfomanceSettings()
    {
        mPerfomanceOldSettings = mPerfomance;
        switch (mPerfomance)
        {
            case EPerfomanceEnum.High:
                mFPS = 80;
                mSplitUpdate = 2;
                break;
            case EPerfomanceEnum.Low:
                mFPS = 40;
                mSplitUpdate = 2;
                break;
        }
        // The shortest time between passes without vertical sync: 1 / 80 = 0.0125 s for High,
        // 0.025 s for Low.
        mFpsTime = 1f / mFPS;
    }

    protected override void OnFrame()
    {
        var time = Host.Time;
        if (Host.IsPlaying)
            mDeltaTime = time.DeltaTime;
        else
        {
            float now = (float)time.RealTimeSinceStartup;
            mDeltaTime = now - mLastStopTime;
            mLastStopTime = now;
        }
        mCurrentDelay += mDeltaTime;
        if (mCurrentDelay < mTimeDelay)
            return;
        // An offset taken from the clock gives effects with equal mOffsetSpeed the same scroll at
        // the same moment; the summed one is private to this component and grows only after its
        // delay.
        if (mUseGlobalOffset)
            mCurrentOffset = mOffsetSpeed * (float)(Host.IsPlaying ? time.GameTime : time.RealTimeSinceStartup);
        else
            mCurrentOffset += mOffsetSpeed * mDeltaTime;
        if (mPerfomance != mPerfomanceOldSettings)
            UpdatePerfomanceSettings();
        mTime += mDeltaTime;
        switch (Host.Quality.VSyncCount)
        {
            case 2:
                UpdateTurbulence();
                break;
            case 1:
                if (mPerfomance == EPerfomanceEnum.High)
                    UpdateTurbulence();
                else if (mPerfomance == EPerfomanceEnum.Low)
                {
                    if (!mSkipFrame)
                        mSkipFrame = true;
                    else
                    {
                        UpdateTurbulence();
                        mSkipFrame = false;
                    }
                }
                break;
            case 0:
                // At 5 ms a frame on High, mTime reaches 5, 10, then 15 ms, so the third frame
                // runs the pass. Its time step is its own 5 ms plus the 10 ms saved from the two
                // skipped frames. The saved time is cleared only after the pass, which reads it.
                if (mTime >= mFpsTime)
                {
                    mTime = 0;
                    UpdateTurbulence();
                    mDeltaTimeLastUpdateOffset = 0;
                }
                else
                    mDeltaTimeLastUpdateOffset += mDeltaTime;
                break;
        }
    }

    /// <summary>The particles one pass moves, [first, end), and the factor on their displacement.</summary>
    public static (int First, int End, int Factor) Chunk(int count, int split, int current)
    {
        if (split < 2)
            return (0, count, 1);
        // Rounding the start down and the end up leaves no particle out: 101 particles in 2 chunks
        // give [0, 51) and [50, 101), with particle 50 in both.
        int first = count / split * current;
        int end = (int)MathF.Ceiling((current + 1) * count / (float)split);
        end = Math.Min(end, count);
        return (Math.Min(first, end), end, split);
    }

    /// <summary>One pass over the next chunk; a particle below the threshold strength ends the pass with nothing written.</summary>
    public void UpdateTurbulence()
    {
        if (mPS is not { IsDestroyed: false } || mParticleArray == null)
            return;
        int count = mPS!.GetParticles(mParticleArray);
        var (first, end, factor) = Chunk(count, mSplitUpdate, mCurrentSplit);
        var o = mCurrentOffset;
        float dt = mDeltaTime + mDeltaTimeLastUpdateOffset;
        var own = mTrans.IsAlive() ? mTrans!.Position : Vector3.Zero;
        // The tiny addition keeps a frequency of 0 from dividing by zero below.
        var scale = mFrequency + new Vector3(0.0000001f);
        for (int i = first; i < end; i++)
        {
            ref var particle = ref mParticleArray[i];
            float strength = 1;
            // The curve is read by age, from 0 at birth to 1 at the end of the particle's life.
            if (mTurbulenceByTime)
                strength = mTurbulenceStrengthByTime.Evaluate(1 - particle.RemainingLifetime / particle.StartLifetime);
            if (mThreshholdSpeed > 0.0000001f && strength < mThreshholdSpeed)
                return;
            var p = particle.Position;
            var q = p / scale;
            // Each axis samples the noise over the other two coordinates, and 2 × sample − 1
            // centres it on zero. A sample of 0.75 with amplitude 5 and a step of 0.01 s gives
            // 0.01 × 5 × 0.5 = 0.025.
            var n = new Vector3(
                dt * mAmplitude.X * (2 * PerlinNoise.Sample(q.Z - o.Z, q.Y - o.Y) - 1),
                dt * mAmplitude.Y * (2 * PerlinNoise.Sample(q.X - o.X, q.Z - o.Z) - 1),
                dt * mAmplitude.Z * (2 * PerlinNoise.Sample(q.Y - o.Y, q.X - o.X) - 1));
            float d = 1;
            // Distance from the object as a share of mAproximatedFlyDistance; beyond that distance
            // the curve stays at its value for 1.
            if (mAproximatedFlyDistance > 0)
                d = mVelocityByDistance.Evaluate(Math.Clamp(Vector3.Distance(p, own) / mAproximatedFlyDistance, 0f, 1f));
            // A chunk gets its turn only once in mSplitUpdate passes, so the factor makes up for
            // the passes it sits out.
            n *= factor * (strength * mTurbulenceStrenght);
            switch (mMoveMethod)
            {
                case EMoveMethodEnum.Position:
                    particle.Position = p + n * d;
                    break;
                case EMoveMethodEnum.Velocity:
                    particle.Velocity += n * d;
                    break;
                case EMoveMethodEnum.RelativePosition:
                    // The shift grows with the particle's speed, so a particle at rest stays put
                    // in this pass; it moves only once the velocity set below carries it.
                    particle.Position = p + n * particle.Velocity.Length();
                    float l = n.Length();
                    var dir = l > 1e-9f ? n / l : Vector3.Zero;
                    // Keeps 85% of the velocity and mixes in 15% of the noise direction, whose
                    // length is dropped. This is applied per pass without a time step, so the pass
                    // rate changes how fast particles turn.
                    particle.Velocity = particle.Velocity * 0.85f + dir * 0.15f * d + mGlobalForce * d;
                    break;
            }
        }
        // Writes back the full count, not just the chunk, so the particles outside it are kept
        // unchanged.
        mPS.SetParticles(mParticleArray, count);
        mCurrentSplit = mCurrentSplit + 1 >= mSplitUpdate ? 0 : mCurrentSplit + 1;
    }
}
