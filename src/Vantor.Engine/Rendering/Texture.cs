using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>Pixel layouts a texture can be made in.</summary>
public enum TexelFormat
{
    /// <summary>Four 8-bit channels.</summary>
    RGBA32 = 0,

    /// <summary>Three 8-bit channels, opaque.</summary>
    RGB24 = 1,

    /// <summary>One 8-bit channel (glyph coverage); samples as (v, v, v, 1).</summary>
    Alpha8 = 2,

    /// <summary>Two 8-bit channels (glyph and outline); samples as (first, first, first, second).</summary>
    RG16 = 3,
}

/// <summary>
/// An image on the drawing backend. Made by <see cref="IRenderBackend.LoadTexture"/> (from image bytes) or
/// <see cref="IRenderBackend.CreateTexture"/> (empty, to be filled from the processor side). Pixel buffers on
/// the processor side always run rows bottom first, x left to right; the backend turns them into its own order.
/// Created textures clamp at their edges, filter bilinearly and have no mipmaps.
/// </summary>
public sealed partial class Texture : EngineObject
{
    internal Texture(string name, int width, int height, object? handle, bool rowsBottomUp = false) : base(name)
    {
        Width = width;
        Height = height;
        Handle = handle;
        RowsBottomUp = rowsBottomUp;
    }

    public int Width { get; }

    public int Height { get; }

    public TexelFormat Format { get; init; }

    TextureFilterMode mFilter = TextureFilterMode.Bilinear;
    TextureWrapMode mWrap = TextureWrapMode.Clamp;

    /// <summary>How the texture samples between texels; a change reaches the backend at once.</summary>
    public TextureFilterMode FilterMode
    {
        get => mFilter;
        set
        {
            if (mFilter == value)
                return;
            mFilter = value;
            if (!IsDestroyed)
                Backend?.SetSampling(this);
        }
    }

    /// <summary>How the texture samples outside 0..1; a change reaches the backend at once.</summary>
    public TextureWrapMode WrapMode
    {
        get => mWrap;
        set
        {
            if (mWrap == value)
                return;
            mWrap = value;
            if (!IsDestroyed)
                Backend?.SetSampling(this);
        }
    }

    /// <summary>The sampling a backend made the texture with, without telling the backend again.</summary>
    internal (TextureFilterMode Filter, TextureWrapMode Wrap) InitialSampling
    {
        init => (mFilter, mWrap) = value;
    }

    /// <summary>The colour image of a <see cref="RenderTexture"/> rather than a plain two-dimensional texture.</summary>
    public bool IsTargetImage { get; internal init; }

    /// <summary>The backend's own object behind this texture.</summary>
    internal object? Handle { get; }

    /// <summary>Stored rows bottom first (a render target's image, a created texture): drawing accounts for it.</summary>
    internal bool RowsBottomUp { get; }

    /// <summary>A font's atlas: it goes with its font and cannot be unloaded on its own.</summary>
    internal bool OwnedByFont { get; init; }

    /// <summary>The backend that made the texture; uploads and read-backs go through it.</summary>
    internal IRenderBackend? Backend { get; init; }

    public static int BytesPerPixel(TexelFormat format) => format switch
    {
        TexelFormat.RGB24 => 3,
        TexelFormat.Alpha8 => 1,
        TexelFormat.RG16 => 2,
        _ => 4,
    };

    /// <summary>Bytes of a whole pixel buffer of this texture.</summary>
    public int ByteSize => Width * Height * BytesPerPixel(Format);

    /// <summary>
    /// Uploads one region (x, y from the lower left) of a whole pixel buffer of this texture through the backend
    /// that made it; false with a warning when the buffer or the region does not fit.
    /// </summary>
    public bool UploadPixels(ReadOnlySpan<byte> pixels, int x, int y, int width, int height) =>
        Backend != null && Backend.UploadPixels(this, pixels, x, y, width, height);

    /// <summary>
    /// Uploads a buffer of one region alone (width × height pixels, rows bottom first) at x, y from the lower left,
    /// through the backend that made it; false with a warning when the buffer or the region does not fit.
    /// </summary>
    public bool UploadRegion(ReadOnlySpan<byte> region, int x, int y, int width, int height) =>
        Backend != null && Backend.UploadRegion(this, region, x, y, width, height);

    /// <summary>Gives the texture back to the backend that made it; drawing it afterwards draws nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        if (Backend != null)
            Backend.Unload(this);
        else
            Release();
    }

    internal void Release()
    {
        mPixels = null;
        MarkDestroyed();
    }
}

/// <summary>
/// One character of a font's glyph table, in pixels of the font's base size: where its image lies in the
/// atlas (from the atlas's top-left corner), where that image goes relative to the pen (right of it and
/// down from the top of the line), and how far the pen then moves right.
/// </summary>
public readonly record struct FontGlyph(int Codepoint, RectF AtlasRect, Vector2 Offset, float Advance)
{
    /// <summary>No image: whitespace, or a glyph the font rasterised as nothing.</summary>
    public bool IsEmpty => !(AtlasRect.Width > 0 && AtlasRect.Height > 0);
}

/// <summary>
/// A TTF font rasterised by the drawing backend at a base size, with its glyph table and the atlas texture
/// holding the glyph images (white, coverage in alpha), from which interface text builds its quads.
/// </summary>
public sealed class Font : EngineObject
{
    readonly Dictionary<int, int> mIndex = new();
    readonly FontGlyph[] mGlyphs;
    readonly int[] mAscii = new int[128];

    internal Font(string name, int baseSize, object? handle, Texture? atlas = null, FontGlyph[]? glyphs = null) : base(name)
    {
        BaseSize = baseSize;
        Handle = handle;
        Atlas = atlas;
        mGlyphs = glyphs ?? [];
        Array.Fill(mAscii, -1);
        for (int i = 0; i < mGlyphs.Length; i++)
        {
            int cp = mGlyphs[i].Codepoint;
            if ((uint)cp < 128)
                mAscii[cp] = mAscii[cp] < 0 ? i : mAscii[cp];
            mIndex.TryAdd(cp, i);
        }
    }

    public int BaseSize { get; }

    /// <summary>The glyph images; null when the backend made none.</summary>
    public Texture? Atlas { get; }

    public int GlyphCount => mGlyphs.Length;

    internal object? Handle { get; }

    /// <summary>A font with no glyphs behind it: text drawn with it uses the backend's own default font.</summary>
    public static Font Empty(string name) => new(name, 0, null);

    /// <summary>Made by <see cref="Empty"/>: nothing to draw with.</summary>
    public bool HasNoGlyphs => mGlyphs.Length == 0;

    /// <summary>The glyph of a code point; a missing one answers the font's "?" when it has one.</summary>
    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        int i = (uint)codepoint < 128 ? mAscii[codepoint] : mIndex.GetValueOrDefault(codepoint, -1);
        if (i < 0)
            i = mAscii['?'];
        glyph = i >= 0 ? mGlyphs[i] : default;
        return i >= 0;
    }

    internal void Release()
    {
        Atlas?.Release();
        MarkDestroyed();
    }
}
