using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine;

/// <summary>
/// A soft blob shadow for the meshes of its object: an orthographic projector camera looking along the
/// scene's directional light draws them into a small single-channel texture, blurs it, and publishes it with
/// the light-space matrix for the receiving shaders (global keyword "SIMPLE_SHADOW", texture
/// "_ShadowMapTexture1", matrix "_ProjectorVP"). Only casters whose renderer casts shadows
/// (<see cref="Renderer.CastShadows"/>, which the scripts' shadow switch sets) are drawn, and none while the light's
/// shadow mode is none; a light with hard shadows keeps the caster pass's edges (no blur). Main thread only.
/// </summary>
public class USimpleShadow : Behaviour
{
    public const string kCasterShader = "SimpleShadow/ShadowCaster";
    public const string kBlurShader = "SimpleShadow/Blur";
    public const string kKeyword = "SIMPLE_SHADOW";
    public const string kShadowTexture = "_ShadowMapTexture1";
    public const string kProjectorVP = "_ProjectorVP";
    public const int MAX_BLUR_TAP_SIZE = 7;

    /// <summary>Most blur levels run: each level above it would add two full passes a frame for no visible change.</summary>
    public const int kMaxBlurLevel = 16;

    public float m_nearClipPlane;
    public float m_farClipPlane = 10f;
    public float m_fieldOfView = 60f;
    public float m_aspect = 1f;
    public float m_projectorSize = 3f;
    public int m_renderTexSize = 256;
    public int m_blurLevel = 1;
    public float m_blurSize = 1.5f;
    public float m_shadowIntensity = 1f;
    public Light? m_dirLight;

    protected SceneObject? m_shadowProjector;
    protected Camera? m_projectorCamera;
    protected RenderTexture? m_shadowTexture;
    protected Material? m_replaceMat;
    protected Material? m_blurMat;
    protected CommandBuffer? m_commandBufRenderShadowTex;
    protected CommandBuffer? m_commandBufBlurShadowTex;
    protected readonly List<Renderer> m_renderers = [];

    // shared by every instance: the blur parameters are worked out on the main thread only
    static readonly float[] s_blurWeights = new float[MAX_BLUR_TAP_SIZE];

    int mOffsetH, mOffsetV, mWeightH, mWeightV, mBlurTemp;
    bool mSetUp;
    bool mWarnedLevel;

    /// <summary>The kernel of one blur direction: its tap count, the texel offsets of the bilinear taps and their weights.</summary>
    public struct BlurParam
    {
        public int tap;
        public Vector4 offset;
        public Vector4 weight;
    }

    /// <summary>The projector camera while the shadow is set up.</summary>
    public Camera? ProjectorCamera => m_projectorCamera;

    public RenderTexture? ShadowTexture => m_shadowTexture;

    public IReadOnlyList<Renderer> Casters => m_renderers;

