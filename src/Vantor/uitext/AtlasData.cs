using System.Diagnostics;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;

namespace Vantor.FreeType;

/// <summary>
/// One atlas texture with a grid of equal cells, one glyph each. The pixel buffer runs rows bottom first,
/// 1 byte per pixel (alpha) without outline and 2 (glyph in red, outline in green) with one; cell i lies at
/// (<see cref="width"/> × (i mod <see cref="X"/>), <see cref="height"/> × (i div <see cref="X"/>)) from the
/// lower left. The texture, its material and the buffer are made with the first glyph.
/// </summary>
public sealed class AtlasData
{
    public const int s_canvasMinSize = 512;
    public const int s_canvasMaxSize = 4096;

    public nint m_fontContext;
    public Texture? m_texture;
    public Material? m_Material;
    public SFontData fontData;
    public List<Vector2> vertexList = new();
    public List<int> codeList = new();
    public Dictionary<Color, Material> OutlineDic = new();
    public int Length;
    public int width;
    public int height;
    public int X;
    public int Y;
    public bool isFull;
    public int m_canvasSize;
    public int m_x;
    public int m_y;
    /// <summary>The texture's pixels on the processor side; above <see cref="kWholeBufferMaxSide"/> only the rows the cells have reached.</summary>
    public byte[]? m_rawData;
    public float[] CodeTime;
    public bool[] CodeUse;
    public int[] Code;
    public CharacterInfo[] characterInfos;

    // Above this side the processor-side buffer holds only the rows the cells have reached so far (the rest of
    // the texture is zero but for the solid texel, uploaded on its own): a development-mode atlas is 4096 pixels
    // square (8192 from the third) and mostly empty, and a whole buffer of it is 16 to 128 MB of managed memory.
    internal const int kWholeBufferMaxSide = 1024;

    static readonly Stopwatch sClock = Stopwatch.StartNew();
    // a clipped glyph is logged once per size, not once per character
    static readonly HashSet<int> sClippedSizes = new();

    public AtlasData(nint fontContext, SFontData fontData, int width, int height)
    {
        m_fontContext = fontContext;
        this.fontData = fontData;
        this.width = width;
        this.height = height;
        m_canvasSize = USystemConfig.Instance.IsDevelopMode ? s_canvasMaxSize : s_canvasMinSize;
        X = width > 0 ? m_canvasSize / width : 0;
        Y = height > 0 ? m_canvasSize / height : 0;
        Length = X * Y;
        CodeTime = new float[Length];
        CodeUse = new bool[Length];
        Code = new int[Length];
        characterInfos = new CharacterInfo[Length];
        isFull = Length == 0;
    }

    bool HasOutline => fontData.outlinesize > 0;

    int BytesPerPixel => HasOutline ? 2 : 1;

    string TextureName => "Size:" + fontData.size;

    /// <summary>Seconds since start-up, real time: the host's clock when there is one.</summary>
    static float Now => GameHost.Current is { } host ? host.Time.RealTimeSinceStartup : (float)sClock.Elapsed.TotalSeconds;

    /// <summary>The material of an atlas without outline, made on first use when the texture had none.</summary>
    public Material Material
    {
        get
        {
            if (m_Material != null)
                return m_Material;
            m_Material = new Material(HasOutline ? UIShaders.kTextOutline : UIShaders.kTextAlpha8, TextureName) { MainTexture = m_texture };
            // a shader value left unset would be whatever the last outlined text drew with
            if (HasOutline)
                m_Material.SetColor(UIShaders.kOutlineColor, fontData.outlineColor);
            return m_Material;
        }
    }

