using System.Collections;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Engine.Routines;

namespace Vantor;

public static partial class UBundleManager
{
    static HandleFinishDownload? mDownloadCallback;
    static bool mLocalCopyFailed;

    /// <summary>
    /// The first-run copy of the loose bundles listed by the shipped collection file into the resource folder.
    /// Skipped when the folder holds packs or the collection file. Each file is written beside its place and
    /// moved in, entries leaving the resource folder are skipped, and the collection file (the mark that the
    /// copy was made) is written only once every listed file is in place, so an interrupted or failed copy is
    /// made again at the next start. <paramref name="check"/> is called once every download has ended:
    /// true when the content is in place, false when anything could not be fetched.
    /// </summary>
    public static IEnumerator CheckLocalAsset(Action<bool>? check)
    {
        string root = USystemConfig.ResourceFolder;
        string collect = USystemConfig.kResCollect.ToLowerInvariant();
        try
        {
            UCoreUtil.CreateFolder(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ULogger.Error("create resource folder {0} failed: {1}", root, e.Message);
        }
        if (Directory.Exists(JoinResource(root, USystemConfig.kPkgFolder)) || File.Exists(JoinResource(root, collect)))
        {
            UResCallback.Call(check, true, "local asset check");
            yield break;
        }
        var env = UCore.GameEnv;
        var http = GameHost.Current?.Http;
        if (!env.IsAlive() || http == null)
        {
            ULogger.Warn("load resource collect {0} failed {1}", USystemConfig.kResCollect, "no routine host");
            UResCallback.Call(check, false, "local asset check");
            yield break;
        }

        var request = http.Get(USystemConfig.AssetPath + collect, 0);
        while (!request.IsDone)
            yield return null;
        string? error = ErrorOf(request);
        var tree = error == null ? UXMLParser.LoadXML(request.Text) : null;
        if (error == null && tree == null)
            error = "not an XML document";
        if (error != null)
        {
            ULogger.Warn("load resource collect {0} failed {1}", USystemConfig.kResCollect, error);
            UResCallback.Call(check, false, "local asset check");
            yield break;
        }
        byte[] collectBytes = request.Body;
        foreach (var entry in tree!.Children ?? [])
        {
            string? path = entry.Children is { Count: > 0 } c ? c[0].Text?.ToLowerInvariant().Replace('\\', '/') : null;
            if (string.IsNullOrEmpty(path))
                ULogger.Warn("resource collect entry {0} names no file; skipped", entry.Tag);
            else if (!IsInside(root, path))
                ULogger.Error("resource collect entry {0} leaves the resource folder; skipped", path);
            else
                mLocalResources.Add(path);
        }

        mLocalCopyFailed = false;
        var cb = mDownloadCallback ??= OnDownloaded;
        var running = new List<Routine>();
        int started = 0;
        foreach (string path in mLocalResources.ToArray())
        {
            if (File.Exists(JoinResource(root, path)))
            {
                cb(path, null, true);
                yield return null;
                continue;
            }
            var download = env!.StartRoutine(DownLoad(USystemConfig.AssetPath, path, cb));
            if (++started >= USystemConfig.Instance.SynCreateRequestCount)
            {
                started = 0;
                yield return download;
            }
            else
                running.Add(download);
        }
        foreach (var download in running)
            while (!download.IsDone)
                yield return null;

        if (!mLocalCopyFailed)
            mLocalCopyFailed = !Write(JoinResource(root, collect), collectBytes);
        UResCallback.Call(check, !mLocalCopyFailed, "local asset check");
    }

    static IEnumerator DownLoad(string url, string name, HandleFinishDownload cb)
    {
        var http = GameHost.Current?.Http;
        HttpRequestOperation? request = http?.Get(url + name.ToLowerInvariant(), 0);
        while (request is { IsDone: false })
            yield return null;
        string? error = request == null ? "no engine host" : ErrorOf(request);
        if (error != null)
        {
            yield return new WaitRealSeconds(0.5f);
            cb(name, null, false);
            ULogger.Error("download error code = {0}", error);
            yield break;
        }
        yield return new WaitRealSeconds(0.05f);
        cb(name, request!.Body, true);
    }

    /// <summary>The shared download callback: writes a received file under the resource folder; a failure is remembered.</summary>
    static void OnDownloaded(string name, byte[]? res, bool succeeced)
    {
        if (!succeeced)
            mLocalCopyFailed = true;
        if (res == null)
            return;
        if (!Write(JoinResource(USystemConfig.ResourceFolder, name), res))
            mLocalCopyFailed = true;
    }

    /// <summary>Written beside the target and moved in, so an interrupted write leaves no truncated file behind.</summary>
    static bool Write(string path, byte[] bytes)
    {
        try
        {
            UXMLParser.SaveBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ULogger.Error("write {0} failed: {1}", path, e.Message);
            return false;
        }
    }

    static string? ErrorOf(HttpRequestOperation request)
    {
        if (request.Error != null)
            return request.Error;
        return request.StatusCode is >= 200 and < 300 ? null : "status " + request.StatusCode;
    }

    static string JoinResource(string root, string rel) => root.TrimEnd('/') + "/" + rel;

    /// <summary>Whether a collection entry names a file inside the resource folder (no rooted path, no climbing out).</summary>
    static bool IsInside(string root, string rel)
    {
        if (rel.Contains('\0') || rel.StartsWith('/') || Path.IsPathRooted(rel) || rel.Contains(':'))
            return false;
        try
        {
            string top = Path.GetFullPath(root).Replace('\\', '/').TrimEnd('/') + "/";
            string full = Path.GetFullPath(JoinResource(root, rel)).Replace('\\', '/');
            return full.StartsWith(top, StringComparison.Ordinal) && full.Length > top.Length;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
