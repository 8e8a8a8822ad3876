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

public sealed record TextCommand(string Text, Vector2 Position, float Size, Color Color, string FontName) : DrawCommand
{
    /// <summary>The interface clip in force (screen pixels), or null.</summary>
    public RectF? Clip { get; init; }
}

/// <summary>
/// An interface mesh: its vertices (screen pixels, or world units when <see cref="World"/>), triangles as index
/// triples, the texture (id 0 and "" for none), the shader it resolved to and the material it came with.
/// </summary>
public sealed record UIMeshCommand(int VertexCount, int TextureId, string TextureName, string Shader, string MaterialName, bool World,
    UIVertex[] Vertices, int[] Indices) : DrawCommand
{
    /// <summary>The interface clip in force (screen pixels), or null.</summary>
    public RectF? Clip { get; init; }

    /// <summary>The colour properties of the material when drawn.</summary>
    public IReadOnlyDictionary<string, Color> Colors { get; init; } = new Dictionary<string, Color>();

    /// <summary>The box around the vertices (x and y).</summary>
    public RectF Bounds
    {
        get
        {
            if (Vertices.Length == 0)
                return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in Vertices)
            {
                x0 = MathF.Min(x0, v.Position.X);
                y0 = MathF.Min(y0, v.Position.Y);
                x1 = MathF.Max(x1, v.Position.X);
                y1 = MathF.Max(y1, v.Position.Y);
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>Draws until the matching <see cref="EndTargetCommand"/> go into a render texture.</summary>
public sealed record BeginTargetCommand(int TargetId, string TargetName, int Width, int Height) : DrawCommand;

public sealed record EndTargetCommand : DrawCommand;

/// <summary>Everything one frame drew, in order.</summary>
public sealed record DrawFrame(int Index, IReadOnlyList<DrawCommand> Commands)
{
    public IEnumerable<T> Of<T>() where T : DrawCommand => Commands.OfType<T>();
}
