using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Scrolls "_MainTex" and "_Cutout" of one of its renderer's own materials in bursts: every
/// <see cref="mTimeInterval"/> seconds both jump back to offset 0 and scroll for <see cref="mScrollDuration"/>
/// seconds (the whole interval when it is 0 or less), then hold. The state survives disables.
/// </summary>
public class UUVScroller : Behaviour
{
    public float mTimeInterval = 5f;
    public float mScrollDuration = 1f;
    public float mSpeedY = 0.5f;
    public float mSpeedY2 = 0.5f;
    public float mSpeedX;
    public float mSpeedX2;
    public float mTimeWentX;
    public float mTimeWentY;
    public float mTimeWentX2;
    public float mTimeWentY2;
    public float mScrollDurationDelta;
    public float mTimeIntervalDelta;
    public bool mCanScroll;
    public bool mLoop;
    public int mTargetMaterialSlot;

    protected override void OnBegin()
    {
        mScrollDurationDelta = mScrollDuration;
        mLoop = mScrollDuration <= 0;
    }

    protected override void OnFrame()
    {
        float dt = Host.Time.DeltaTime;
        if (mTimeIntervalDelta > 0)
        {
            mTimeIntervalDelta -= dt;
            if (!mCanScroll)
                return;
        }
        else
        {
            mCanScroll = true;
            mTimeIntervalDelta = mTimeInterval;
            mScrollDurationDelta = mScrollDuration;
            mTimeWentX = mTimeWentY = mTimeWentX2 = mTimeWentY2 = 0;
        }
        if (!mLoop)
        {
            if (mScrollDurationDelta > 0)
                mScrollDurationDelta -= dt;
            else
                mCanScroll = false;
        }
        mTimeWentY += dt * mSpeedY;
        mTimeWentX += dt * mSpeedX;
        mTimeWentY2 += dt * mSpeedY2;
        mTimeWentX2 += dt * mSpeedX2;
        if (GetComponent<Renderer>() is not { } r || mTargetMaterialSlot < 0 || mTargetMaterialSlot >= r.MaterialCount)
            return;
        if (r.Materials[mTargetMaterialSlot] is not { } m)
            return;
        m.SetTextureOffset(Material.kMainTex, new(mTimeWentX, mTimeWentY));
        m.SetTextureOffset("_Cutout", new(mTimeWentX2, mTimeWentY2));
    }
}
