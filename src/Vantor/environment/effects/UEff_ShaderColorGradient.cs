using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Runs one colour property of its object's material along a gradient, multiplied by the colour the property had
/// at the first frame, which it gets back when disabled. With <see cref="HUE"/> above −0.9 both colours are
/// re-tinted to that hue each frame.
/// </summary>
public class UEff_ShaderColorGradient : Behaviour
{
    public EShaderProperties mShaderColorProperty = EShaderProperties._TintColor;
    public Gradient mColor = new();
    public float mTimeMultiplier = 1f;
    public bool mIsLoop;
    public bool mUseSharedMaterial;

    /// <summary>A hue from 0 to 1; −0.9 or below leaves the colours as they are.</summary>
    public float HUE = -1f;

    public bool mCanUpdate;
    public Material? mMaterial;
    public int mPropertyID;
    public float mStartTime;
    public Color mStartColor;
    public bool mIsInitialized;
    public string mShaderProperty = "";

    protected override void OnBegin() => Init();

    /// <summary>The first frame's set-up: the material, the start colour and the gradient's first colour.</summary>
    public void Init()
    {
        mShaderProperty = mShaderColorProperty.ToString();
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
        if (GetComponent<Renderer>() is { } r)
            mMaterial = UEffShared.RendererMaterial(r, mUseSharedMaterial);
        else if (GetComponent<Projector>() is { } p && p.Material != null)
            mMaterial = UEffShared.ProjectorMaterialCopy(p);
        if (!mMaterial.IsAlive() || !mMaterial!.HasProperty(mShaderProperty))
        {
            mCanUpdate = false;
            return;
        }
        mPropertyID = ShaderPropertyIds.Of(mShaderProperty);
        mStartColor = mMaterial.GetColor(mShaderProperty);
        Apply(mColor.Evaluate(0));
        mIsInitialized = true;
    }

    void Apply(Color c) => mMaterial!.SetColor(mShaderProperty, UEffShared.Multiply(c, mStartColor));

    protected override void OnEnable()
    {
        if (!mIsInitialized)
            return;
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
    }

    protected override void OnFrame()
    {
        if (!mMaterial.IsAlive())
            return;
        float now = UEffShared.GameTime(this);
        if (mCanUpdate)
        {
            float elapsed = now - mStartTime;
            var c = mColor.Evaluate(mTimeMultiplier > 0 ? elapsed / mTimeMultiplier : 1f);
            if (HUE > -0.9f)
            {
                c = UColorUtil.ConvertRGBColorByHUE(c, HUE);
                mStartColor = UColorUtil.ConvertRGBColorByHUE(mStartColor, HUE);
            }
            if (mIsInitialized)
                Apply(c);
        }
        UEffShared.Step(now, ref mStartTime, ref mCanUpdate, mTimeMultiplier, mIsLoop, out _);
    }

    protected override void OnDisable()
    {
        if (mIsInitialized && mMaterial.IsAlive())
            mMaterial!.SetColor(mShaderProperty, mStartColor);
    }
}
