using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>What a backend needs to set up a 3D view for one camera.</summary>
public readonly record struct CameraView(
    string Name,
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    bool Orthographic,
    float OrthographicSize,
    float Near,
    float Far);

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth, to the background colour.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,
}
