using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The client's start-up settings. Each public property is a key; its name is its element name in the
/// "SystemConfig" file (matched exactly), and the declaration order is the order the file is written in,
/// so both are part of the file format.
/// </summary>
public partial class ULocalSetting
{
    int mSynCreateRequestCount = 5;
    int mLuaGCTick = 1000;
    string? mCameraBlackCullMaskName;
    int mCameraBlackCullMask = -1;
    List<string> mCameraBlackCullMaskNames = new();

    public ULocalSetting()
    {
        // The mask needs the engine's layer table, so it is computed last, once the rest is in place.
        CameraBlackCullMaskName = "Game_Player;Game_Effect1;Game_Effect2;Game_Effect3;Game_Monster;UI";
        DefaultDirAddressIDByTimeZone = "0;0;0;0;1;1;1;1;1;1;1;1;1;2;2;2;2;2;2;2;2;2;0;0";
    }

    /// <summary>Runs from the loose files of the development project; relative paths keep their case.</summary>
    public bool IsDevelopMode { get; set; } = true;

    /// <summary>Shipped client: packs, content update and the platform's outer data folder.</summary>
    public bool IsPublishMode { get; set; }

    /// <summary>Every this-many-th copy request of the local-asset check is waited for; values below 1 are ignored.</summary>
    public int SynCreateRequestCount
    {
        get => mSynCreateRequestCount;
        set { if (value >= 1) mSynCreateRequestCount = value; }
    }

    /// <summary>Milliseconds between two ticks of the script environment; values below 1 are ignored.</summary>
    public int LuaGCTick
    {
        get => mLuaGCTick;
        set { if (value >= 1) mLuaGCTick = value; }
    }

    public string? MainGame { get; set; } = "Script/main.lua";
    public string? MainCamera { get; set; } = "Assets/Resources/Prefabs/MainCamera.vobj";
    public float ShiedAlpha { get; set; } = 0.5f;
    public string? ShiedShader { get; set; } = "Vantor/Transparent/Diffuse";

    public List<string>? DefaultExportableFileType { get; set; } = new()
    {
        ".vobj", ".fbx", ".vctrl", ".png", ".exr", ".tga", ".tif", ".dds", ".jpg", ".jpeg",
        ".psd", ".vasset", ".ogg", ".mp3", ".wav", ".vmat", ".vscene", ".vanim", ".shader", ".ttf",
    };

    public List<string>? IgnoreBuiltinShaders { get; set; } = new() { "Standard" };
    public string? UITag { get; set; } = "ui";
    public string? SceneTag { get; set; } = "scene";
    public string? ModelTag { get; set; } = "model";
    public string? EffectTag { get; set; } = "effect";
    public string? ImageTag { get; set; } = "image";
    public string? AudioTag { get; set; } = "audio";
    public string? CutsceneTag { get; set; } = "cutscene";
    public string? OtherTag { get; set; } = "other";
    public string? PreloadTag { get; set; } = "preload";
    public string? LevelExportPath { get; set; } = "Export";
    public bool IsEnableLogWindow { get; set; }
    public int ObjectPoolSize { get; set; } = 32;
    public float Anti_AliasingCoefficient { get; set; } = 2f;
    public bool UILoadResIsAsyn { get; set; }

    /// <summary>Zone-list request: {0} directory address, {1} inner version, {2} operator id.</summary>
    public string? ZonesURLPattern { get; set; } = "http://{0}/DirServer/getListsInfoServlet?versionId={1}&amp;openId={2}";

    /// <summary>Announcement request: {0} directory address, {1} inner version.</summary>
    public string? AnnouncementURLPattern { get; set; } = "http://{0}/DirServer/getBeforeEnteringNoticeServlet?curVersion={1}";

    public bool IsEnableSDK { get; set; }
    public string? CrashReportAppID_Android { get; set; } = "3f9a1c7e52";
    public string? CrashReportAppID_iOS { get; set; } = "b04d6e28a1";

    /// <summary>A script error matching no <see cref="Isthrow"/> entry closes the application when true.</summary>
    public bool IsClose { get; set; }

    /// <summary>Fragments of script errors that are only logged (compared lower-cased).</summary>
    public List<string>? Isthrow { get; set; } = new();

