using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Draws the renderers whose layer is in <see cref="CullingMask"/>, after the cameras of lower
/// <see cref="Depth"/>. Looks along its object's forward (+Z) axis. Screen points are pixels from the top left of
/// the backend's screen.
/// </summary>
public sealed class Camera : Behaviour
{
    readonly Dictionary<CameraEvent, List<CommandBuffer>> mBuffers = [];
    readonly float[] mLayerCullDistances = new float[kLayerCount];
    float? mAspect;

    /// <summary>Layers a camera can cull by distance, one distance each.</summary>
    public const int kLayerCount = 32;

    /// <summary>The tag that marks the scene's main camera.</summary>
    public const string kMainCameraTag = "MainCamera";

    /// <summary>The first enabled camera on an active object tagged <see cref="kMainCameraTag"/>, of the running host; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            if (Hosting.GameHost.Current is not { } host)
                return null;
            // by index: the sound's listener asks every frame, and an interface enumerator would allocate
            var cameras = host.World.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].SceneObject.Tag == kMainCameraTag)
                    return cameras[i];
            return null;
        }
    }

    /// <summary>The camera drawing right now (renderers that face the viewer read it); null outside a camera's draw.</summary>
    public static Camera? Current { get; internal set; }

    public float Depth { get; set; }

    /// <summary>Which extra textures the camera is asked for; stored (depth 1, motion vectors 4), nothing is made from it here.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Whether high dynamic range may be used; stored (targets here are 8-bit unless asked otherwise).</summary>
    public bool AllowHDR { get; set; } = true;

    /// <summary>Whether multisample anti-aliasing may be used; stored (targets here take one sample).</summary>
    public bool AllowMSAA { get; set; } = true;

    /// <summary>Stored: every path draws the same forward way here.</summary>
    public RenderingPath RenderingPath { get; set; } = RenderingPath.UsePlayerSettings;

    /// <summary>Whether hidden objects may be skipped by occlusion culling; stored, every renderer that passes the other tests is drawn here.</summary>
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>Bit per layer; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Draws into this texture instead of the screen, before the screen cameras.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// A copy of the 32 per-layer cull distances: a renderer on layer n farther than entry n is not drawn; 0 (the
    /// default) culls by the far clip plane only. Writing copies the first 32 entries; missing, negative and
    /// non-finite ones read as 0.
    /// </summary>
    public float[] LayerCullDistances
    {
        get => (float[])mLayerCullDistances.Clone();
        set
        {
            for (int i = 0; i < kLayerCount; i++)
                mLayerCullDistances[i] = value != null && i < value.Length && value[i] > 0 && float.IsFinite(value[i]) ? value[i] : 0f;
        }
    }

    /// <summary>Whether the per-layer distances are measured straight from the camera (true) or along its view axis (false, the default).</summary>
    public bool LayerCullSpherical { get; set; }

    /// <summary>Whether a layer's cull distance keeps a renderer at <paramref name="position"/> from being drawn.</summary>
    public bool CulledByDistance(int layer, Vector3 position)
    {
        float limit = layer is >= 0 and < kLayerCount ? mLayerCullDistances[layer] : 0f;
        if (limit <= 0f)
            return false;
        var d = position - Transform.Position;
        float distance = LayerCullSpherical ? d.Length() : Vector3.Dot(d, Transform.Forward);
        return distance > limit;
    }

    /// <summary>
    /// Takes every setting of <paramref name="other"/> (depth, culling mask, clear flags, background, projection,
    /// aspect, clip planes, per-layer cull distances, target texture, depth-texture mode, HDR and MSAA
    /// permissions, rendering path, occlusion switch) and its
    /// world position and rotation; command buffers stay the camera's own.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        if (other == null || other.IsDestroyed)
        {
            EngineLog.Warning("camera " + Name + ": nothing to copy from");
            return;
        }
        CopySettings(other);
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    void CopySettings(Camera other)
    {
        DepthTextureMode = other.DepthTextureMode;
        AllowHDR = other.AllowHDR;
        AllowMSAA = other.AllowMSAA;
        RenderingPath = other.RenderingPath;
        UseOcclusionCulling = other.UseOcclusionCulling;
        mAspect = other.mAspect;
        Depth = other.Depth;
        CullingMask = other.CullingMask;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        FieldOfView = other.FieldOfView;
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        TargetTexture = other.TargetTexture;
        other.mLayerCullDistances.CopyTo(mLayerCullDistances, 0);
        LayerCullSpherical = other.LayerCullSpherical;
    }

    /// <summary>Draws this camera now (into its target texture when set), outside the frame's own drawing.</summary>
    public void Render() => Host.Interface.RenderCamera(this, null, null);

    /// <summary>
    /// Draws this camera now with <paramref name="shader"/> in place of each renderer's: a renderer whose shader
    /// gives the tag <paramref name="replacementTag"/> a value is drawn with the replacement's first pass tagged
    /// with that same value; the others, and the canvases, are not drawn. An empty tag draws every renderer with
    /// the replacement's first pass.
    /// </summary>
    public void RenderWithShader(Shader shader, string replacementTag)
    {
        if (shader == null)
        {
            EngineLog.Warning("camera " + Name + ": RenderWithShader without a shader draws nothing");
            return;
        }
        Host.Interface.RenderCamera(this, shader, replacementTag ?? "");
    }

    /// <summary>Runs <paramref name="buffer"/> each time the camera draws, at <paramref name="when"/>, in the order added.</summary>
    public void AddCommandBuffer(CameraEvent when, CommandBuffer buffer)
    {
        if (buffer == null)
            return;
        if (!mBuffers.TryGetValue(when, out var list))
            mBuffers[when] = list = [];
        list.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent when, CommandBuffer buffer)
    {
        if (mBuffers.TryGetValue(when, out var list))
            list.Remove(buffer);
    }

    public void RemoveCommandBuffers(CameraEvent when) => mBuffers.Remove(when);

    // the lists stay, emptied: a component that attaches its buffers again every frame makes no new ones
    public void RemoveAllCommandBuffers()
    {
        foreach (var list in mBuffers.Values)
            list.Clear();
    }

    public CommandBuffer[] GetCommandBuffers(CameraEvent when) => mBuffers.TryGetValue(when, out var list) ? [.. list] : [];

    /// <summary>Buffers attached at every event together.</summary>
    public int CommandBufferCount => mBuffers.Values.Sum(static l => l.Count);

    // the empty array, not [], which here would be a new list each call
    internal IReadOnlyList<CommandBuffer> BuffersAt(CameraEvent when) => mBuffers.TryGetValue(when, out var list) ? list : Array.Empty<CommandBuffer>();

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Width in pixels of what the camera draws into: its target texture, else the screen.</summary>
    public int PixelWidth => TargetTexture is { IsDestroyed: false } t ? t.Width : Math.Max(1, Host.Renderer.ScreenWidth);

    public int PixelHeight => TargetTexture is { IsDestroyed: false } t ? t.Height : Math.Max(1, Host.Renderer.ScreenHeight);

    /// <summary>Width over height of the view: what the camera draws into, unless set (<see cref="ResetAspect"/> goes back).</summary>
    public float Aspect
    {
        get => mAspect ?? (float)PixelWidth / PixelHeight;
        set => mAspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => mAspect = null;

    /// <summary>World to camera space: the camera at the origin looking down -Z, y up.</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrices.LookAlong(Transform.Position, Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? ViewMatrices.Orthographic(OrthographicSize, Aspect, NearClip, FarClip)
        : ViewMatrices.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public CameraView View => new(Name, Transform.Position, Transform.Forward, Transform.Up, FieldOfView, Orthographic,
        OrthographicSize, NearClip, FarClip, WorldToCameraMatrix, ProjectionMatrix);

    /// <summary>
    /// The pixel a world point lands on (x from the left, y from the top) and, as z, its distance in front of the
    /// camera along the view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        ViewMatrices.ToScreen(world, WorldToCameraMatrix * ProjectionMatrix, PixelWidth, PixelHeight,
            Vector3.Dot(world - Transform.Position, Transform.Forward));

    /// <summary>The ray from the near plane through a pixel (x from the left, y from the top).</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ViewMatrices.ToRay(pixel, WorldToCameraMatrix * ProjectionMatrix, PixelWidth, PixelHeight);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        CopySettings((Camera)source);
    }
}

/// <summary>Extra textures a camera may be asked to make; the numbers are the engine's bits.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>How a camera draws; stored, every path draws the same forward way here.</summary>
public enum RenderingPath
{
    UsePlayerSettings = -1,
    VertexLit = 0,
    Forward = 1,
    DeferredLighting = 2,
    DeferredShading = 3,
}

/// <summary>Where in a camera's drawing an attached command buffer runs.</summary>
public enum CameraEvent
{
    /// <summary>After the scene and the camera's canvases, into the camera's target, before the image effects.</summary>
    BeforeImageEffects,

    /// <summary>After the image effects have drawn.</summary>
    AfterImageEffects,
}
