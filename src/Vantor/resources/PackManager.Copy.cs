using System.Globalization;
using Vantor.Engine.Platform;
using Vantor.Native;

namespace Vantor;

public static partial class PackManager
{
    // an installed copy shorter than this is never worth replacing
    const int kMinRewriteSize = 2048;

    /// <summary>
    /// First-run copy (on a worker): every shipped pack under the package's "packages" folder is decoded or
    /// copied to a ".tmp" beside its installed name and then moved into place; "res_version" is written when
    /// the installed version was older. False at the first pack that fails, whose temporary file is removed.
    /// </summary>
    /// <param name="funcInMainThread">status text, fraction within the current pack (−1: failed), whether the decoder's byte counts apply</param>
    /// <param name="packageProgress">index and count of the pack being written; −1, −1 when done</param>
    public static bool CopyFiles(int oldVersion, string qpkPath, string packPath,
        Action<string, float, bool> funcInMainThread, Action<int, int> packageProgress)
    {
        ULogger.Debug("path {0} {1}", qpkPath, packPath);
        UCoreUtil.CreateFolder(packPath);
        int innerVersion = USystemConfig.Instance.InnerVersion;
        bool iOS = USystemConfig.Platform.Platform == PlatformCode.IOS;
        var files = AppPackage.ListFiles(USystemConfig.kPkgFolder);
        for (int i = 0; i < files.Count; i++)
        {
            packageProgress(i, files.Count);
            string file = files[i];
            string name = file.EndsWith(USystemConfig.kPkgExtension, StringComparison.OrdinalIgnoreCase)
                ? Path.GetFileName(file)
                : Path.GetFileNameWithoutExtension(file);
            if (name.Length == 0)
                continue;
            string dest = packPath + "/" + name;
            if (!AppPackage.Locate(file, out string archivePath, out int offset, out int size))
            {
                ULogger.Error("decodeFileFaild {0}, errorCode {1}", name, "not in the package");
                funcInMainThread("decodeFileFaild " + name, -1, false);
                return false;
            }
            if (File.Exists(dest))
            {
                if (oldVersion >= innerVersion)
                    continue;
                if (iOS)
                    size = (int)Math.Min(new FileInfo(archivePath).Length, int.MaxValue);
                if (size < kMinRewriteSize)
                    continue;
                File.Delete(dest);
            }

            string tmp = packPath + "/" + name + ".tmp";
            if (File.Exists(tmp))
                File.Delete(tmp);
            ULogger.Info("Copy file from {0}", archivePath);
            string text = "Preparing resources for the first running ... " + name + " (Won't use mobile data)";
            funcInMainThread(text, 0, true);
            ULogger.Info("P:{0} offset:{1}, size{2}", archivePath, offset, size);
            int r = LZMA.LzmaDecVrzOrCopyQpk(archivePath, offset, size, tmp);
            if (r != 0)
            {
                ULogger.Error("decodeFileFaild {0}, errorCode {1}", name, r);
                funcInMainThread("decodeFileFaild " + name, -1, false);
                if (File.Exists(tmp))
                    File.Delete(tmp);
                return false;
            }
            funcInMainThread(text, 1, false);
            ULogger.Info("Move file from {0} to {1}", tmp, dest);
            File.Move(tmp, dest, true);
        }

        packageProgress(-1, -1);
        funcInMainThread("Write version ... ", 0, false);
        if (oldVersion < innerVersion)
        {
            try
            {
                // written beside and moved over, so a cut-off write never leaves a half-written version
                UXMLParser.SaveBytes(USystemConfig.ResourceFolder + kResVersionFile, System.Text.Encoding.ASCII.GetBytes(innerVersion.ToString(CultureInfo.InvariantCulture)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ULogger.Error("write resversion {0}", e.Message);
            }
        }
        funcInMainThread("Write version success ... ", 0, false);
        return true;
    }

    /// <summary>Unpacks every expansion archive directly in <paramref name="obbPath"/> into the pack folder (on a worker); the results are only logged.</summary>
    public static bool CopyObbFiles(int oldVersion, string obbPath, string packPath)
    {
        ULogger.Debug("obbpath {0} {1}", obbPath, packPath);
        if (!Directory.Exists(obbPath))
            return true;
        bool upToDate = oldVersion >= USystemConfig.Instance.InnerVersion;
        foreach (var path in Directory.GetFiles(obbPath))
        {
            ULogger.Debug("copy {0}", path);
            int r = QNetDll.DecompressZip(path, packPath, upToDate, kMinRewriteSize);
            ULogger.Debug("copy result {0}", r);
        }
        return true;
    }
}