    protected override void OnEnable()
    {
        if (m_dirLight == null)
            m_dirLight = SceneObject.World.GetLights(LightKind.Directional).FirstOrDefault();
        if (m_dirLight == null)
        {
            EngineLog.Error("没有找到方向光。");
            Enabled = false;
            return;
        }
        var globals = Host.Renderer.Globals;
        globals.EnableKeyword(kKeyword);
        mSetUp = true;

        m_shadowProjector = new SceneObject(SceneObject.World, "Shadow Projector") { HideFlags = HideFlags.HideAndDontSave };
        m_shadowProjector.KeepAliveAcrossLoads();
        var cam = m_projectorCamera = m_shadowProjector.AddComponent<Camera>();
        cam.CullingMask = 0;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = Color.White;
        cam.Orthographic = true;
        cam.OrthographicSize = m_projectorSize;
        cam.Aspect = m_aspect;
        cam.FieldOfView = m_fieldOfView;
        cam.Depth = -100;
        cam.NearClip = m_nearClipPlane;
        cam.FarClip = m_farClipPlane;

        m_shadowTexture = Host.Renderer.CreateRenderTexture(m_renderTexSize, m_renderTexSize, RenderTextureFormat.R8, 0, "ShadowRT");
        if (m_shadowTexture == null)
        {
            ULogger.Error("blob shadow of {0}: no {1}x{1} shadow texture; the shadow is off", SceneObject.Name, m_renderTexSize);
            Enabled = false;
            return;
        }
        m_shadowTexture.Linear = true;
        m_shadowTexture.AntiAliasing = 1;
        m_shadowTexture.FilterMode = TextureFilterMode.Bilinear;
        m_shadowTexture.WrapMode = TextureWrapMode.Clamp;
        globals.SetTexture(kShadowTexture, m_shadowTexture.Texture);
        cam.TargetTexture = m_shadowTexture;

        m_replaceMat = MakeMaterial(kCasterShader);
        m_blurMat = MakeMaterial(kBlurShader);
        m_commandBufRenderShadowTex = new CommandBuffer("Render Shadow Tex");
        m_commandBufBlurShadowTex = new CommandBuffer("Blur Shadow Tex");
        mOffsetH = ShaderPropertyIds.Of("_OffsetH");
        mOffsetV = ShaderPropertyIds.Of("_OffsetV");
        mWeightH = ShaderPropertyIds.Of("_WeightH");
        mWeightV = ShaderPropertyIds.Of("_WeightV");
        mBlurTemp = ShaderPropertyIds.Of("_SimpleShadowBlurTemp");

        // exactly these two kinds: a renderer of a derived kind draws itself its own way. Their cast flag is
        // left as it is: it is what says whether each is drawn into this shadow
        m_renderers.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>())
            if (r.GetType() == typeof(MeshRenderer) || r.GetType() == typeof(SkinnedMeshRenderer))
                m_renderers.Add(r);
    }

    Material MakeMaterial(string shaderName)
    {
        var shader = UShaderManager.FindDrawable(shaderName);
        if (shader == null)
            ULogger.Warn("blob shadow of {0}: shader {1} not found", SceneObject.Name, shaderName);
        var m = shader != null ? new Material(shader, shaderName) : new Material(shaderName, shaderName);
        m.HideFlags = HideFlags.HideAndDontSave;
        return m;
    }

    protected override void OnFrame()
    {
        if (!mSetUp || m_projectorCamera is not { IsDestroyed: false } cam || m_shadowTexture == null)
            return;
        var globals = Host.Renderer.Globals;
        globals.SetMatrix(kProjectorVP, cam.WorldToCameraMatrix * Graphics.GpuProjection(cam.ProjectionMatrix, false));
        m_replaceMat!.SetFloat("_ShadowIntensity", m_shadowIntensity);

        cam.RemoveAllCommandBuffers();
        var render = m_commandBufRenderShadowTex!;
        render.Clear();
        var mode = m_dirLight is { IsDestroyed: false } light ? light.Shadows : LightShadows.None;
        if (mode != LightShadows.None)
            for (int i = 0; i < m_renderers.Count; i++)
            {
                var r = m_renderers[i];
                if (r.IsAlive() && r.CastShadows && r.IsActiveAndEnabled)
                    for (int slot = 0; slot < Math.Max(1, r.MaterialCount); slot++)
                        render.DrawRenderer(r, m_replaceMat, slot);
            }
        cam.AddCommandBuffer(CameraEvent.BeforeImageEffects, render);

        var blur = m_commandBufBlurShadowTex!;
        blur.Clear();
        if (mode == LightShadows.Soft)
            FillBlur(blur, m_shadowTexture);
        cam.AddCommandBuffer(CameraEvent.AfterImageEffects, blur);
    }

    void FillBlur(CommandBuffer cmd, RenderTexture target)
    {
        if (m_blurLevel <= 0)
            return;
        int level = m_blurLevel;
        if (level > kMaxBlurLevel)
        {
            if (!mWarnedLevel)
                ULogger.Warn("blob shadow of {0}: blur level {1} taken as {2}", SceneObject.Name, level, kMaxBlurLevel);
            mWarnedLevel = true;
            level = kMaxBlurLevel;
        }
        var h = GetBlurParam(m_blurSize);
        var v = GetBlurParam(m_blurSize);
        m_blurMat!.SetVector(mOffsetH, h.offset);
        m_blurMat.SetVector(mOffsetV, v.offset);
        m_blurMat.SetVector(mWeightH, h.weight);
        m_blurMat.SetVector(mWeightV, v.weight);

        var u = RenderTargetId.Temporary(mBlurTemp);
        cmd.GetTemporaryRT(mBlurTemp, target.Width, target.Height, 0, TextureFilterMode.Bilinear, target.Format);
        target.WrapMode = TextureWrapMode.Clamp;
        cmd.Blit(target, u, m_blurMat, h.tap - 3);
        target.DiscardContents();
        for (int i = 1; i < level - 1; i++)
        {
            cmd.Blit(u, target, m_blurMat, v.tap - 2);
            cmd.Blit(target, u, m_blurMat, h.tap - 3);
            target.DiscardContents();
        }
        cmd.Blit(u, target, m_blurMat, v.tap - 2);
        cmd.ReleaseTemporaryRT(mBlurTemp);
    }

    protected override void OnLateFrame()
    {
        if (m_shadowProjector is not { IsDestroyed: false } projector || m_dirLight is not { IsDestroyed: false } light)
            return;
        projector.Transform.Position = Transform.Position - 5f * light.Transform.Forward;
        projector.Transform.Rotation = light.Transform.Rotation;
    }

    protected override void OnDisable()
    {
        if (mSetUp)
            Release();
    }

    protected override void OnDestroyed()
    {
        if (mSetUp)
            Release();
    }

    void Release()
    {
        mSetUp = false;
        Host.Renderer.Globals.DisableKeyword(kKeyword);
        m_shadowTexture?.Release();
        m_shadowTexture = null;
        if (m_projectorCamera is { IsDestroyed: false } cam)
            cam.RemoveAllCommandBuffers();
        m_commandBufRenderShadowTex?.Release();
        m_commandBufBlurShadowTex?.Release();
        m_commandBufRenderShadowTex = null;
        m_commandBufBlurShadowTex = null;
        m_shadowProjector?.DestroyNow();
        m_shadowProjector = null;
        m_projectorCamera = null;
        // the materials are this component's own: nothing else holds them
        m_replaceMat?.Destroy();
        m_blurMat?.Destroy();
        m_replaceMat = null;
        m_blurMat = null;
    }

    /// <summary>
    /// The Gaussian of standard deviation <paramref name="blurSize"/> texels as 3, 5 or 7 taps, each outer tap
    /// a bilinear sample between two texels, weights quantised to 8 bits; weight.x / 2 + y + z + w is always 0.5.
    /// </summary>
    public static BlurParam GetBlurParam(float blurSize)
    {
        var p = new BlurParam();
        if (!(blurSize >= 0.1f))
        {
            p.tap = 3;
            p.offset = Vector4.Zero;
            p.weight = new Vector4(1, 0, 0, 0);
            return p;
        }
        var w = s_blurWeights;
        w[0] = 1f;
        float sum = 0f;
        for (int i = 1; i < MAX_BLUR_TAP_SIZE; i++)
        {
            w[i] = MathF.Exp(-i * i / (2f * blurSize * blurSize));
            sum += w[i];
        }
        float s = w[0] + 2f * sum;
        for (int i = 0; i < MAX_BLUR_TAP_SIZE; i++)
            w[i] /= s;
        p.offset = new Vector4(w[2] / (w[1] + w[2]) + 1, w[4] / (w[3] + w[4]) + 3, w[6] / (w[5] + w[6]) + 5, 0);
        static float R(float x) => MathF.Round(x, MidpointRounding.ToEven) / 255f;
        if (w[3] < 0.02f)
        {
            p.tap = 3;
            float k = 0.5f / (w[0] * 0.5f + w[1] + w[2]);
            p.weight.X = R(255f * k * w[0]);
            p.weight.Y = 0.5f - p.weight.X * 0.5f;
        }
        else if (w[5] < 0.02f)
        {
            p.tap = 5;
            float k = 0.5f / (w[0] * 0.5f + w[1] + w[2] + w[3] + w[4]) * 255f;
            p.weight.X = R(k * w[0]);
            p.weight.Y = R(k * (w[1] + w[2]));
            p.weight.Z = 0.5f - (p.weight.Y + p.weight.X * 0.5f);
        }
        else
        {
            p.tap = 7;
            p.weight.X = R(255f * w[0]);
            p.weight.Y = R(255f * (w[1] + w[2]));
            p.weight.Z = R(255f * (w[3] + w[4]));
            p.weight.W = 0.5f - (p.weight.Z + (p.weight.X * 0.5f + p.weight.Y));
        }
        return p;
    }
}
