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
    readonly List<DrawFrame> mOffscreen = new();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Contents> mContents = new();

    /// <summary>
    /// What a texture holds as RGBA, rows bottom first, each row made on its first write: a large atlas of which a
    /// few rows are used (a development-mode glyph atlas is 4096 pixels square) keeps only those.
    /// </summary>
    sealed class Contents(int width, int height)
    {
        readonly byte[]?[] mRows = new byte[]?[height];

        public int Width { get; } = width;

        public int Height { get; } = height;

        /// <summary>The row to write, zeros until written.</summary>
        public Span<byte> Row(int row) => mRows[row] ??= new byte[Width * 4];

        public static Contents Of(ReadOnlySpan<byte> rgba, int width, int height)
        {
            var c = new Contents(width, height);
            for (int r = 0; r < height; r++)
                rgba.Slice(r * width * 4, width * 4).CopyTo(c.Row(r));
            return c;
        }

        public byte[] ToArray()
        {
            var all = new byte[Width * Height * 4];
            for (int r = 0; r < Height; r++)
                mRows[r]?.CopyTo(all, r * Width * 4);
            return all;
        }

        public Contents Clone()
        {
            var c = new Contents(Width, Height);
            for (int r = 0; r < Height; r++)
                c.mRows[r] = (byte[]?)mRows[r]?.Clone();
            return c;
        }
    }
    List<DrawCommand>? mCurrent;
    List<DrawCommand>? mTargetDraws;
    int mTargetDepth;
    int mFrameIndex;
    Font? mDefaultFont;
    RectF? mClip;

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

    /// <summary>The draws of the frame being drawn and not yet ended; null between frames.</summary>
    public IReadOnlyList<DrawCommand>? Drawing => mCurrent;

    /// <summary>Draws into render textures outside a frame (a camera rendered once), each target pass as one entry, oldest first.</summary>
    public IReadOnlyList<DrawFrame> OffscreenFrames => mOffscreen;

    /// <summary>The shader time last set.</summary>
    public float ShaderTime { get; private set; }

    public Font? DefaultFont => mDefaultFont ??= Synthetic(EngineFonts.kDefaultFontFile, 32, null);

    /// <summary>
    /// A font with a made-up glyph table that keeps to <see cref="MeasureText"/>: every character advances 0.6 of
    /// the size; a visible one is an image 0.5 wide and 0.7 high, 0.05 right of the pen and 0.2 below the line
    /// top; whitespace has no image.
    /// </summary>
    Font Synthetic(string name, int baseSize, IReadOnlyCollection<int>? codepoints)
    {
        var cps = (codepoints ?? EngineFonts.DefaultCodepoints).Append('?').Distinct().ToArray();
        float b = baseSize;
        var glyphs = new FontGlyph[cps.Length];
        int perRow = Math.Max(1, (int)(1024 / b));
        for (int i = 0; i < cps.Length; i++)
        {
            var rect = char.IsWhiteSpace((char)cps[i]) ? default : new RectF(i % perRow * b, i / perRow * b, 0.5f * b, 0.7f * b);
            glyphs[i] = new FontGlyph(cps[i], rect, new Vector2(0.05f * b, 0.2f * b), 0.6f * b);
        }
        int rows = (cps.Length + perRow - 1) / perRow;
        var atlas = new Texture(name + " atlas", 1024, Math.Max(1, (int)(rows * b)), null) { Backend = this, OwnedByFont = true };
        return new Font(name, baseSize, null, atlas, glyphs);
    }

    public void BeginFrame() => mCurrent = new List<DrawCommand>();

    public void Clear(Color color) => Add(new ClearCommand(color, true));

    public void ClearDepth() => Add(new ClearCommand(Color.Clear, false));

    public void BeginCamera(in CameraView view) => Add(new BeginCameraCommand(view));

    public void EndCamera() => Add(new EndCameraCommand());

    /// <summary>The lighting of the frame drawn last (or being drawn).</summary>
    public SceneLighting Lighting { get; private set; }

    public void SetLighting(in SceneLighting lighting) => Lighting = lighting;

    public ShaderGlobals Globals { get; } = new();

    Texture? mLightmap;
    Vector4 mLightmapST;

    public void SetLightmap(Texture? lightmap, Vector4 scaleOffset)
    {
        mLightmap = lightmap;
        mLightmapST = scaleOffset;
    }

    /// <summary>Headless, a shader is supported when its source reads.</summary>
    public bool Supports(Shader shader) => !shader.IsMissing && shader.Error == null;

    public void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Material material, string objectName, Shader? shader = null, int pass = -1)
    {
        var s = shader ?? material.Shader;
        Add(new MeshCommand(objectName, mesh.Shape, world, shader?.Name ?? material.ShaderName, material.RenderQueue, material.Color)
        {
            Mesh = mesh.Name,
            MeshId = mesh.InstanceId,
            SubMesh = subMesh,
            Pass = pass,
            Keywords = Keywords(s, material),
            MaterialName = material.Name,
            Lightmap = mLightmap?.Name,
            Reflection = Lighting.Reflection?.Name,
            LightmapScaleOffset = mLightmap == null ? default : mLightmapST,
        });
    }

    /// <summary>The variant's keywords; most draws have none, and share the one empty list.</summary>
    IReadOnlyList<string> Keywords(Shader s, Material material)
    {
        ulong key = s.VariantKey(material.Keywords, Globals);
        return key == 0 ? Array.Empty<string>() : [.. s.VariantKeywords(key)];
    }

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        if (destination is { IsDestroyed: true })
        {
            EngineLog.Warning("blit into released render texture " + destination.Name + " skipped");
            return;
        }
        var s = material?.Shader;
        Add(new BlitCommand(source?.InstanceId ?? 0, source?.Name ?? "", destination?.InstanceId ?? 0, destination?.Name ?? "screen",
            destination?.Width ?? ScreenWidth, destination?.Height ?? ScreenHeight, destination?.Format ?? RenderTextureFormat.Default,
            s?.Name ?? "", pass)
        {
            Keywords = s == null ? [] : [.. s.VariantKeywords(s.VariantKey(material!.Keywords, Globals))],
            Floats = material == null ? new Dictionary<string, float>() : new Dictionary<string, float>(material.Floats),
            Vectors = material == null ? new Dictionary<string, Vector4>() : material.Colors.ToDictionary(static kv => kv.Key, static kv => new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A)),
            Textures = material == null ? new Dictionary<string, string>() : material.Textures.ToDictionary(static kv => kv.Key, static kv => kv.Value?.Name ?? ""),
            MaterialName = material?.Name ?? "",
        });
        // a plain copy of a known image keeps read-backs honest
        if (material == null && source != null && destination != null && mContents.TryGetValue(source, out var px)
            && source.Width == destination.Width && source.Height == destination.Height)
            mContents.AddOrUpdate(destination.Texture, px.Clone());
    }

    /// <summary>Recorded inside a frame or a target pass; outside them (a buffer being filled) there is nothing to record.</summary>
    public void Discard(RenderTexture target)
    {
        if (mCurrent != null || mTargetDraws != null)
            Add(new DiscardCommand(target.InstanceId, target.Name));
    }

    public void SetSampling(Texture texture)
    {
    }

    public void DrawRect(RectF rect, Color color) => Add(new RectCommand(rect, color));

    public void DrawTexture(Texture texture, RectF destination, Color tint) =>
        Add(new TextureCommand(texture.InstanceId, texture.Name, destination, tint));

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        Add(new TextureCommand(texture.InstanceId, texture.Name, destination, tint) { Source = source });

    public void DrawText(Font? font, string text, Vector2 position, float size, Color color) =>
        Add(new TextCommand(text, position, size, color, (font ?? DefaultFont)?.Name ?? "") { Clip = mClip });

    public void DrawTriangles(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Texture? texture, Material material, Shader shader, bool world) =>
        Add(new UIMeshCommand(vertices.Length, texture?.InstanceId ?? 0, texture?.Name ?? "", shader.Name, material.Name, world,
            vertices.ToArray(), indices.ToArray())
        {
            Clip = world ? null : mClip,
            // the shared default material has only its white main colour: no copy needed
            Colors = ReferenceEquals(material, UI.Graphic.DefaultMaterial) ? sDefaultColors : new Dictionary<string, Color>(material.Colors),
            MainTextureScaleOffset = material.TextureScaleOffset(Material.kMainTex),
        });

    static readonly IReadOnlyDictionary<string, Color> sDefaultColors = new Dictionary<string, Color> { [Material.kColor] = Color.White };

    public void SetClip(RectF? clip) => mClip = clip;

    public void SetShaderTime(float seconds) => ShaderTime = seconds;

    public Texture? CreateTexture(int width, int height, TexelFormat format, string name)
    {
        if (!RenderTexture.CheckSize(width, height, name))
            return null;
        var t = new Texture(name, width, height, null, rowsBottomUp: true) { Format = format, Backend = this };
        mContents.Add(t, new Contents(width, height));
        return t;
    }

    public bool UploadPixels(Texture texture, ReadOnlySpan<byte> pixels) =>
        UploadPixels(texture, pixels, 0, 0, texture.Width, texture.Height);

    public bool UploadPixels(Texture texture, ReadOnlySpan<byte> pixels, int x, int y, int width, int height)
    {
        if (!texture.CheckUpload(pixels, x, y, width, height))
            return false;
        // keep what was uploaded, as RGBA, so read-backs answer with it
        int bpp = Texture.BytesPerPixel(texture.Format);
        var rgba = ContentsOf(texture);
        for (int row = y; row < y + height; row++)
            Texture.RunToRgba(pixels[((row * texture.Width + x) * bpp)..], texture.Format, rgba.Row(row)[(x * 4)..], width);
        return true;
    }

    public bool UploadRegion(Texture texture, ReadOnlySpan<byte> region, int x, int y, int width, int height)
    {
        if (!texture.CheckRegionUpload(region, x, y, width, height))
            return false;
        int bpp = Texture.BytesPerPixel(texture.Format);
        var rgba = ContentsOf(texture);
        for (int row = 0; row < height; row++)
            Texture.RunToRgba(region[(row * width * bpp)..], texture.Format, rgba.Row(y + row)[(x * 4)..], width);
        return true;
    }

    Contents ContentsOf(Texture texture)
    {
        if (!mContents.TryGetValue(texture, out var c))
            mContents.Add(texture, c = new Contents(texture.Width, texture.Height));
        return c;
    }

    /// <summary>What was uploaded (or zeros for a fresh created texture or target); null for decoded images, whose pixels are not decoded here.</summary>
    public byte[]? ReadPixels(Texture texture) =>
        !texture.IsDestroyed && mContents.TryGetValue(texture, out var rgba) ? rgba.ToArray() : null;

    /// <summary>The screen of the frame being drawn as this backend knows it: filled with the frame's first clear colour (black without one).</summary>
    public byte[]? ReadScreen()
    {
        if (mCurrent == null || ScreenWidth <= 0 || ScreenHeight <= 0)
            return null;
        var c = mCurrent.OfType<ClearCommand>().FirstOrDefault(static x => x.ColorBuffer)?.Color.ToColor32() ?? new Color32(0, 0, 0);
        var rgba = new byte[ScreenWidth * ScreenHeight * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = c.R;
            rgba[i + 1] = c.G;
            rgba[i + 2] = c.B;
            rgba[i + 3] = 255;
        }
        return rgba;
    }

    public void BeginTarget(RenderTexture target)
    {
        if (mTargetDepth++ == 0 && mCurrent == null)
            mTargetDraws = new List<DrawCommand>();
        Add(new BeginTargetCommand(target.InstanceId, target.Name, target.Width, target.Height) { Format = target.Format });
    }

    public void EndTarget()
    {
        if (mTargetDepth == 0)
            return;
        Add(new EndTargetCommand());
        if (--mTargetDepth == 0 && mTargetDraws != null)
        {
            mOffscreen.Add(new DrawFrame(mFrameIndex, mTargetDraws));
            if (mOffscreen.Count > kKeptFrames)
                mOffscreen.RemoveAt(0);
            mTargetDraws = null;
        }
    }

    /// <summary>A fixed estimate (0.6 of the size per character) so layout code has numbers to work with.</summary>
    public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.6f, size);

    public Texture? LoadTexture(byte[] imageBytes, string name)
    {
        if (ImageInfo.TryPngSize(imageBytes, out int w, out int h))
            return new Texture(name, w, h, null) { Backend = this };
        if (ImageInfo.Kind(imageBytes) == ".jpg")
            return new Texture(name, 0, 0, null) { Backend = this };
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
        return Synthetic(name, baseSize, codepoints);
    }

    public void Unload(Texture texture)
    {
        if (texture.OwnedByFont)
        {
            EngineLog.Warning("texture " + texture.Name + " belongs to its font; unload the font instead");
            return;
        }
        texture.Release();
    }

    public void Unload(Font font) => font.Release();

    public RenderTexture? CreateRenderTexture(int width, int height, string name) =>
        CreateRenderTexture(width, height, RenderTextureFormat.Default, 16, name);

    public RenderTexture? CreateRenderTexture(int width, int height, RenderTextureFormat format, int depth, string name)
    {
        if (!RenderTexture.CheckSize(width, height, name))
            return null;
        var rt = new RenderTexture(name, width, height, null, this, format, depth);
        mContents.Add(rt.Texture, new Contents(width, height));
        return rt;
    }

    public void Upload(RenderTexture target, ReadOnlySpan<byte> rgba)
    {
        if (!target.CheckUpload(rgba))
            return;
        mContents.AddOrUpdate(target.Texture, Contents.Of(rgba, target.Width, target.Height));
    }

    public void Unload(RenderTexture target) => target.MarkReleased();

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
        if (mCurrent != null)
            mCurrent.Add(c);
        else if (mTargetDraws != null)
            mTargetDraws.Add(c);
        else
            EngineLog.Warning("draw outside a frame ignored: " + c);
    }

    public void Dispose()
    {
    }
}
