using Vantor.Engine.Hosting;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.FreeType;

/// <summary>
/// The atlases of one <see cref="SFontData"/>: each character rasterised on first use into the first atlas with
/// a free cell, a new atlas when all are full. Cells are square, the size plus twice the outline plus 3 less
/// <see cref="UIManager.OffsetSize"/>.
/// </summary>
public sealed class TextAtlasPacker
{
    public Dictionary<int, AtlasData> m_TextureDic = new();
    public List<AtlasData> atlasList = new();
    public int height;
    public int width;
    public SFontData mFontdata;
    public nint Font;

    bool mRefusedLogged;

    public TextAtlasPacker(nint font, SFontData fontdata)
    {
        Font = font;
        mFontdata = fontdata;
        // a negative outline draws none, so it takes no room either
        width = height = fontdata.size + 2 * Math.Max(0, fontdata.outlinesize) + 3 - UIManager.OffsetSize;
    }

    /// <summary>Makes sure the character has a cell (or '?' in its place) and answers its atlas; null when neither can be drawn.</summary>
    public AtlasData? SetCharCode(int code)
    {
        if (Font == 0)
            return null;
        if (m_TextureDic.TryGetValue(code, out var held))
            return held;
        if (!CellsFit())
            return null;
        var style = mFontdata.FontStyle;
        var bitmap = FreeTypeFontApi.GetGlyph(Font, code, out var ft, mFontdata.size, mFontdata.outlinesize,
            style is FontStyle.Bold or FontStyle.BoldAndItalic, style is FontStyle.Italic or FontStyle.BoldAndItalic);
        if (bitmap == null)
            return code == FontFactory.messyCode ? null : SetCharCode(FontFactory.messyCode);

        var glyph = new Glyph { ftGlyph = ft };
        foreach (var atlas in atlasList)
        {
            if (atlas.isFull)
                continue;
            if (!atlas.CreateNewCode(code, bitmap, glyph))
                return null;
            m_TextureDic[code] = atlas;
            return atlas;
        }
        var fresh = new AtlasData(Font, mFontdata, width, height);
        // from the third atlas on, the texture is twice as wide and high with the same cells in its lower-left quarter
        if (atlasList.Count > 1 && GameHost.Current is { IsPlaying: true })
            fresh.m_canvasSize *= 2;
        if (!fresh.CreateNewCode(code, bitmap, glyph))
        {
            fresh.ClearAll();
            return null;
        }
        atlasList.Add(fresh);
        m_TextureDic[code] = fresh;
        return fresh;
    }

    public void ClearCodeTex(float time)
    {
        foreach (var atlas in atlasList)
            foreach (int code in atlas.ClearCodeTexture(time))
                m_TextureDic.Remove(code);
    }

    public void ClearAll()
    {
        foreach (var atlas in atlasList)
            atlas.ClearAll();
        m_TextureDic.Clear();
        atlasList.Clear();
    }

    /// <summary>
    /// A size whose cell is empty or wider than an atlas would give atlases without cells, and one that the
    /// offset leaves below a pixel has no glyphs; refused, logged once.
    /// </summary>
    bool CellsFit()
    {
        int side = USystemConfig.Instance.IsDevelopMode ? AtlasData.s_canvasMaxSize : AtlasData.s_canvasMinSize;
        if (width >= 1 && width <= side && mFontdata.size - UIManager.OffsetSize >= 1)
            return true;
        if (!mRefusedLogged)
        {
            mRefusedLogged = true;
            ULogger.Error("glyph atlas: size {0} with outline {1} gives cells of {2} pixels, which do not fit a {3} atlas",
                mFontdata.size, mFontdata.outlinesize, width, side);
        }
        return false;
    }
}
