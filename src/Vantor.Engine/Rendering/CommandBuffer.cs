using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A render target named in a command buffer: a render texture, a temporary one the buffer takes by id
/// (<see cref="CommandBuffer.GetTemporaryRT"/>), or the target of the camera running the buffer.
/// </summary>
public readonly record struct RenderTargetId
{
    public RenderTexture? Texture { get; init; }

    /// <summary>The id of a temporary target of the buffer; meaningful when <see cref="IsTemporary"/>.</summary>
    public int TemporaryId { get; init; }

    public bool IsTemporary { get; init; }

    public bool IsCameraTarget { get; init; }

    public static RenderTargetId CameraTarget => new() { IsCameraTarget = true };

    public static RenderTargetId Temporary(int id) => new() { TemporaryId = id, IsTemporary = true };

    public static implicit operator RenderTargetId(RenderTexture texture) => new() { Texture = texture };

    public override string ToString() => IsCameraTarget ? "camera target" : IsTemporary ? "temporary " + TemporaryId : Texture?.Name ?? "screen";
}

/// <summary>
/// A list of drawing commands a camera runs at one of its events (<see cref="Camera.AddCommandBuffer"/>):
/// draw a renderer with a material, blit with a material pass, take and give back temporary targets. The list
/// is kept until <see cref="Clear"/>, and runs again each time the camera draws.
/// </summary>
public sealed class CommandBuffer
{
    internal enum CommandKind : byte
    {
        DrawRenderer,
        Blit,
        Temporary,
        Release,
    }

    // one value kind for every command, kept in the list by value: a buffer filled again each frame (the blob
    // shadow's) then makes no garbage once its list has grown to its size
    internal readonly record struct Command(CommandKind Kind, Renderer? Renderer = null, Material? Material = null, int SubMesh = 0, int Pass = -1,
        RenderTargetId Source = default, RenderTargetId Destination = default, int Id = 0, int Width = 0, int Height = 0, int Depth = 0,
        TextureFilterMode Filter = default, RenderTextureFormat Format = default);

    readonly List<Command> mCommands = [];

    public CommandBuffer(string name = "")
    {
        Name = name ?? "";
    }

    public string Name { get; set; }

    public int Count => mCommands.Count;

    internal IReadOnlyList<Command> Commands => mCommands;

    /// <summary>Removes every command.</summary>
    public void Clear() => mCommands.Clear();

    /// <summary>Draws one sub-mesh of a renderer with <paramref name="material"/> (pass −1: every pass) in the camera's view.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMeshIndex = 0, int shaderPass = -1)
    {
        if (renderer == null || material == null)
        {
            EngineLog.Warning("command buffer " + Name + ": DrawRenderer without a renderer or a material skipped");
            return;
        }
        mCommands.Add(new Command(CommandKind.DrawRenderer, renderer, material, subMeshIndex, shaderPass));
    }

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through a material pass (−1: every pass; no material: a plain copy).</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = -1) =>
        mCommands.Add(new Command(CommandKind.Blit, Material: material, Pass: pass, Source: source, Destination: destination));

    /// <summary>Takes a temporary target from the pool under <paramref name="id"/> while the buffer runs.</summary>
    public void GetTemporaryRT(int id, int width, int height, int depthBuffer = 0, TextureFilterMode filter = TextureFilterMode.Bilinear,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        mCommands.Add(new Command(CommandKind.Temporary, Id: id, Width: width, Height: height, Depth: depthBuffer, Filter: filter, Format: format));

    /// <summary>Gives the temporary target of <paramref name="id"/> back to the pool.</summary>
    public void ReleaseTemporaryRT(int id) => mCommands.Add(new Command(CommandKind.Release, Id: id));

    /// <summary>Releases the buffer: its commands are dropped.</summary>
    public void Release() => mCommands.Clear();

    public override string ToString() => "command buffer " + Name;
}

/// <summary>The ids shaders and command buffers know property names by: one per name for the whole run.</summary>
public static class ShaderPropertyIds
{
    static readonly Lock sLock = new();
    static readonly Dictionary<string, int> sIds = new(StringComparer.Ordinal);
    static readonly List<string> sNames = [];

    public static int Of(string name)
    {
        lock (sLock)
        {
            if (!sIds.TryGetValue(name ?? "", out int id))
            {
                id = sNames.Count + 1;
                sIds[name ?? ""] = id;
                sNames.Add(name ?? "");
            }
            return id;
        }
    }

    /// <summary>The name of an id; "" for an id no name has.</summary>
    public static string Name(int id)
    {
        lock (sLock)
            return id >= 1 && id <= sNames.Count ? sNames[id - 1] : "";
    }
}

/// <summary>What the drawing device offers; every backend here runs image effects and makes every target format.</summary>
public static class GraphicsCaps
{
    public static bool SupportsImageEffects => true;

    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => Enum.IsDefined(format);
}

/// <summary>A mesh drawn for one frame without a scene object.</summary>
internal readonly record struct FrameMesh(Mesh Mesh, Matrix4x4 World, Material Material, int Layer, Camera? Camera, int SubMesh);

/// <summary>The one-off drawing calls outside a camera.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen) through
    /// a pass of <paramref name="material"/> ("_MainTex" is the source; pass −1 draws every pass); without a
    /// material it is a plain copy.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        if (Hosting.GameHost.Current is not { } host)
            return;
        host.Renderer.Blit(source, destination, material, pass);
    }

    public static void Blit(RenderTexture? source, RenderTexture? destination, Material? material = null, int pass = -1) =>
        Blit(source?.Texture, destination, material, pass);

    /// <summary>
    /// Draws <paramref name="mesh"/> in this frame only, without a scene object: placed at <paramref name="position"/>
    /// turned by <paramref name="rotation"/>, among the renderers of layer <paramref name="layer"/> by its
    /// material's queue, for <paramref name="camera"/> alone or every camera that sees the layer (null). Only
    /// sub-mesh <paramref name="subMesh"/> is drawn. Shadows are neither cast nor received and projectors do not
    /// reach it (it has no renderer for those passes).
    /// Call it before the frame draws (per-frame or late hooks); nothing happens without a running host.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer, Camera? camera = null,
        int subMesh = 0)
    {
        if (Hosting.GameHost.Current is not { } host || mesh == null || material == null)
            return;
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        host.World.FrameMeshes.Add(new FrameMesh(mesh, world, material, layer is >= 0 and < 32 ? layer : 0, camera, subMesh));
    }

    /// <summary>
    /// The projection a shader is handed for <paramref name="projection"/>: the engine's matrices are already in
    /// the device's clip space (GL: depth −1 to 1), drawing into a texture or not, so it comes back unchanged.
    /// </summary>
    public static Matrix4x4 GpuProjection(Matrix4x4 projection, bool renderIntoTexture) => projection;
}
