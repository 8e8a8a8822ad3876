using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Base of the camera's screen effects. While an effect is enabled the camera draws into a screen-sized
/// temporary target, and after the camera has drawn the effect draws that target to the screen through its
/// passes. Several effects enabled on one camera are chained in <see cref="ChainOrder"/> (motion blur, bloom,
/// metal glow, colour correction): each one's output is the next one's source and the last draws to the screen.
/// The metal glow comes after bloom so that, with both on, the camera keeps the depth bit the glow asks for.
/// </summary>
public abstract class UPostEffectsBase : Behaviour
{
    protected internal bool mIsSupported = true;
    protected internal RenderTexture? mSource;
    protected internal Camera? mCamera;

    /// <summary>The effect's material, made on its shader at the first check; destroyed when the effect is disabled.</summary>
    protected Material? mMaterial;

    /// <summary>The camera's permissions, saved when the effect is enabled and put back when it is disabled.</summary>
    protected bool mAllowHDR;
    protected bool mAllowMSAA;

    static readonly ConditionalWeakTable<Camera, Chain> sChains = [];

    /// <summary>The temporary target one camera draws into this frame, shared by its enabled effects.</summary>
    sealed class Chain
    {
        public RenderTexture? Source;
    }

    /// <summary>Place in the chain when several effects are enabled on one camera: lower first.</summary>
    protected internal abstract int ChainOrder { get; }

    /// <summary>Finds and checks what the effect needs; the base answers <see cref="mIsSupported"/>.</summary>
    protected internal virtual bool CheckResources() => mIsSupported;

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> (null: the screen); the base draws nothing.</summary>
    protected internal virtual void RenderImage(RenderTexture source, RenderTexture? destination)
    {
    }

    protected override void OnBegin() => CheckResources();

    /// <summary>Every effect, when enabled: supported again, the camera taken, its HDR and MSAA permissions saved and turned off.</summary>
    protected override void OnEnable()
    {
        mIsSupported = true;
        mCamera = GetComponent<Camera>();
        if (mCamera is not { } cam)
            return;
        mAllowHDR = cam.AllowHDR;
        mAllowMSAA = cam.AllowMSAA;
        cam.AllowHDR = false;
        cam.AllowMSAA = false;
    }

    /// <summary>Every effect, when disabled: the permissions back, the material destroyed at once and forgotten.</summary>
    protected override void OnDisable()
    {
        if (mCamera is { IsDestroyed: false } cam)
        {
            cam.AllowHDR = mAllowHDR;
            cam.AllowMSAA = mAllowMSAA;
        }
        mMaterial?.Destroy();
        mMaterial = null;
    }

    /// <summary>The start of every effect's drawing: false, with the picture copied through unchanged, when the check fails.</summary>
    protected bool CheckOrCopy(RenderTexture source, RenderTexture? destination)
    {
        if (CheckResources())
            return true;
        Graphics.Blit(source, destination);
        return false;
    }

    protected override void OnPreRender()
    {
        if (mCamera is not { IsDestroyed: false } cam)
            return;
        var chain = sChains.GetOrCreateValue(cam);
        if (chain.Source == null)
        {
            chain.Source = RenderTexture.GetTemporary(Math.Max(1, Host.Renderer.ScreenWidth), Math.Max(1, Host.Renderer.ScreenHeight), 16);
            cam.TargetTexture = chain.Source;
        }
        mSource = chain.Source;
    }

    protected override void OnPostRender()
    {
        if (mCamera is not { IsDestroyed: false } cam || !sChains.TryGetValue(cam, out var chain) || chain.Source == null)
            return;
        var taken = chain.Source;
        chain.Source = null;
        var effects = SceneObject.GetComponents<UPostEffectsBase>()
            .Where(static e => e.IsActiveAndEnabled)
            .OrderBy(static e => e.ChainOrder)
            .ToList();
        var source = cam.TargetTexture is { IsDestroyed: false } t ? t : taken;
        try
        {
            for (int i = 0; i < effects.Count; i++)
            {
                var destination = i == effects.Count - 1 ? null : RenderTexture.GetTemporary(source.Width, source.Height);
                try
                {
                    effects[i].RenderImage(source, destination);
                }
                catch (Exception e)
                {
                    ULogger.Error("screen effect {0} failed: {1}", effects[i], e.Message);
                    Graphics.Blit(source, destination);
                }
                if (source != taken)
                    RenderTexture.ReleaseTemporary(source);
                if (destination == null)
                    break;
                source = destination;
            }
        }
        finally
        {
            foreach (var e in effects)
                e.mSource = null;
            cam.TargetTexture = null;
            RenderTexture.ReleaseTemporary(taken);
        }
    }

    /// <summary>
    /// Whether the device runs image effects (and has a depth target format when <paramref name="needDepth"/>);
    /// otherwise the effect is switched off. On success the camera's depth-texture bits follow what is asked:
    /// without depth both the depth and the motion-vector bit are cleared.
    /// </summary>
    protected internal bool CheckSupport(bool needDepth, bool needMotionVectors = false)
    {
        mIsSupported = true;
        if (!GraphicsCaps.SupportsImageEffects || (needDepth && !GraphicsCaps.SupportsRenderTextureFormat(RenderTextureFormat.Depth)))
        {
            DisableEffect();
            return false;
        }
        if (GetComponent<Camera>() is { } cam)
        {
            if (!needDepth)
                cam.DepthTextureMode &= ~(DepthTextureMode.Depth | DepthTextureMode.MotionVectors);
            else if (needMotionVectors)
                cam.DepthTextureMode |= DepthTextureMode.Depth | DepthTextureMode.MotionVectors;
            else
                cam.DepthTextureMode |= DepthTextureMode.Depth;
        }
        return true;
    }

    /// <summary>
    /// The material to draw with: <paramref name="m"/> when it already uses a supported <paramref name="s"/>, a
    /// new hidden one on <paramref name="s"/> otherwise; null, with a warning and the effect switched off, when
    /// the shader is missing or not supported here.
    /// </summary>
    protected internal Material? CheckShaderAndCreateMaterial(Shader? s, Material? m)
    {
        if (s == null)
        {
            ULogger.Warn("Missing shader in {0}", ToString());
            DisableEffect();
            return null;
        }
        if (s.IsSupported)
        {
            if (m != null && ReferenceEquals(m.Shader, s))
                return m;
            return new Material(s) { HideFlags = HideFlags.DontSave };
        }
        ULogger.Warn("The shader {0} on effect {1} is not supported on this platform!", s.ToString(), ToString());
        DisableEffect();
        return null;
    }

    /// <summary>Switches the effect off until it is enabled again.</summary>
    protected internal void DisableEffect()
    {
        Enabled = false;
        mIsSupported = false;
    }

    /// <summary>The shader of that name through the shader registry, as the engine draws it.</summary>
    protected static Shader? FindShader(string name) => UShaderManager.FindDrawable(name);

    /// <summary>The screen's size in pixels.</summary>
    protected (int Width, int Height) ScreenSize => (Math.Max(1, Host.Renderer.ScreenWidth), Math.Max(1, Host.Renderer.ScreenHeight));
}