    public bool isAutoCamera { get; set; }
    public float rotateSpeed { get; set; } = 20f;
    public float autoRotateSpeed { get; set; } = 2.5f;
    public bool lockRotateX { get; set; }
    public bool UseHttps { get; set; }

    /// <summary>Directory-server index per whole hour of the device's UTC offset, 24 entries from UTC+0.</summary>
    public string? DefaultDirAddressIDByTimeZone { get; set; }

    public string? DirAddress_1 { get; set; }
    public string? DirAddress_2 { get; set; }
    public string? DirAddress_3 { get; set; }
    public int DirPort_1 { get; set; }
    public int DirPort_2 { get; set; }
    public int DirPort_3 { get; set; }
    public string? CdnAddress_1 { get; set; }
    public string? CdnAddress_2 { get; set; }
    public string? CdnAddress_3 { get; set; }
    public string? CdnDict { get; set; }
    public int InnerVersion { get; set; }
    public int TestOpID { get; set; } = 2173;
    public int CdnPort_1 { get; set; }
    public int CdnPort_2 { get; set; }
    public int CdnPort_3 { get; set; }
    public float cameraDistance { get; set; }
    public float UICacheIntervalTime { get; set; } = 1200f;
    public float TextCheckIntervalTime { get; set; } = 1200f;
    public float TextCheckTime { get; set; } = 600f;
    public bool EnableProfile { get; set; }
    public string? DataChannelID { get; set; } = "1";
    public bool IsLineFeed { get; set; }
    public string? Punctuation { get; set; } = "";
    public int CutPoint { get; set; } = 2;
    public int LargeLimitCount { get; set; } = 2;
    public int LittleLimitCount { get; set; } = 2;
    public float CheckWifiTime { get; set; } = 5f;
    public bool IsCaChe { get; set; } = true;
    public bool ForceSyncLoad { get; set; }

    /// <summary>Seconds of main-thread task work per frame before the rest waits for the next frame.</summary>
    public float MainTaskLimit { get; set; } = 9999f;

    public float BundleTidyTick { get; set; } = 120f;
    public float BundleTidyAllTick { get; set; } = 600f;
    public int PoolManagerCacheSize { get; set; } = 10;
    public int PoolManagerSize { get; set; } = 10;
    public float PoolManagerTidyTick { get; set; } = 60f;
    public int MaxLoadTask { get; set; } = 64;
    public string? ModelLodSuffix { get; set; } = "_lod2;_lod2;_lod1;_lod1;";
    public string? PlayerModelLodSuffix { get; set; } = "_lod2;_lod2;_lod1;_lod1;_lod1";
    public string? MainPlayerModelLodSuffix { get; set; } = "_lod2;_lod1;_lod1;;";

    /// <summary>Application key of the SDK's web view; the default is a test value, never logged.</summary>
    public string? MobAppKey { get; set; } = "qzj";

    /// <summary>Application secret of the SDK's web view; the default is a test value, never logged.</summary>
    public string? MobAppSecret { get; set; } = "vxk";

    /// <summary>Layer mask drawn over a black backdrop by the skill camera, from <see cref="CameraBlackCullMaskName"/>.</summary>
    public int CameraBlackCullMask => mCameraBlackCullMask;

    /// <summary>The trimmed layer names of <see cref="CameraBlackCullMask"/>.</summary>
    public List<string> CameraBlackCullMaskNames => mCameraBlackCullMaskNames;

    /// <summary>Layer names separated by ";"; assigning a new text recomputes the mask and the name list.</summary>
    public string? CameraBlackCullMaskName
    {
        get => mCameraBlackCullMaskName;
        set
        {
            if (string.Equals(value, mCameraBlackCullMaskName, StringComparison.Ordinal))
                return;
            mCameraBlackCullMaskName = value;
            var names = new List<string>();
            int mask = -1;
            if (!string.IsNullOrEmpty(value))
            {
                mask = 0;
                foreach (var piece in value.Split(';'))
                {
                    string name = piece.Trim();
                    names.Add(name);
                    // an unknown name is layer -1 and so lands on bit 31
                    mask = unchecked(mask + (1 << (Layers.NameToLayer(name) & 31)));
                }
            }
            mCameraBlackCullMaskNames = names;
            mCameraBlackCullMask = mask;
        }
    }
}
