namespace Vantor.Data;

/// <summary>One level file of "Data/xml/level/" and the scene it uses.</summary>
public class ULevelData
{
    /// <summary>An entity of a level; nothing of it is kept yet.</summary>
    public class UEntity
    {
    }

    public List<UEntity> mEntities = new();

    /// <summary>The root's "scene" attribute; null when the file could not be read.</summary>
    public string? mScene;

    public static Dictionary<string, ULevelData>? mDataMap;

    /// <summary>Level name (bare file name) to level, built on first read.</summary>
    public static Dictionary<string, ULevelData> DataMap => mDataMap ??= Build();

    static Dictionary<string, ULevelData> Build()
    {
        var map = new Dictionary<string, ULevelData>(StringComparer.Ordinal);
        string[] files;
        try
        {
            files = UFileAccessor.GetFileNamesByDirectory(USystemConfig.kLevelDBPath, false);
        }
        catch (Exception e)
        {
            // a missing level folder leaves an empty map instead of failing every reader of it
            ULogger.Error("level folder {0} cannot be listed: {1}", USystemConfig.kLevelDBPath, e.Message);
            return map;
        }
        foreach (var file in files)
        {
            if (!file.EndsWith(".xml", StringComparison.Ordinal))
                continue;
            var level = new ULevelData();
            string? text = UFileReaderProxy.ReadStringFile(file);
            var root = string.IsNullOrEmpty(text) ? null : UXMLParser.LoadXML(text);
            if (root != null)
                level.mScene = root.Attribute("scene");
            map[UCoreUtil.GetFileNameWithoutExtention(file, '/')] = level;
        }
        return map;
    }
}