    /// <summary>Stores a rasterised glyph in the first free cell; false (logged) when it cannot.</summary>
    public bool CreateNewCode(int code, byte[] bitmap, Glyph g)
    {
        var ft = g.ftGlyph;
        int bpp = BytesPerPixel;
        if (ft.width < 0 || ft.height < 0 || bitmap.Length < (long)ft.width * ft.height * bpp)
        {
            ULogger.Error("glyph atlas: the bitmap of code {0} holds {1} bytes, not {2}x{3}x{4}", code, bitmap.Length, ft.width, ft.height, bpp);
            return false;
        }
        int cell = Array.IndexOf(CodeUse, false);
        if (cell < 0)
        {
            isFull = true;
            ULogger.Error("glyph atlas {0}: no free cell for code {1}", TextureName, code);
            return false;
        }
        if (m_rawData == null)
            CreateTexture();

        int x = width * (cell % X), y = height * (cell / X);
        if (Banded)
            HoldRows(y + height);
        int w = Math.Min(ft.width, width), h = Math.Min(ft.height, height);
        if ((w < ft.width || h < ft.height) && sClippedSizes.Add(fontData.size))
            ULogger.Warn("glyph atlas {0}: a {1}x{2} glyph (code {3}) is larger than its {4}-pixel cell and is cut to it",
                TextureName, ft.width, ft.height, code, width);
        // a cut glyph keeps its left and top; its record shrinks to what was kept
        ft.minY += ft.height - h;
        ft.width = w;
        ft.height = h;

        var raw = m_rawData!;
        int stride = m_canvasSize * bpp;
        for (int r = 0; r < h; r++)
            bitmap.AsSpan(r * g.ftGlyph.width * bpp, w * bpp).CopyTo(raw.AsSpan((y + r) * stride + x * bpp));
        if (Banded)
            UploadCell(raw, x, y, bpp);
        else
            m_texture?.UploadPixels(raw, x, y, width, height);

        float s = m_canvasSize;
        float left = x / s, right = left + w / s, bottom = y / s, top = bottom + h / s;
        g.uv = new RectF(left, bottom, w / s, h / s);
        int o = Math.Max(0, fontData.outlinesize);
        var info = new CharacterInfo
        {
            Index = ft.code,
            Advance = ft.advance,
            Bearing = ft.bearing,
            MinX = ft.minX,
            MaxX = ft.maxX,
            MinY = ft.minY,
            MaxY = ft.maxY,
            Size = fontData.size,
            Style = fontData.FontStyle,
            // the bitmap's rows run top down while the buffer's run bottom up: the corners turn it upright
            UVBottomLeft = new Vector2(left, top),
            UVBottomRight = new Vector2(right, top),
            UVTopLeft = new Vector2(left, bottom),
            UVTopRight = new Vector2(right, bottom),
        };
        info.GlyphWidth = ft.width - o;
        info.GlyphHeight = ft.height - o;
        characterInfos[cell] = info;
        Code[cell] = code;
        CodeUse[cell] = true;
        CodeTime[cell] = Now;
        m_x = x;
        m_y = y;
        isFull = Array.IndexOf(CodeUse, false, cell + 1) < 0;
        return true;
    }

    /// <summary>A copy of the glyph record of the character, else of '?', else all zeros; the cell's use time is renewed.</summary>
    public CharacterInfo GetCharInfo(int charCode)
    {
        int i = Array.IndexOf(Code, charCode);
        if (i < 0)
            i = Array.IndexOf(Code, (int)FontFactory.messyCode);
        if (i < 0)
            return default;
        CodeTime[i] = Now;
        return characterInfos[i];
    }

    /// <summary>
    /// Frees the cells whose use time minus now exceeds <paramref name="time"/> and answers their codes. Stamps never
    /// lie ahead, so a time of 0 or more frees nothing: a text on screen keeps its cells.
    /// </summary>
    public int[] ClearCodeTexture(float time)
    {
        float now = Now;
        var freed = new List<int>();
        for (int i = 0; i < Length; i++)
        {
            if (CodeTime[i] - now > time)
            {
                CodeUse[i] = false;
                isFull = false;
                freed.Add(Code[i]);
            }
        }
        return freed.ToArray();
    }

    internal static void ResetClippedSizes() => sClippedSizes.Clear();

