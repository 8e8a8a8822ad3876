/*
 * Draws a focus-based blur as the first link of the effect chain. The base class calls RenderImage
 * after the camera has drawn; the resource check runs again each time, and the public fields are
 * copied to the material on every draw, so changes show at once.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor;

/// <summary>
/// A radial blur towards a focus point in one full-screen pass. Without its shader it draws the picture
/// unchanged and stays enabled, without a warning.
/// </summary>
public class UMotionBlur : UPostEffectsBase
{
    public static string kShaderName = "Vantor/PostEffect/Camera/MotionBlur";

    public Vector3 mFocus = new(0.5f, 0.5f, 1f);
    public float mStep = 10f;
    public float mRadius = 0.1f;
    public float mNeighbourPixels = 10f;
    public Shader? mShader;

    protected internal override int ChainOrder => 0;

    protected internal override bool CheckResources()
    {
        CheckSupport(false, false);
        mShader ??= FindShader(kShaderName);
        // The base class drops the material on disable, so the next successful check makes a new
        // one.
        if (mShader != null)
            mMaterial ??= new Material(mShader) { HideFlags = HideFlags.HideAndDontSave };
        // Both are tested because a missing shader leaves mIsSupported true.
        return mIsSupported && mMaterial != null;
    }

    protected internal override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CheckOrCopy(source, destination))
            return;
        var m = mMaterial!;
        // Each value is set only if the shader declares that property.
        if (m.HasProperty("_Focus"))
            m.SetVector("_Focus", new Vector4(mFocus, 0));
        if (m.HasProperty("_Step"))
            m.SetFloat("_Step", mStep);
        if (m.HasProperty("_Radius"))
            m.SetFloat("_Radius", mRadius);
        if (m.HasProperty("_NeighbourPixels"))
            m.SetFloat("_NeighbourPixels", mNeighbourPixels);
        Graphics.Blit(source, destination, m, -1);
    }
}
