/*
 * Create picks the material, notes the property's starting value and writes the curve's first
 * value. Restore and Apply write through the same property ID, but only once Create has set
 * mIsInitialized. How it ends depends on mUseSharedMaterial: a shared material gets its starting
 * value back in OnDisable, any other is destroyed with the component.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Runs one float property of its object's material along a curve: the renderer's own material (or the shared
/// one with <see cref="mUseSharedMaterial"/>, which gets its value back when disabled), else the projector's.
/// </summary>
public class UEff_ShaderFloatCurve : UEffCurveComponent
{
    public EShaderProperties mShaderFloatProperty = EShaderProperties._Cutoff;
    public AnimationCurve mFloatCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphIntensityMultiplier = 1f;
    public bool mUseSharedMaterial;
    public Material? mMaterial;
    public float mStartFloat;
    public int mPropertyID;
    public string mShaderProperty = "";
    public bool mIsInitialized;

    protected override void Create()
    {
        if (GetComponent<Renderer>() is { } r)
            mMaterial = UEffShared.RendererMaterial(r, mUseSharedMaterial);
        else if (GetComponent<Projector>() is { } p)
            mMaterial = mUseSharedMaterial ? p.Material : UEffShared.ProjectorMaterialCopy(p);
        // The enum member's name is itself the shader property name, so renaming a member changes
        // which property is driven.
        mShaderProperty = mShaderFloatProperty.ToString();
        // Leaving here keeps mIsInitialized false, which turns the later writes in Restore, Apply
        // and OnDisable into no-ops.
        if (!HasProperty())
            return;
        mPropertyID = ShaderPropertyIds.Of(mShaderProperty);
        // Must be read before the first write below, or OnDisable would put back the curve's
        // value.
        mStartFloat = mMaterial!.GetFloat(mShaderProperty);
        mMaterial.SetFloat(mPropertyID, mFloatCurve.Evaluate(0) * mGraphIntensityMultiplier);
        mIsInitialized = true;
    }

    bool HasProperty() => mMaterial.IsAlive() && mMaterial!.HasProperty(mShaderProperty);

    protected override void Restore()
    {
        if (mIsInitialized && HasProperty())
            mMaterial!.SetFloat(mPropertyID, mFloatCurve.Evaluate(0) * mGraphIntensityMultiplier);
    }

    protected override void Apply(float curveTime)
    {
        if (mIsInitialized && HasProperty())
            mMaterial!.SetFloat(mPropertyID, mFloatCurve.Evaluate(curveTime) * mGraphIntensityMultiplier);
    }

    protected override void OnDisable()
    {
        if (mUseSharedMaterial && mIsInitialized && HasProperty())
            mMaterial!.SetFloat(mPropertyID, mStartFloat);
    }

    protected override void OnDestroyed()
    {
        // A shared material may be in use elsewhere, so it must outlive this component.
        if (mUseSharedMaterial || mMaterial == null)
            return;
        mMaterial.Destroy();
        mMaterial = null;
    }
}
