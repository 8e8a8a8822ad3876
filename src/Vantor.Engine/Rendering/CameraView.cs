using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// What a backend needs to set up a 3D view for one camera. <see cref="ViewMatrix"/> and
/// <see cref="ProjectionMatrix"/> are the engine's own (row vectors: clip = p × view × projection, clip depth
/// -1 at the near plane to 1 at the far one); both backends use them as given.
/// </summary>
public readonly record struct CameraView(
    string Name,
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    bool Orthographic,
    float OrthographicSize,
    float Near,
    float Far,
    Matrix4x4 ViewMatrix,
    Matrix4x4 ProjectionMatrix);

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth, to the background colour.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,

    /// <summary>The sky; no sky is drawn yet, so colour and depth clear to the background colour.</summary>
    Skybox,
}
