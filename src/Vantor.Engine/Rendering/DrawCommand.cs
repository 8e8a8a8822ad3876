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

    /// <summary>The pass drawn; −1 for every pass of the shader.</summary>
    public int Pass { get; init; } = -1;

    /// <summary>The shader's declared keywords that were on (material or global): the compiled variant.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];

    /// <summary>The material drawn with.</summary>
    public string MaterialName { get; init; } = "";

    /// <summary>Name of the lightmap the draw was lit by; null for none.</summary>
    public string? Lightmap { get; init; }

    /// <summary>The lightmap's scale and offset; zero without a lightmap.</summary>
    public Vector4 LightmapScaleOffset { get; init; }

    /// <summary>Name of the reflection cube map the frame's lighting carried (what the lit shaders sample); null for none.</summary>
    public string? Reflection { get; init; }
}

/// <summary>
/// A full-target draw of a source texture through a material pass (<see cref="IRenderBackend.Blit"/>): the
/// source (id 0 and "" for none), the destination (id 0 and "screen" for the screen) with its size and format,
/// the shader and pass (−1 every pass; "" shader for a plain copy), the variant's keywords and the material's
/// values at the time of the draw.
/// </summary>
public sealed record BlitCommand(int SourceId, string SourceName, int TargetId, string TargetName, int Width, int Height,
    RenderTextureFormat Format, string Shader, int Pass) : DrawCommand
{
    public IReadOnlyList<string> Keywords { get; init; } = [];

    public IReadOnlyDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>();

    /// <summary>Colours and vectors as (x, y, z, w).</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors { get; init; } = new Dictionary<string, Vector4>();

    /// <summary>Texture properties by name: the texture's name ("" for none).</summary>
    public IReadOnlyDictionary<string, string> Textures { get; init; } = new Dictionary<string, string>();

    public string MaterialName { get; init; } = "";
}

/// <summary>A target's pixels were declared not needed.</summary>
public sealed record DiscardCommand(int TargetId, string TargetName) : DrawCommand;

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

    /// <summary>The material's "_MainTex" scale (x, y) and offset (z, w) when drawn (a content shader applies them to the coordinates itself).</summary>
    public Vector4 MainTextureScaleOffset { get; init; } = new(1, 1, 0, 0);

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
public sealed record BeginTargetCommand(int TargetId, string TargetName, int Width, int Height) : DrawCommand
{
    public RenderTextureFormat Format { get; init; }
}

public sealed record EndTargetCommand : DrawCommand;

/// <summary>Everything one frame drew, in order.</summary>
public sealed record DrawFrame(int Index, IReadOnlyList<DrawCommand> Commands)
{
    public IEnumerable<T> Of<T>() where T : DrawCommand => Commands.OfType<T>();
}
