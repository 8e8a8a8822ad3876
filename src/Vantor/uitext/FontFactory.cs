using Quarrow;

namespace Vantor.FreeType;

/// <summary>
/// The interface fonts and their glyph atlases: loose ".ttf" files in development, the font bundle ("_ttf.u")
/// otherwise, each turned into a rasteriser context once and kept for the run.
/// </summary>
public static class FontFactory
{
    const string kResourcesPrefix = "assets/resources/";

    /// <summary>Drawn in place of characters the font lacks.</summary>
    public static char messyCode = '?';

    /// <summary>Loaded fonts by their converted path.</summary>
    public static readonly Dictionary<string, CFont> fontDic = new(StringComparer.Ordinal);

    /// <summary>The font cached under the path, or loaded now; null (logged) when it cannot be read or opened.</summary>
    public static CFont? GetFontData(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string key = path.ToLowerInvariant();
        if (key.StartsWith(kResourcesPrefix, StringComparison.Ordinal))
            key = key.Replace(kResourcesPrefix, "", StringComparison.Ordinal);
        if (!USystemConfig.Instance.IsDevelopMode)
            key = key.Replace(".ttf", "_ttf.u", StringComparison.Ordinal);
        if (fontDic.TryGetValue(key, out var cached))
            return cached;

        byte[]? bytes;
        if (USystemConfig.Instance.IsDevelopMode)
        {
            bytes = UFileAccessor.ReadBinaryFile(key);
            if (bytes == null || bytes.Length == 0)
            {
                ULogger.Error("font file not found: {0}", key);
                return null;
            }
        }
        else
        {
            List<byte[]?> parts;
            try
            {
                parts = new BundleFile(key).GetByte();
            }
            catch (Exception e)
            {
                ULogger.Error("font bundle {0} cannot be read: {1}", key, e.Message);
                parts = new();
            }
            bytes = parts.Count > 0 ? parts[0] : null;
            if (bytes == null || bytes.Length == 0)
            {
                ULogger.Error("字体加载为空");
                if (bytes == null)
                    return null;
            }
        }
        nint context = FreeTypeFontApi.CreateFontContext(bytes);
        if (context == 0)
        {
            ULogger.Error("font {0} cannot be opened by the glyph rasteriser", key);
            return null;
        }
        var font = new CFont(context);
        fontDic[key] = font;
        return font;
    }

    /// <summary>Expiry over every font, packer and atlas (see <see cref="AtlasData.ClearCodeTexture"/>).</summary>
    public static void ClearCodeTex(float time)
    {
        foreach (var font in fontDic.Values)
            font.ClearCodeTex(time);
    }

    /// <summary>Destroys every atlas of every font and empties the font cache; the contexts stay, as fonts still held elsewhere use them.</summary>
    public static void ClearAll()
    {
        foreach (var font in fontDic.Values)
            font.ClearAll();
        fontDic.Clear();
    }

    /// <summary>Forgets every cached font (tests).</summary>
    internal static void Reset()
    {
        ClearAll();
        messyCode = '?';
        AtlasData.ResetClippedSizes();
    }
}
