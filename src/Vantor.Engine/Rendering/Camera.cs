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
    public float Depth { get; set; }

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
    /// Takes every setting of <paramref name="other"/> (depth, culling mask, clear flags, background, projection,
    /// clip planes, target texture) and its world position and rotation.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        if (other == null || other.IsDestroyed)
        {
            EngineLog.Warning("camera " + Name + ": nothing to copy from");
            return;
        }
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
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    /// <summary>Draws this camera now (into its target texture when set), outside the frame's own drawing.</summary>
    public void Render() => Host.Interface.RenderCamera(this);

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Width in pixels of what the camera draws into: its target texture, else the screen.</summary>
    public int PixelWidth => TargetTexture is { IsDestroyed: false } t ? t.Width : Math.Max(1, Host.Renderer.ScreenWidth);

    public int PixelHeight => TargetTexture is { IsDestroyed: false } t ? t.Height : Math.Max(1, Host.Renderer.ScreenHeight);

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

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
        var s = (Camera)source;
        Depth = s.Depth;
        CullingMask = s.CullingMask;
        ClearFlags = s.ClearFlags;
        BackgroundColor = s.BackgroundColor;
        FieldOfView = s.FieldOfView;
        Orthographic = s.Orthographic;
        OrthographicSize = s.OrthographicSize;
        NearClip = s.NearClip;
        FarClip = s.FarClip;
        TargetTexture = s.TargetTexture;
    }
}
