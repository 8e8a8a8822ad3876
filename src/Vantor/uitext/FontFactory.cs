using Quarrow;

namespace Vantor.FreeType;

/// <summary>A font file's bytes ready for the glyph rasteriser, cached by <see cref="FontFactory"/>.</summary>
public sealed class FontContext
{
    public FontContext(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    /// <summary>The converted path the font is cached under.</summary>
    public string Path { get; }

    public byte[] Data { get; }
}

/// <summary>Loads interface fonts: loose ".ttf" files in development, the font bundle ("_ttf.u") otherwise.</summary>
public static class FontFactory
{
    const string kResourcesPrefix = "assets/resources/";

    static readonly Dictionary<string, FontContext> mFonts = new(StringComparer.Ordinal);

    /// <summary>The font cached under the path, or loaded now; null (logged) when it cannot be read.</summary>
    public static FontContext? GetFontData(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string key = path.ToLowerInvariant();
        if (key.StartsWith(kResourcesPrefix, StringComparison.Ordinal))
            key = key[kResourcesPrefix.Length..];
        if (!USystemConfig.Instance.IsDevelopMode)
            key = key.Replace(".ttf", "_ttf.u", StringComparison.Ordinal);
        if (mFonts.TryGetValue(key, out var cached))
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
            if (bytes == null)
            {
                ULogger.Error("字体加载为空");
                return null;
            }
        }
        var font = new FontContext(key, bytes);
        mFonts[key] = font;
        return font;
    }

    /// <summary>Forgets every cached font (tests).</summary>
    internal static void Reset() => mFonts.Clear();
}
