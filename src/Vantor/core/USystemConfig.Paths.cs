using Vantor.Engine.Platform;

namespace Vantor;

public static partial class USystemConfig
{
    static string? mResourceFolder;

    /// <summary>Fixed at <see cref="GameTypeE.Game3D"/>.</summary>
    public static GameTypeE GAMETYPE { get; internal set; } = GameTypeE.Game3D;

    public static string AndroidPath => Platform.PersistentDataFolder + "/GameRes/";

    public static string IOSPath => Platform.PersistentDataFolder + "/GameRes/";

    public static string PCPath => Platform.PackagedAssetFolder + "/";

    /// <summary>The platform's outer data folder: the phone's game folder, the packaged folder on desktop.</summary>
    public static string OutterPath => Platform.Platform switch
    {
        PlatformCode.Android => AndroidPath,
        PlatformCode.IOS => IOSPath,
        PlatformCode.DesktopPlayer or PlatformCode.DesktopEditor => PCPath,
        _ => string.Empty,
    };

    /// <summary>Whether the outer folder holds a "data/" folder; never in the editor.</summary>
    public static bool IsUseOutterConfig => Platform.Platform switch
    {
        PlatformCode.Android => Directory.Exists(AndroidPath + kCfgSubFolder),
        PlatformCode.IOS => Directory.Exists(IOSPath + kCfgSubFolder),
        PlatformCode.DesktopPlayer => Directory.Exists(PCPath + kCfgSubFolder),
        _ => false,
    };

    /// <summary>The data-file extension: none in development mode (the loose project files), ".xml" otherwise.</summary>
    public static string kCfgFileExtension => Instance.IsDevelopMode ? string.Empty : kCfgExt;

    /// <summary>
    /// The folder every relative resource name is read from, fixed by its first read: the outer folder in publish
    /// mode, the project's "Resources" in development mode, else the local build output beside the project.
    /// </summary>
    public static string ResourceFolder => mResourceFolder ??= ComputeResourceFolder();

    /// <summary>The folder scripts are read from.</summary>
    public static string ScriptPath => Instance.IsPublishMode ? ResourceFolder : Platform.DataFolder + "/" + kProgramPath + "/";

    /// <summary>Where the shipped bundles are; a "file://" URL on desktop platforms.</summary>
    public static string AssetPath
    {
        get
        {
            var p = Platform;
            if (Instance.IsPublishMode)
            {
                string folder = p.PackagedAssetFolder + "/";
                return p.IsMobile ? folder : "file://" + folder;
            }
            return p.Platform switch
            {
                PlatformCode.IOS => p.DataFolder + "/AssetBundles/ios/",
                PlatformCode.Android => p.DataFolder + "/AssetBundles/android/",
                _ => "file://" + p.DataFolder + "/AssetBundles/win64/",
            };
        }
    }

    static string ComputeResourceFolder()
    {
        var setting = Instance;
        var p = Platform;
        if (setting.IsPublishMode)
            return OutterPath;
        if (setting.IsDevelopMode)
            return p.DataFolder + "/Resources";
        string parent = Path.GetFullPath(Path.Combine(p.DataFolder, "..")).Replace('\\', '/').TrimEnd('/');
        string platformFolder = p.IsEditor ? "win64/"
            : p.Platform == PlatformCode.IOS ? "ios/"
            : p.Platform == PlatformCode.Android ? "android/"
            : "win64/";
        return parent + "/publish/AssetBundles/" + platformFolder;
    }
}
