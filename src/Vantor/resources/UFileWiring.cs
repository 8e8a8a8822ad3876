using Quarrow;
using Vantor.Scripting;

namespace Vantor;

/// <summary>
/// Points the file readers of the other subsystems at the gateway, so that they read packed content once the
/// pack handlers are registered, and routes the native layer's log lines to the logger. Run once the settings are loaded (the resource folder is fixed by then).
/// </summary>
public static class UFileWiring
{
    public static void Install()
    {
        // before any pack or update call, so the native layer's reasons reach the logs
        UNativeLogBridge.Install();
        ULuaEnv.ScriptReader = UFileAccessor.ReadBinaryScript;
        ULuaEnv.ScriptFolder = USystemConfig.ScriptPath;
        ULuaEnv.ResourceReader = UFileReaderProxy.ReadBinaryRes;
        UMD5.mReadBinaryFile = UFileAccessor.ReadBinaryFile;
        // phones look bundles up by their name as given; elsewhere the name is resource-relative
        if (USystemConfig.Platform.IsMobile)
            ULoadThread.mQueryFile = static (string name, out string path, out int offset) => UFileReaderProxy.QueryFile(name, out path, out offset);
        else
            ULoadThread.mQueryFile = static (string name, out string path, out int offset) => UFileAccessor.QueryFile(name, out path, out offset);
        BundleFile.mReadBinaryFile = UFileAccessor.ReadBinaryFile;
        BundleFile.mResourceFolder = USystemConfig.ResourceFolder;
        UBundleManager.ReadBinaryFile = UFileAccessor.ReadBinaryFile;
    }
}
