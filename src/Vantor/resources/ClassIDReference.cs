namespace Quarrow;

/// <summary>Display names of the class ids and platform numbers our bundles carry.</summary>
public static class ClassIDReference
{
    public const int kFont = 128;
    public const int kBuildSettings = 141;

    static readonly Dictionary<int, string> sNames = new()
    {
        [128] = "Font",
        [141] = "BuildSettings",
        [200] = "Directory",
        [201] = "SceneObjectTemplate",
        [202] = "Texture",
        [203] = "Material",
        [204] = "Mesh",
        [205] = "TextAsset",
        [206] = "AudioClip",
        [207] = "NavMeshData",
        [208] = "Scene",
        [209] = "BundleManifest",
        [210] = "Shader",
    };

    static readonly Dictionary<int, string> sPlatforms = new()
    {
        [6] = "Desktop (legacy)",
        [19] = "Desktop",
        [20] = "Android",
        [21] = "iOS",
    };

    public static bool IsKnown(int classId) => sNames.ContainsKey(classId);

    public static string Names(int classId) => sNames.TryGetValue(classId, out var n) ? n : "UnknownType " + classId;

    public static string Platform(int platform) => sPlatforms.TryGetValue(platform, out var n) ? n : "Unknown Platform";
}
