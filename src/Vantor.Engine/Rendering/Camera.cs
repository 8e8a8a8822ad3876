using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Draws the renderers whose layer is in <see cref="CullingMask"/>, after the cameras of lower
/// <see cref="Depth"/>. Looks along its object's forward (+Z) axis.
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

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    public CameraView View => new(Name, Transform.Position, Transform.Forward, Transform.Up, FieldOfView, Orthographic,
        OrthographicSize, NearClip, FarClip);
}
