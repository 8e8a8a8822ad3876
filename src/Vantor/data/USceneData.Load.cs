using System.Globalization;
using System.Numerics;

namespace Vantor.Data;

// Reading of the scene list and of each scene's info, light and grid files. The internal forms take the
// reader of resource-relative paths, so the reading rules stand apart from where the files live.
public partial class USceneData
{
    internal const string kSceneList = "Data/xml/levels.xml";

    static Dictionary<string, UXmlElement>? mNodeMap;
    static Dictionary<string, USceneData?>? mDataMap;

    /// <summary>The listed scenes (an empty entry until read), read on first use; empty, and tried again next time, when the list cannot be read.</summary>
    public static Dictionary<string, USceneData?> DataMap => GetDataMap(ReadTree);

    /// <summary>Whether the scene list names the scene.</summary>
    public static bool IsExist(string? scene) => scene != null && DataMap.ContainsKey(scene);

    /// <summary>The scene's data, read from its files on the first request and kept; null for an unlisted scene.</summary>
    public static USceneData? Get(string scene) => Get(scene, ReadTree);

    // Resource-relative, through the file gateway (pack files on phones).
    static UXmlElement? ReadTree(string path)
    {
        string? text = UFileAccessor.ReadStringFile(path);
        return string.IsNullOrEmpty(text) ? null : UXMLParser.LoadXML(text);
    }

    internal static Dictionary<string, USceneData?> GetDataMap(Func<string, UXmlElement?> readTree)
    {
        if (mDataMap != null)
            return mDataMap;
        var root = readTree(kSceneList);
        if (root == null)
        {
            ULogger.Error("error to load scene map.");
            return new Dictionary<string, USceneData?>();
        }
        var nodes = new Dictionary<string, UXmlElement>(StringComparer.Ordinal);
        var data = new Dictionary<string, USceneData?>(StringComparer.Ordinal);
        if (root.Children != null)
        {
            foreach (var node in root.Children)
            {
                // Scene lists name each scene once; a repeated or unnamed entry cannot be told apart, so the first stays.
                string? name = node.Attribute("name");
                if (name == null || !nodes.TryAdd(name, node))
                {
                    ULogger.Warn("scene list entry {0} skipped: no name or a repeated one.", name ?? "(none)");
                    continue;
                }
                data.Add(name, null);
            }
        }
        mNodeMap = nodes;
        mDataMap = data;
        return data;
    }

    internal static USceneData? Get(string scene, Func<string, UXmlElement?> readTree)
    {
        var map = GetDataMap(readTree);
        if (!map.TryGetValue(scene, out var known))
            return null;
        if (known != null)
            return known;
        var data = new USceneData();
        var node = mNodeMap![scene];
        if (node.Children != null)
        {
            foreach (var part in node.Children)
            {
                switch (part.Tag)
                {
                    case "info":
                        data.ReadInfo(part.Text, readTree);
                        break;
                    case "light":
                        data.ReadLight(part.Text, readTree);
                        break;
                    case "grid":
                        data.ReadGrid(part.Text, readTree);
                        break;
                }
            }
        }
        map[scene] = data;
        return data;
    }

    /// <summary>Forgets the list and every scene read; the next use reads them again.</summary>
    internal static void Reset()
    {
        mNodeMap = null;
        mDataMap = null;
    }

    void ReadInfo(string? path, Func<string, UXmlElement?> readTree)
    {
        var root = path == null ? null : readTree(path);
        if (root == null)
        {
            ULogger.Error("error to load scene info.");
            return;
        }
        try
        {
            LoadInfo(root);
        }
        catch (Exception e)
        {
            // A malformed record must not stop the scene from loading; what was read so far stays.
            ULogger.Error("error to load scene info. {0} {1}", path!, e.Message);
        }
    }

    internal void LoadInfo(UXmlElement root)
    {
        if (root.SearchForChildByTag("camera") is { } camera)
            mCamera = UXMLSerializer.SerializeFromXML(camera, typeof(UCameraData)) as UCameraData;
        if (root.SearchForChildByTag("environment") is { } environment)
            mEnvironment = UXMLSerializer.SerializeFromXML(environment, typeof(UEnvironmentData)) as UEnvironmentData;
        if (root.SearchForChildByTag("objects")?.Children is { } objects)
        {
            foreach (var o in objects)
            {
                if (o.Attribute("path") is { } assetPath)
                    Objects.TryAdd(assetPath, bool.TryParse(o.Attribute("static"), out bool isStatic) && isStatic);
            }
        }
    }

    void ReadLight(string? path, Func<string, UXmlElement?> readTree)
    {
        var root = path == null ? null : readTree(path);
        if (root != null)
            LoadLight(root);
    }

    internal void LoadLight(UXmlElement root)
    {
        // The path is kept without its leading "Assets/": the first seven characters go, whatever they are.
        string? folder = root.Attribute("path");
        LightmapPath = folder == null ? null : folder.Length <= 7 ? "" : folder[7..];
        var maps = new List<ULightmapData>();
        if (root.Children != null)
        {
            foreach (var child in root.Children)
            {
                maps.Add(new ULightmapData
                {
                    ColorMap = child.SearchForChildByTag("color")?.Text,
                    DirMap = child.SearchForChildByTag("dir")?.Text,
                    ShadowMap = child.SearchForChildByTag("shadow")?.Text,
                });
            }
        }
        Lightmap = maps.ToArray();
    }

    void ReadGrid(string? path, Func<string, UXmlElement?> readTree)
    {
        var root = path == null ? null : readTree(path);
        if (root == null)
            return;
        try
        {
            mHeightmapData = LoadGrid(root);
        }
        catch (Exception e)
        {
            ULogger.Error("error to load scene grid. {0} {1}", path!, e.Message);
        }
    }

    internal static UHeightmapData LoadGrid(UXmlElement root)
    {
        var grid = new UHeightmapData();
        if (root.SearchForChildByTag("desc") is { } desc)
        {
            grid.mInterval = Number(desc, "interval");
            if (desc.SearchForChildByTag("stepX") != null)
                grid.mStepX = Number(desc, "stepX");
            if (desc.SearchForChildByTag("stepZ") != null)
                grid.mStepZ = Number(desc, "stepZ");
            grid.mMinX = Number(desc, "mMinX");
            grid.mMaxX = Number(desc, "mMaxX");
            grid.mMinY = Number(desc, "mMinY");
            grid.mMaxY = Number(desc, "mMaxY");
            grid.mMinZ = Number(desc, "mMinZ");
            grid.mMaxZ = Number(desc, "mMaxZ");
        }
        if (root.SearchForChildByTag("grids")?.Children is { } points)
        {
            foreach (var p in points)
            {
                if (ParsePoint(p.Text) is { } point)
                    grid.mData.Add(point);
            }
        }
        return grid;
    }

    // "(x,y,z)": one leading and one trailing character cut, then exactly three numbers.
    static Vector3? ParsePoint(string? text)
    {
        if (text == null || text.Length < 2)
            return null;
        var parts = text[1..^1].Split(',');
        if (parts.Length != 3)
            return null;
        if (!TryFloat(parts[0], out float x) || !TryFloat(parts[1], out float y) || !TryFloat(parts[2], out float z))
        {
            ULogger.Warn("grid point {0} is no point, skipped.", text);
            return null;
        }
        return new Vector3(x, y, z);
    }

    static float Number(UXmlElement desc, string tag)
    {
        string text = desc.SearchForChildByTag(tag)?.Text ?? throw new FormatException("grid desc has no " + tag);
        return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
