namespace Vantor;

public abstract partial class UObjectBase
{
    /// <summary>One fade step: the clock moves on; the fade ends once it is strictly past its length.</summary>
    void StepFade(float dTime)
    {
        if (!mCrossFadeAlpha)
            return;
        mCrossFadeAlphaTickline += dTime;
        if (mCrossFadeAlphaTickline > mCrossFadeAlphaDuration)
        {
            mCrossFadeAlpha = false;
            mCrossFadeAlphaAddon = mCrossFadeAlphaTarget;
            mCrossFadeAlphaTickline = mCrossFadeAlphaDuration;
        }
        UpdateAddonAlpha();
    }

    /// <summary>The fade factor for the fade's clock: from its start factor to its end factor.</summary>
    protected float FadeFactor()
    {
        float t = mCrossFadeAlphaDuration == 0 ? 1 : Math.Clamp(mCrossFadeAlphaTickline / mCrossFadeAlphaDuration, 0, 1);
        return mCrossFadeAlphaAddon + (mCrossFadeAlphaTarget - mCrossFadeAlphaAddon) * t;
    }
}