    bool Banded => m_canvasSize > kWholeBufferMaxSide;

    /// <summary>Grows a banded buffer (by doubling) to hold at least the first <paramref name="rows"/> rows.</summary>
    void HoldRows(int rows)
    {
        int stride = m_canvasSize * BytesPerPixel;
        int held = m_rawData!.Length / stride;
        if (rows <= held)
            return;
        int grown = Math.Min(m_canvasSize, Math.Max(rows, held * 2));
        var raw = m_rawData;
        Array.Resize(ref raw, grown * stride);
        m_rawData = raw;
    }

    /// <summary>The cell's pixels packed and uploaded as one region of the texture.</summary>
    void UploadCell(byte[] raw, int x, int y, int bpp)
    {
        if (m_texture == null)
            return;
        int row = width * bpp, size = row * height, stride = m_canvasSize * bpp;
        byte[]? rented = size > 16 * 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(size) : null;
        Span<byte> cell = rented != null ? rented.AsSpan(0, size) : stackalloc byte[size];
        for (int r = 0; r < height; r++)
            raw.AsSpan((y + r) * stride + x * bpp, row).CopyTo(cell[(r * row)..]);
        m_texture.UploadRegion(cell, x, y, width, height);
        if (rented != null)
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>Destroys the texture and every material.</summary>
    public void ClearAll()
    {
        m_texture?.Destroy();
        m_texture = null;
        m_Material?.Destroy();
        m_Material = null;
        foreach (var material in OutlineDic.Values)
            material.Destroy();
        OutlineDic.Clear();
        m_rawData = null;
    }

    void CreateTexture()
    {
        int bpp = BytesPerPixel;
        // the top-right texel is solid: underlines are drawn from it. Their texture coordinates cover the last
        // 1/2048 of each side, which on a 4096 atlas is two texels plus one more that filtering reads
        int solid = m_canvasSize > 2048 ? m_canvasSize / 2048 + 1 : 1;
        if (Banded)
            m_rawData = new byte[m_canvasSize * Math.Min(m_canvasSize, Math.Max(1, height)) * bpp];
        else
        {
            m_rawData = new byte[m_canvasSize * m_canvasSize * bpp];
            for (int r = 1; r <= solid; r++)
                for (int c = 1; c <= solid; c++)
                    m_rawData[((m_canvasSize - r) * m_canvasSize + m_canvasSize - c) * bpp + bpp - 1] = 255;
        }
        m_texture = GameHost.Current?.Renderer.CreateTexture(m_canvasSize, m_canvasSize, HasOutline ? TexelFormat.RG16 : TexelFormat.Alpha8, TextureName);
        if (m_texture == null)
            ULogger.Warn("glyph atlas {0}: no texture could be made; glyphs are kept on the processor only", TextureName);
        else if (Banded)
        {
            // a created texture starts zero: only the solid corner goes up
            Span<byte> corner = stackalloc byte[solid * solid * bpp];
            for (int i = 0; i < solid * solid; i++)
                corner[i * bpp + bpp - 1] = 255;
            m_texture.UploadRegion(corner, m_canvasSize - solid, m_canvasSize - solid, solid, solid);
        }
        else
            m_texture.UploadPixels(m_rawData, 0, 0, m_canvasSize, m_canvasSize);

        string shaderName = HasOutline ? UIShaders.kTextOutline : UIShaders.kTextAlpha8;
        var shader = UShaderManager.FindShader(shaderName);
        if (shader == null)
        {
            ULogger.Warn("{0}", HasOutline ? "TextOutlineRG16 加载失败" : "TextAlpha8 加载失败");
            return;
        }
        var material = new Material(shader.Name, TextureName) { MainTexture = m_texture };
        if (!HasOutline)
            m_Material = material;
        else if (!OutlineDic.ContainsKey(fontData.outlineColor))
        {
            material.SetColor(UIShaders.kOutlineColor, fontData.outlineColor);
            OutlineDic[fontData.outlineColor] = material;
        }
    }
}
