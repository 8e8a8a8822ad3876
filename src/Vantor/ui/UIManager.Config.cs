using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Engine.Storage;
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

public partial class UIManager
{
    public const string kTextureConfig = "data/textureconfig.txt";
    public const string kSpriteConfig = "data/spriteconfig.txt";
    public const string kColorConfig = "data/colorconfig.txt";
    public const string kFontSizeConfig = "data/FontSizeConfig.txt";

    /// <summary>
    /// Members are matched to field names exactly; missing ones keep the record's default and others are
    /// ignored; enumerations are read as numbers or as their names.
    /// </summary>
    static readonly JsonSerializerOptions sJson = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the four interface configuration files: atlases, sprite borders, colours and font sizes.</summary>
    public static void ReadUIConfig()
    {
        ReadTextureConfig();
        ReadSpriteConfig();
        ColorConfigInit();
    }

    /// <summary><see cref="texturedic"/> from the atlas list "data/textureconfig.txt".</summary>
    public static void ReadTextureConfig() => ReadTextureConfigWithPath(kTextureConfig);

    /// <summary>
    /// <see cref="texturedic"/> rebuilt from the atlas list in <paramref name="ConfigPath"/> (relative to the
    /// resource folder): each atlas's description file beside it ("a/b.png" is described by "a/b.txt") places
    /// its sprites; a sprite described by two atlases belongs to the later one.
    /// </summary>
    public static void ReadTextureConfigWithPath(string ConfigPath)
    {
        texturedic = new Dictionary<string, BorderData>(StringComparer.Ordinal);
        if (!TryRead(ConfigPath, out List<string?>? atlases) || atlases == null)
            return;
        foreach (string? atlas in atlases)
        {
            string path = UCoreUtil.AssetPathNormalize(atlas);
            if (path.Length < 3)
                continue;
            string description = path[..^3] + "txt";
            if (!TryRead(description, out Dictionary<string, UVData?>? sprites) || sprites == null)
                continue;
            var names = new List<string>(sprites.Keys);
            names.Sort(StringComparer.Ordinal);
            foreach (string name in names)
            {
                if (sprites[name] is not { } uv)
                    continue;
                texturedic[UCoreUtil.AssetPathNormalize(name)] = new BorderData
                {
                    _x = uv._x,
                    _y = uv._y,
                    _w = uv._w,
                    _h = uv._h,
                    path = path,
                };
            }
        }
    }

    /// <summary><see cref="spritedic"/> from "data/spriteconfig.txt"; left as it is when the file is missing.</summary>
    static void ReadSpriteConfig()
    {
        if (!TryRead(kSpriteConfig, out Dictionary<string, SpriteData?>? borders))
            return;
        spritedic = new Dictionary<string, SpriteData>(StringComparer.Ordinal);
        if (borders == null)
            return;
        foreach (var pair in borders)
            if (pair.Value != null)
                spritedic[pair.Key] = pair.Value;
        if (spritedic.Count == 0)
            ULogger.Warn("SpriteConfig为0");
    }

    /// <summary><see cref="mColorLibray"/> from "data/colorconfig.txt" and <see cref="mFontSizeLibray"/> from "data/FontSizeConfig.txt".</summary>
    public static void ColorConfigInit()
    {
        if (TryRead(kColorConfig, out List<ColorLibray?>? rows) && rows != null)
        {
            mColorLibray.Clear();
            foreach (var row in rows)
            {
                if (row == null)
                    continue;
                if (row.mColorName == null)
                {
                    ULogger.Warn("{0}: a colour without a name is left out", kColorConfig);
                    continue;
                }
                if (mColorLibray.ContainsKey(row.mColorName))
                    ULogger.Warn("{0}: colour {1} is named twice; the later row is kept", kColorConfig, row.mColorName);
                mColorLibray[row.mColorName] = new Color(row.r, row.g, row.b, row.a);
            }
        }
        if (TryRead(kFontSizeConfig, out Dictionary<string, int>? sizes))
            mFontSizeLibray = sizes == null
                ? new SortedDictionary<string, int>(StringComparer.Ordinal)
                : new SortedDictionary<string, int>(sizes, StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads and parses one configuration file. False when it is missing or empty, and when it does not parse
    /// (one error naming the file): the caller then treats it as missing. The text "null" parses to null.
    /// </summary>
    static bool TryRead<T>(string file, out T? value) where T : class
    {
        value = null;
        string? text = UFileAccessor.ReadStringFile(file);
        if (string.IsNullOrEmpty(text))
            return false;
        if (JsonText.TryRead(text, JsonText.Strict, root => root.Deserialize<T>(sJson), out value, out string? error))
            return true;
        ULogger.Error("interface configuration {0} cannot be read: {1}", file, error);
        return false;
    }
}
