namespace Vantor;

/// <summary>
/// Owner of the pack files: installs the shipped packs on the first run, hands over to the content update,
/// opens the packs through the native library and serves every gateway read from them.
/// </summary>
public static partial class PackManager
{
    /// <summary>Whether this build honours the "debug_file.txt" loose-file override (developer builds only).</summary>
#if VANTOR_DEVELOPER_BUILD
    public const bool kDeveloperBuild = true;
#else
    public const bool kDeveloperBuild = false;
#endif

    /// <summary>The answer of a pack query; <see cref="eZip"/> marks an entry stored compressed.</summary>
    public enum QueryFileResult
    {
        eOK = 0,
        eEmpty = 1,
        eFailed = 2,
        eZip = 3,
    }

    static volatile bool bUpdateSucc;
    static volatile bool bInit;
    static bool bDebugFile;
    static string sDebugFilePath = string.Empty;

    // the loose-file override is a build property, never a setting a shipped client could turn on;
    // tests switch it to reach both sides
    internal static bool mLooseOverrideAllowed = kDeveloperBuild;

    static IAppPackage mAppPackage = new UAppPackageFolder();

    /// <summary>True once the start routine has ended successfully.</summary>
    public static bool UpdateSucc => bUpdateSucc;

    /// <summary>The packs are open and their read handlers installed.</summary>
    public static bool IsWorking => bInit;

    /// <summary>The application package the first-run copy reads; replaceable by platform builds and tests.</summary>
    public static IAppPackage AppPackage
    {
        get => mAppPackage;
        set => mAppPackage = value ?? new UAppPackageFolder();
    }

    /// <summary>Closes the packs and forgets every run flag (tests).</summary>
    internal static void ResetForTests()
    {
        Destroy();
        bUpdateSucc = false;
        bDebugFile = false;
        sDebugFilePath = string.Empty;
        mLooseOverrideAllowed = kDeveloperBuild;
        mAppPackage = new UAppPackageFolder();
    }
}
