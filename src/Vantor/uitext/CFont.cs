namespace Vantor.FreeType;

/// <summary>One loaded font: its rasteriser context and a glyph packer per <see cref="SFontData"/> (parallel lists).</summary>
public sealed class CFont
{
    public nint mFont;
    public List<SFontData> fontDataList = new();
    public List<TextAtlasPacker> atlasList = new();

    public CFont(nint font) => mFont = font;

    /// <summary>The packer of that key, made on first request.</summary>
    public TextAtlasPacker GetAtlas(SFontData fontdata)
    {
        int i = fontDataList.IndexOf(fontdata);
        if (i >= 0)
            return atlasList[i];
        var packer = new TextAtlasPacker(mFont, fontdata);
        fontDataList.Add(fontdata);
        atlasList.Add(packer);
        return packer;
    }

    public void ClearCodeTex(float time)
    {
        foreach (var packer in atlasList)
            packer.ClearCodeTex(time);
    }

    public void ClearAll()
    {
        foreach (var packer in atlasList)
            packer.ClearAll();
        fontDataList.Clear();
        atlasList.Clear();
    }
}
