/*
 * Makes metal glow by rendering a mask with a second camera and feeding it to the bloom passes.
 * Enabling takes the main camera and builds the hidden one from it, and each late frame realigns
 * the two. The base class calls RenderImage from its effect chain once the main camera has drawn,
 * and the mask lives only for that call.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using EResolution = Vantor.Data.USceneData.UCameraData.UBloomEffect.EResolution;

namespace Vantor;

/// <summary>
/// A glow on metallic surfaces: a hidden second camera draws a mask of them (replacement shader
/// "Custom/FetchMetal" matched on the tag "Glow") into "_MetalTex", then the bloom scheme runs with a tenth of
/// the threshold.
/// </summary>
public class UMetalGlow : UPostEffectsBase
{
    public const string kShaderName = "Vantor/PostEffect/Color/MetalGlow";
    public const string kFetchMetalShader = "Custom/FetchMetal";
    public const int kRenderTargetSize = 1024;

    public float mThreshold = 0.18f;
    public float mIntensity = 6f;
    public float mBlurSize = 0.08f;
    public EResolution mResolution = EResolution.High;
    public int mBlurIterations = 4;
    public Shader? mShader;
    public Shader? m_fetchMetalShader;
    protected SceneObject? mMetalCameraObj;
    protected Camera? mMetalCamera;
    protected RenderTexture? metalTex;

    protected internal override int ChainOrder => 2;

    /// <summary>The hidden camera that draws the mask, while enabled.</summary>
    public Camera? MetalCamera => mMetalCamera;

    protected override void OnEnable()
    {
        // Has to run first: it sets mCamera, which CreateMetalCamera copies.
        base.OnEnable();
        CreateMetalCamera();
        m_fetchMetalShader = FindShader(kFetchMetalShader);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The object is kept across scene loads, so it must be destroyed here.
        mMetalCameraObj?.DestroyNow();
        mMetalCameraObj = null;
        mMetalCamera = null;
    }

    void CreateMetalCamera()
    {
        mMetalCameraObj = new SceneObject(SceneObject.World, "MetalCamera") { HideFlags = HideFlags.HideAndDontSave };
        mMetalCameraObj.KeepAliveAcrossLoads();
        mMetalCamera = mMetalCameraObj.AddComponent<Camera>();
        if (mCamera is { } main)
            mMetalCamera.CopyFrom(main);
        // From here on the settings override what CopyFrom took, so they must stay after it.
        mMetalCamera.AllowHDR = false;
        mMetalCamera.AllowMSAA = false;
        mMetalCamera.ClearFlags = CameraClear.SolidColor;
        mMetalCamera.BackgroundColor = new Color(0, 0, 0, 1);
        mMetalCamera.RenderingPath = RenderingPath.UsePlayerSettings;
        mMetalCamera.DepthTextureMode = DepthTextureMode.None;
        // Disabled, so it draws only when RenderImage calls RenderWithShader.
        mMetalCamera.Enabled = false;
        mMetalCamera.Depth = -1;
        mMetalCamera.CullingMask = -1;
        mMetalCamera.TargetTexture = null;
    }

    protected override void OnLateFrame()
    {
        if (mMetalCamera is { IsDestroyed: false } metal && mCamera is { IsDestroyed: false } main)
        {
            // Only the pose follows the main camera; other settings stay as set on enable.
            metal.Transform.Position = main.Transform.Position;
            metal.Transform.Rotation = main.Transform.Rotation;
        }
    }

    protected internal override bool CheckResources()
    {
        // Asking for depth sets the camera's depth bit, or switches the effect off where no depth
        // format exists.
        CheckSupport(true);
        mShader ??= FindShader(kShaderName);
        mMaterial = CheckShaderAndCreateMaterial(mShader, mMaterial);
        // Covers the shader too: a missing or unsupported one clears this flag through
        // DisableEffect, so true means mMaterial exists.
        return mIsSupported;
    }

    protected internal override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CheckOrCopy(source, destination))
            return;
        var (w, h) = ScreenSize;
        var mask = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.RHalf);
        metalTex = mask;
        if (mMetalCamera is { IsDestroyed: false } metal)
        {
            metal.TargetTexture = mask;
            if (m_fetchMetalShader != null)
                metal.RenderWithShader(m_fetchMetalShader, "Glow");
        }
        mMaterial!.SetTexture("_MetalTex", mask?.Texture);
        // The default threshold of 0.18 reaches the bloom passes as 0.018, so much dimmer mask
        // values glow.
        UBloom.DownsampleBlurComposite(mMaterial, source, destination, mResolution, mBlurSize, mBlurIterations, mThreshold * 0.1f, mIntensity);
        // Detached before the release, so the camera does not keep a target that has gone back to
        // the temporary pool.
        if (mMetalCamera is { IsDestroyed: false } m)
            m.TargetTexture = null;
        RenderTexture.ReleaseTemporary(mask);
        metalTex = null;
    }
}
