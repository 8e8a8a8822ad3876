using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor;

/// <summary>
/// White balance (temperature and tint) and per-channel tone curves. The curves are baked into a 512 × 1
/// lookup texture ("_Curves", RGBM-encoded) when the texture is made, at the first check after each enable, so
/// curves written while enabled show only after a disable and enable.
/// </summary>
public class UColorCorrection : UPostEffectsBase
{
    public const string kShaderName = "Vantor/PostEffect/Color/ColorCorrection";
    public const int kLutWidth = 512;

    public float mColorTemp;
    public float mColorTint;
    /// <summary>Stored; the rendering does not use it.</summary>
    public float mExposure = 1f;
    public float mSaturation = 1f;
    public AnimationCurve mCurveR = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve mCurveG = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve mCurveB = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve mCurveRGB = AnimationCurve.Linear(0, 0, 1, 1);
    public Shader? mShader;
    protected Texture? mLutTexture;

    protected internal override int ChainOrder => 3;

    /// <summary>The lookup texture while it exists.</summary>
    public Texture? LutTexture => mLutTexture;

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mLutTexture != null)
            Host.Renderer.Unload(mLutTexture);
        mLutTexture = null;
    }

    protected internal override bool CheckResources()
    {
        CheckSupport(false);
        mShader ??= FindShader(kShaderName);
        mMaterial = CheckShaderAndCreateMaterial(mShader, mMaterial);
        if (mLutTexture == null)
        {
            mLutTexture = Host.Renderer.CreateTexture(kLutWidth, 1, TexelFormat.RGBA32, "ColorCorrectionLUT");
            if (mLutTexture != null)
            {
                mLutTexture.HideFlags = HideFlags.DontSave;
                mLutTexture.WrapMode = TextureWrapMode.Clamp;
                UpdateLUT();
            }
        }
        return mIsSupported;
    }

    /// <summary>Bakes the curves into the lookup texture: texel i holds the curves at t = i / (width − 1), RGBM-encoded.</summary>
    internal void UpdateLUT()
    {
        if (mLutTexture is not { IsDestroyed: false } lut)
            return;
        int w = lut.Width;
        float step = w > 1 ? 1f / (w - 1) : 0f;
        for (int i = 0; i < w; i++)
        {
            float t = i * step;
            float r = mCurveRGB.Evaluate(mCurveR.Evaluate(t));
            float g = mCurveRGB.Evaluate(mCurveG.Evaluate(t));
            float b = mCurveRGB.Evaluate(mCurveB.Evaluate(t));
            lut.SetPixel(i, 0, EncodeRGBM(r, g, b));
        }
        lut.Apply();
    }

    /// <summary>The colour divided by its range a = ⌈max(r, g, b, 10⁻⁶) × 255⌉ / 255, with a as alpha.</summary>
    internal static Color EncodeRGBM(float r, float g, float b)
    {
        float a = MathF.Ceiling(MathF.Max(MathF.Max(r, g), MathF.Max(b, 1e-6f)) * 255f) / 255f;
        return new Color(r / a, g / a, b / a, a);
    }

    /// <summary>The white point's x for a temperature: the cool side moves twice as far as the warm side.</summary>
    internal static float WhitePointX(float temperature) => 0.31271f - temperature * (temperature < 0 ? 0.1f : 0.05f);

    internal static float StandardIlluminantY(float x) => 2.87f * x - 3f * x * x - 0.27509508f;

    internal static Vector3 CIExyToLMS(float x, float y)
    {
        float X = x / y;
        float Z = (1 - x - y) / y;
        return new Vector3(
            0.7328f * X + 0.4296f - 0.1624f * Z,
            -0.7036f * X + 1.6975f + 0.0061f * Z,
            0.0030f * X + 0.0136f + 0.9834f * Z);
    }

    /// <summary>The per-channel factors of the white balance for a temperature and a tint.</summary>
    internal static Vector3 CalculateColorBalance(float temperature, float tint)
    {
        float x = WhitePointX(temperature);
        float y = StandardIlluminantY(x) + tint * 0.05f;
        var lms = CIExyToLMS(x, y);
        return new Vector3(0.949237f / lms.X, 1.03542f / lms.Y, 1.08728f / lms.Z);
    }

    protected internal override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CheckOrCopy(source, destination))
            return;
        var m = mMaterial!;
        if (Host.Quality.ActiveColorSpace == ColorSpace.Linear)
            m.EnableKeyword("COLORSPACE_LINEAR");
        else
            m.DisableKeyword("COLORSPACE_LINEAR");
        if (mColorTemp != 0 || mColorTint != 0)
        {
            m.EnableKeyword("BALANCING_ON");
            var balance = CalculateColorBalance(mColorTemp, mColorTint);
            m.SetVector("_Balance", new Vector4(balance, 0));
        }
        else
            m.DisableKeyword("BALANCING_ON");
        m.SetTexture("_Curves", mLutTexture);
        m.SetFloat("_Saturation", mSaturation);
        Graphics.Blit(source, destination, m, -1);
    }
}
