using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Headless drawing: nothing reaches a screen; each frame's draws are kept as immutable records so tests can
/// assert what was drawn and in which order. The last <see cref="kKeptFrames"/> frames are kept.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    public const int kKeptFrames = 8;

    readonly List<DrawFrame> mFrames = new();
    List<DrawCommand>? mCurrent;
    int mFrameIndex;
    Font? mDefaultFont;

    public RecordingBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Finished frames, oldest first.</summary>
    public IReadOnlyList<DrawFrame> Frames => mFrames;

    public DrawFrame? LastFrame => mFrames.Count > 0 ? mFrames[^1] : null;

    public Font? DefaultFont => mDefaultFont ??= new Font(EngineFonts.kDefaultFontFile, 32, null);

    public void BeginFrame() => mCurrent = new List<DrawCommand>();

    public void Clear(Color color) => Add(new ClearCommand(color, true));

    public void ClearDepth() => Add(new ClearCommand(Color.Clear, false));

    public void BeginCamera(in CameraView view) => Add(new BeginCameraCommand(view));

    public void EndCamera() => Add(new EndCameraCommand());

    /// <summary>The lighting of the frame drawn last (or being drawn).</summary>
    public SceneLighting Lighting { get; private set; }

    public void SetLighting(in SceneLighting lighting) => Lighting = lighting;

    public void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Material material, string objectName) =>
        Add(new MeshCommand(objectName, mesh.Shape, world, material.ShaderName, material.RenderQueue, material.Color)
        {
            Mesh = mesh.Name,
            MeshId = mesh.InstanceId,
            SubMesh = subMesh,
        });

    public void DrawRect(RectF rect, Color color) => Add(new RectCommand(rect, color));

    public void DrawTexture(Texture texture, RectF destination, Color tint) =>
        Add(new TextureCommand(texture.InstanceId, texture.Name, destination, tint));

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        Add(new TextureCommand(texture.InstanceId, texture.Name, destination, tint) { Source = source });

    public void DrawText(Font? font, string text, Vector2 position, float size, Color color) =>
        Add(new TextCommand(text, position, size, color, (font ?? DefaultFont)?.Name ?? ""));

    /// <summary>A fixed estimate (0.6 of the size per character) so layout code has numbers to work with.</summary>
    public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.6f, size);

    public Texture? LoadTexture(byte[] imageBytes, string name)
    {
        if (ImageInfo.TryPngSize(imageBytes, out int w, out int h))
            return new Texture(name, w, h, null);
        if (ImageInfo.Kind(imageBytes) == ".jpg")
            return new Texture(name, 0, 0, null);
        EngineLog.Error("texture " + name + ": bytes are no PNG or JPEG image");
        return null;
    }

    public Font? LoadFont(byte[] ttfBytes, int baseSize, string name, IReadOnlyCollection<int>? codepoints = null)
    {
        // TrueType starts with 0x00010000 or "true"; OpenType with "OTTO"
        if (ttfBytes.Length < 12 || !(ttfBytes.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 })
                                      || ttfBytes.AsSpan(0, 4).SequenceEqual("true"u8)
                                      || ttfBytes.AsSpan(0, 4).SequenceEqual("OTTO"u8)))
        {
            EngineLog.Error("font " + name + ": bytes are no TrueType or OpenType font");
            return null;
        }
        return new Font(name, baseSize, null);
    }

    public void Unload(Texture texture) => texture.Release();

    public void Unload(Font font) => font.Release();

    public RenderTexture? CreateRenderTexture(int width, int height, string name) =>
        RenderTexture.CheckSize(width, height, name) ? new RenderTexture(name, width, height, null) : null;

    public void Upload(RenderTexture target, ReadOnlySpan<byte> rgba) => target.CheckUpload(rgba);

    public void Unload(RenderTexture target) => target.Release();

    public bool Capture(string pngPath)
    {
        EngineLog.Warning("screenshot " + pngPath + " skipped: the headless backend draws no pixels");
        return false;
    }

    public void EndFrame()
    {
        if (mCurrent == null)
            return;
        mFrames.Add(new DrawFrame(++mFrameIndex, mCurrent));
        if (mFrames.Count > kKeptFrames)
            mFrames.RemoveAt(0);
        mCurrent = null;
    }

    void Add(DrawCommand c)
    {
        if (mCurrent == null)
            EngineLog.Warning("draw outside a frame ignored: " + c);
        else
            mCurrent.Add(c);
    }

    public void Dispose()
    {
    }
}
