using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Drives the water shader of its renderer's shared material: the static parameters once per enable, the
/// wave and foam scrolling every frame, and the variants (depth blending, reflection, foam) from the graphics
/// options, followed through their "Option." events. Without a renderer it registers its handlers and changes
/// nothing. Main thread only.
/// </summary>
public class USimpleWater : Behaviour
{
    public enum WaterBlendMode
    {
        NoBlend = 0,
        UseCameraDepth = 1,
        UseDeepMap = 2,
    }

    public const string kUseCameraDepth = "USE_CAMERA_DEPTH";
    public const string kUseDeepMap = "USE_DEEP_MAP";
    public const string kUseReflection = "USE_WATER_REFLECTION";
    public const string kUseFoam = "USE_WATER_FOAM";

    public float m_maxDeep = 5f;
    public float m_Distance = 256f;
    /// <summary>The reflection cube map, "_ReflectionTex", sampled along the view reflected by the waves.</summary>
    public Cubemap? m_Cubemap;
    public Vector4 m_WaveSpeed = new(19, 9, -16, -7);
    public float m_WaveScale = 0.063f;
    public Vector4 m_FoamSpeed = new(19, 9, -16, -7);
    public float m_FoamScale = 0.063f;
    public WaterBlendMode m_waterBlendMode = WaterBlendMode.UseDeepMap;

    protected Material? m_Material;
    protected Vector4 m_WaveScale4;
    protected Vector4 m_FoamScale4;

    readonly Action<int> mOnBlend;
    readonly Action<bool> mOnRefTex;
    readonly Action<bool> mOnFoam;

    public USimpleWater()
    {
        mOnBlend = OnEnableWaterBlend;
        mOnRefTex = OnEnableWaterRefTex;
        mOnFoam = OnEnableWaterFoam;
    }

    /// <summary>The renderer's shared material taken at enable; null without a renderer.</summary>
    public Material? Material => m_Material;

    protected override void OnEnable()
    {
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_EnableWaterBlend, mOnBlend);
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_EnableWaterRefTex, mOnRefTex);
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_EnableWaterFoam, mOnFoam);
        if (GetComponent<Renderer>() is { } r)
            m_Material = r.SharedMaterial;
        m_WaveScale4 = Scale4(m_WaveScale);
        m_FoamScale4 = Scale4(m_FoamScale);
        if (m_Material != null)
        {
            m_Material.SetVector("_WaveScale4", m_WaveScale4);
            m_Material.SetVector("_FoamScale4", m_FoamScale4);
            m_Material.SetFloat("_MaxDeep", m_maxDeep);
        }
        UpdateStaticInfo();
    }

    protected override void OnDisable()
    {
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_EnableWaterBlend, mOnBlend);
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_EnableWaterRefTex, mOnRefTex);
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_EnableWaterFoam, mOnFoam);
    }

    static Vector4 Scale4(float s) => new(s, s, 0.4f * s, 0.45f * s);

    void UpdateStaticInfo()
    {
        var p = Transform.Position;
        var h = new Vector3(m_Distance * 0.5f);
        if (m_Material != null)
        {
            m_Material.SetVector("_BBoxMin", new Vector4(p - h, 0));
            m_Material.SetVector("_BBoxMax", new Vector4(p + h, 0));
            m_Material.SetVector("_EnvCubeMapPos", new Vector4(p, 0));
            m_Material.SetCubemap("_ReflectionTex", m_Cubemap);
            m_Material.SetFloat("_UseDepthTransparency", UGameSettings.WaterBlendMode != 0 ? 1f : 0f);
        }
        OnEnableWaterBlend(UGameSettings.WaterBlendMode);
        OnEnableWaterRefTex(UGameSettings.EnableWaterRefTex);
        OnEnableWaterFoam(UGameSettings.EnableWaterFoam);
    }

    void OnEnableWaterBlend(int mode) => ApplyBlend(m_Material, mode);

    static void ApplyBlend(Material? material, int mode)
    {
        if (material == null)
            return;
        Switch(material, kUseCameraDepth, mode == 1);
        Switch(material, kUseDeepMap, mode == 2);
    }

    void OnEnableWaterRefTex(bool enable)
    {
        if (m_Material != null)
            Switch(m_Material, kUseReflection, enable);
    }

    // the argument is not used: the stored options decide
    void OnEnableWaterFoam(bool enable)
    {
        bool foam = UGameSettings.WaterBlendMode != 0 && UGameSettings.EnableWaterFoam;
        if (m_Material != null)
            Switch(m_Material, kUseFoam, foam);
    }

    /// <summary>Touches a keyword only when its state must change.</summary>
    static void Switch(Material material, string keyword, bool on)
    {
        if (material.IsKeywordEnabled(keyword) == on)
            return;
        if (on)
            material.EnableKeyword(keyword);
        else
            material.DisableKeyword(keyword);
    }

    protected override void OnFrame()
    {
        if (m_Material == null)
            return;
        float t = Host.Time.TimeSinceLevelLoad;
        if (Host.IsEditor)
        {
            m_WaveScale4 = Scale4(m_WaveScale);
            m_FoamScale4 = Scale4(m_FoamScale);
            m_Material.SetVector("_WaveScale4", m_WaveScale4);
            m_Material.SetVector("_FoamScale4", m_FoamScale4);
        }
        double b = t / 20f;
        m_Material.SetVector("_WaveOffset", Offset(b, m_WaveSpeed, m_WaveScale4));
        m_Material.SetVector("_FoamOffset", Offset(b, m_FoamSpeed, m_FoamScale4));
    }

    /// <summary>Each component of b × speed × scale (the product in single precision) wrapped into [−0.5, 0.5].</summary>
    internal static Vector4 Offset(double b, Vector4 speed, Vector4 scale) => new(
        (float)Math.IEEERemainder(b * (speed.X * scale.X), 1.0),
        (float)Math.IEEERemainder(b * (speed.Y * scale.Y), 1.0),
        (float)Math.IEEERemainder(b * (speed.Z * scale.Z), 1.0),
        (float)Math.IEEERemainder(b * (speed.W * scale.W), 1.0));

    /// <summary>The authoring tool's validation: pushes the authored blend mode to the options and applies it to the current shared material.</summary>
    internal void OnValidate()
    {
        UGameSettings.WaterBlendMode = (int)m_waterBlendMode;
        ApplyBlend(GetComponent<Renderer>()?.SharedMaterial, (int)m_waterBlendMode);
    }
}
