using System.Numerics;
using Vantor.Engine.Rendering;
using EResolution = Vantor.Data.USceneData.UCameraData.UBloomEffect.EResolution;

namespace Vantor;

/// <summary>
/// Bloom: the bright parts of the picture (above the threshold), downsampled into a small square target,
/// blurred and added back. The shader's passes: 0 composite with "_Bloom", 1 downsample with threshold, 2 and 3
/// the two blur directions; "_Parameter" = (blur size, 0, threshold, intensity).
/// </summary>
public class UBloom : UPostEffectsBase
{
    public const string kShaderName = "Vantor/PostEffect/Color/Bloom";
    public const int kRenderTargetSize = 1024;

    public float mThreshold = 0.25f;
    public float mIntensity = 0.75f;
    public float mBlurSize = 1f;
    public EResolution mResolution = EResolution.Low;
    public int mBlurIterations = 1;
    public Shader? mShader;

    protected internal override int ChainOrder => 1;

    protected internal override bool CheckResources()
    {
        CheckSupport(false);
        mShader ??= FindShader(kShaderName);
        mMaterial = CheckShaderAndCreateMaterial(mShader, mMaterial);
        return mIsSupported;
    }

    protected internal override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CheckOrCopy(source, destination))
            return;
        DownsampleBlurComposite(mMaterial!, source, destination, mResolution, mBlurSize, mBlurIterations, mThreshold, mIntensity);
    }

    /// <summary>
    /// The scheme bloom and metal glow share: "_Parameter" set, the source drawn into a square target of a half
    /// (High) or a quarter (Low) of <see cref="kRenderTargetSize"/> with pass 1, blurred by passes 2 and 3 per
    /// iteration (the blur widening by one each time), then handed as "_Bloom" to the composite, pass 0.
    /// </summary>
    internal static void DownsampleBlurComposite(Material material, RenderTexture source, RenderTexture? destination,
        EResolution resolution, float blurSize, int iterations, float threshold, float intensity)
    {
        float widthMod = resolution == EResolution.High ? 1f : 0.5f;
        material.SetVector("_Parameter", new Vector4(blurSize * widthMod, 0, threshold, intensity));
        source.FilterMode = TextureFilterMode.Bilinear;
        int size = resolution == EResolution.High ? kRenderTargetSize / 2 : kRenderTargetSize / 4;
        var a = Small(size, source);
        if (a == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        Graphics.Blit(source, a, material, 1);
        for (int i = 0; i < iterations; i++)
        {
            material.SetVector("_Parameter", new Vector4(blurSize * widthMod + i, 0, threshold, intensity));
            var b = Small(size, source);
            Graphics.Blit(a, b, material, 2);
            RenderTexture.ReleaseTemporary(a);
            a = Small(size, source);
            Graphics.Blit(b, a, material, 3);
            RenderTexture.ReleaseTemporary(b);
        }
        material.SetTexture("_Bloom", a?.Texture);
        Graphics.Blit(source, destination, material, 0);
        RenderTexture.ReleaseTemporary(a);
    }

    static RenderTexture? Small(int size, RenderTexture like)
    {
        var t = RenderTexture.GetTemporary(size, size, 0, like.Format);
        if (t != null)
            t.FilterMode = TextureFilterMode.Bilinear;
        return t;
    }
}
