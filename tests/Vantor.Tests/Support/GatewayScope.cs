using Quarrow;
using Vantor.Engine.Platform;
using Vantor.Engine.Resources;
using Vantor.Scripting;

namespace Vantor.Tests.Support;

/// <summary>
/// Temporary folders behind the settings and the file gateway: a platform whose data, packaged and persistent
/// folders and built-in resources lie under one temp directory, no read handlers, a fresh settings record.
/// Everything is put back on dispose.
/// </summary>
public sealed class GatewayScope : IDisposable
{
    readonly ULocalSetting mPreviousSetting = USystemConfig.Instance;
    // what UFileWiring.Install (run by USystemConfig.Init) replaces
    readonly Func<string, byte[]?> mScriptReader = ULuaEnv.ScriptReader;
    readonly Func<string, byte[]?> mResourceReader = ULuaEnv.ResourceReader;
    readonly Func<string, byte[]?>? mMd5Reader = UMD5.mReadBinaryFile;
    readonly UQueryFileHandler? mQueryFile = ULoadThread.mQueryFile;
    readonly Func<string, byte[]?>? mBundleReader = BundleFile.mReadBinaryFile;
    readonly Func<string, byte[]?> mManifestReader = UBundleManager.ReadBinaryFile;
    readonly string mBundleFolder = BundleFile.mResourceFolder;
    readonly Action<int, string>? mNativeSink = Vantor.Native.NativeLog.Sink;

    public GatewayScope(bool develop = true, bool publish = false, PlatformCode platform = PlatformCode.DesktopPlayer)
    {
        Folder = Directory.CreateTempSubdirectory("vantor-gateway-").FullName.Replace('\\', '/');
        Platform = new PlatformInfo
        {
            PersistentDataFolder = Folder + "/persistent",
            DataFolder = Folder + "/app/Data",
            PackagedAssetFolder = Folder + "/packaged",
            Platform = platform,
        };
        Builtin = new BuiltinResources(Folder + "/builtin");
        // the SDK stand-in answers from its shipped settings unless a test writes its own
        Directory.CreateDirectory(Folder + "/builtin");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "BuiltinResources", "SdkStandIn.json"), Folder + "/builtin/SdkStandIn.json");
        USystemConfig.ResetForTests();
        USystemConfig.Platform = Platform;
        UFileReaderProxy.Builtin = Builtin;
        ClearHandlers();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = develop, IsPublishMode = publish };
    }

    public string Folder { get; }

    public PlatformInfo Platform { get; }

    public BuiltinResources Builtin { get; }

    public ULocalSetting Setting => USystemConfig.Instance;

    /// <summary>Writes a file under the temp folder (relative path) and returns its full path.</summary>
    public string Write(string relative, string text)
    {
        string path = Folder + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes a built-in resource file.</summary>
    public string WriteBuiltin(string name, string text) => Write("builtin/" + name, text);

    static void ClearHandlers()
    {
        UFileReaderProxy.RegisterReadFileHandler(null, null, null, null);
        UFileReaderProxy.RegisterReadResHandler(null, null, null);
    }

    public void Dispose()
    {
        ClearHandlers();
        USystemConfig.ResetForTests();
        UFileReaderProxy.Builtin = null;
        USystemConfig.Instance = mPreviousSetting;
        ULuaEnv.ScriptReader = mScriptReader;
        ULuaEnv.ResourceReader = mResourceReader;
        UMD5.mReadBinaryFile = mMd5Reader;
        ULoadThread.mQueryFile = mQueryFile;
        BundleFile.mReadBinaryFile = mBundleReader;
        UBundleManager.ReadBinaryFile = mManifestReader;
        BundleFile.mResourceFolder = mBundleFolder;
        Vantor.Native.NativeLog.Sink = mNativeSink;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
