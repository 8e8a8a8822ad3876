using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>One draw call as the recording backend keeps it.</summary>
public abstract record DrawCommand;

public sealed record ClearCommand(Color Color, bool ColorBuffer) : DrawCommand;

public sealed record BeginCameraCommand(CameraView View) : DrawCommand;

public sealed record EndCameraCommand : DrawCommand;

public sealed record MeshCommand(string ObjectName, MeshShape Shape, Matrix4x4 World, string Shader, int RenderQueue, Color Color)
    : DrawCommand
{
    /// <summary>Name of the mesh drawn.</summary>
    public string Mesh { get; init; } = "";

    /// <summary>Instance id of the mesh drawn.</summary>
    public int MeshId { get; init; }

    public int SubMesh { get; init; }
}

public sealed record RectCommand(RectF Rect, Color Color) : DrawCommand;

public sealed record TextureCommand(int TextureId, string TextureName, RectF Destination, Color Tint) : DrawCommand
{
    /// <summary>The region of the texture drawn, in pixels; null for the whole texture.</summary>
    public RectF? Source { get; init; }
}

public sealed record TextCommand(string Text, Vector2 Position, float Size, Color Color, string FontName) : DrawCommand;

/// <summary>Everything one frame drew, in order.</summary>
public sealed record DrawFrame(int Index, IReadOnlyList<DrawCommand> Commands)
{
    public IEnumerable<T> Of<T>() where T : DrawCommand => Commands.OfType<T>();
}
