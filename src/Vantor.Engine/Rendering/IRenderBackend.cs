using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The one drawing interface. The host calls <see cref="BeginFrame"/>, <see cref="SetLighting"/>, then per camera
/// <see cref="BeginCamera"/>/meshes/<see cref="EndCamera"/>, then the 2D pass and the interface pass (rectangles,
/// textures, text in screen pixels, origin top left), then <see cref="EndFrame"/>. Two backends: the window one over Raylib and a
/// recording one that keeps each frame's draws as records.
/// </summary>
public interface IRenderBackend : IDisposable
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The shipped font (DejaVu Sans), loaded on first use; null when it cannot be loaded.</summary>
    Font? DefaultFont { get; }

    void BeginFrame();

    void Clear(Color color);

    void ClearDepth();

    void BeginCamera(in CameraView view);

    void EndCamera();

    /// <summary>The light the lit shaders use for the rest of the frame.</summary>
    void SetLighting(in SceneLighting lighting);

    /// <summary>
    /// The lightmap the following mesh draws are lit by ("_Lightmap", sampled at the mesh's second texture
    /// coordinates times <paramref name="scaleOffset"/>'s scale plus its offset); null: none.
    /// </summary>
    void SetLightmap(Texture? lightmap, Vector4 scaleOffset);

    /// <summary>Shader inputs every draw of this backend shares (keywords, values, textures).</summary>
    ShaderGlobals Globals { get; }

    /// <summary>Whether every pass of the shader can be drawn here (the window compiles them to know); false names why in one error line.</summary>
    bool Supports(Shader shader);

    /// <summary>
    /// Draws one sub-mesh with a material (its queue, colour, keywords and properties over the globals) at a world
    /// matrix, inside a camera: with <paramref name="shader"/> in place of the material's when given, and only
    /// <paramref name="pass"/> of it when not −1 (−1: every pass). <paramref name="objectName"/> names the drawing
    /// object for records and errors.
    /// </summary>
    void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Material material, string objectName, Shader? shader = null, int pass = -1);

    /// <summary>
    /// Draws <paramref name="source"/> ("_MainTex") over the whole of <paramref name="destination"/> (null: the
    /// screen, or the target being drawn into) with a pass of the material (−1: every pass; no material: a plain
    /// copy). Depth is neither tested nor written; the target drawn into before is drawn into again afterwards.
    /// </summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>The target's pixels need not be kept; a hint.</summary>
    void Discard(RenderTexture target);

    /// <summary>Applies the texture's <see cref="Texture.FilterMode"/> and <see cref="Texture.WrapMode"/>.</summary>
    void SetSampling(Texture texture);

    void DrawRect(RectF rect, Color color);

    void DrawTexture(Texture texture, RectF destination, Color tint);

    /// <summary>Draws the <paramref name="source"/> region of the texture (pixels, origin top left) stretched over the destination.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Color tint);

    void DrawText(Font? font, string text, Vector2 position, float size, Color color);

    /// <summary>
    /// Draws an interface mesh: triangles of <paramref name="vertices"/> by <paramref name="indices"/> (three per
    /// triangle), sampling <paramref name="texture"/> (plain white when null) with <paramref name="shader"/> and
    /// the material's properties. Positions are screen pixels (origin top left; z unused), or world units
    /// inside a camera's 3D pass when <paramref name="world"/>.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Texture? texture, Material material, Shader shader, bool world);

    /// <summary>Clips the following interface draws (screen pixels, origin top left) to a rectangle; null lifts the clip.</summary>
    void SetClip(RectF? clip);

    /// <summary>The time interface shaders see as "_Time" (seconds).</summary>
    void SetShaderTime(float seconds);

    Vector2 MeasureText(Font? font, string text, float size);

    /// <summary>Texture from PNG (or JPEG) bytes; null with an error line when the bytes are no image.</summary>
    Texture? LoadTexture(byte[] imageBytes, string name);

    /// <summary>Font from TTF bytes at a base size; null with an error line when the bytes are no font.</summary>
    Font? LoadFont(byte[] ttfBytes, int baseSize, string name, IReadOnlyCollection<int>? codepoints = null);

    void Unload(Texture texture);

    /// <summary>
    /// An empty texture (all bytes zero) of the given size in pixels (1 to <see cref="RenderTexture.kMaxSize"/>)
    /// and format, clamped, filtered bilinearly, without mipmaps; null with an error line otherwise.
    /// </summary>
    Texture? CreateTexture(int width, int height, TexelFormat format, string name);

    /// <summary>Uploads a whole pixel buffer (<see cref="Texture.ByteSize"/> bytes, rows bottom first); false with a warning when it does not fit.</summary>
    bool UploadPixels(Texture texture, ReadOnlySpan<byte> pixels);

    /// <summary>
    /// Uploads one region of a whole pixel buffer (the buffer is the texture's full size; the region is x, y from
    /// the lower left, width × height); false with a warning when the buffer or the region does not fit.
    /// </summary>
    bool UploadPixels(Texture texture, ReadOnlySpan<byte> pixels, int x, int y, int width, int height);

    /// <summary>
    /// Uploads one region from a buffer of that region alone (width × height pixels of the texture's format,
    /// rows bottom first), placed at x, y from the lower left; false with a warning when the buffer or the region
    /// does not fit. For a large texture whose whole buffer is not kept.
    /// </summary>
    bool UploadRegion(Texture texture, ReadOnlySpan<byte> region, int x, int y, int width, int height);

    /// <summary>The texture's pixels as RGBA, rows bottom first, read from the backend; null when it cannot.</summary>
    byte[]? ReadPixels(Texture texture);

    /// <summary>
    /// What has been drawn on the screen so far this frame: RGBA, <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/>,
    /// rows bottom first; null outside a frame or when this backend cannot read its screen.
    /// </summary>
    byte[]? ReadScreen();

    /// <summary>Draws into <paramref name="target"/> until <see cref="EndTarget"/> (cameras with a target texture, or rendered once).</summary>
    void BeginTarget(RenderTexture target);

    void EndTarget();

    /// <summary>A render target of the given size in pixels (1 to <see cref="RenderTexture.kMaxSize"/>); null with an error line otherwise.</summary>
    RenderTexture? CreateRenderTexture(int width, int height, string name);

    /// <summary>
    /// A render target of a format with a depth buffer of <paramref name="depth"/> bits (0: none, else 16; a
    /// depth-format target is its depth), bilinear and clamped; null with an error line when it cannot be made.
    /// </summary>
    RenderTexture? CreateRenderTexture(int width, int height, RenderTextureFormat format, int depth, string name);

    /// <summary>
    /// Replaces the target's pixels: RGBA, <see cref="RenderTexture.ByteSize"/> bytes, rows bottom first (the
    /// target's own order). A wrong length or a released target is refused with an error line.
    /// </summary>
    void Upload(RenderTexture target, ReadOnlySpan<byte> rgba);

    void Unload(RenderTexture target);

    void Unload(Font font);

    /// <summary>Writes what has been drawn so far this frame to a PNG file; false when this backend cannot.</summary>
    bool Capture(string pngPath);

    void EndFrame();
}
