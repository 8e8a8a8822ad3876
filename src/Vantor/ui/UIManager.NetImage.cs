using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;

namespace Vantor.UI.UILuaBehaviour;

public partial class UIManager
{
    /// <summary>The folder of downloaded pictures inside the resource folder.</summary>
    public const string kNetImageFolder = "WWWTxetureCache";

    const int kNetImageTimeout = 30;

    /// <summary>Longest cache name kept as the URL gives it.</summary>
    const int kMaxCacheName = 100;

    static readonly string[] sImageExtensions = [".png", ".jpg", ".jpeg"];

    public static string NetImageFolder => Path.Combine(USystemConfig.ResourceFolder, kNetImageFolder);

    /// <summary>Fetches a picture by URL, from the cache folder when it holds its file; the callback gets the texture.</summary>
    public void SynGetNetImage(string? URL, Action<Texture?>? GetNetTextrueTask)
    {
        if (string.IsNullOrEmpty(URL))
            return;
        StartRoutine(GetNetImage(URL, GetNetTextrueTask));
    }

    /// <summary>The fetch: once over HTTP, then from the cache file that carries the URL's file name.</summary>
    internal IEnumerator GetNetImage(string URL, Action<Texture?>? GetNetTextrueTask)
    {
        string? path = CachePath(URL);
        if (path == null)
            yield break;
        var http = Host.Http;
        if (File.Exists(path))
        {
            string local = Host.Platform.Platform == PlatformCode.IOS ? path : "file://" + path;
            var read = http.Get(local, kNetImageTimeout);
            yield return read;
            if (read.IsNetworkError)
            {
                ULogger.Error("{0}", read.Error!);
                yield break;
            }
            var cached = Host.Renderer.LoadTexture(read.Body, Path.GetFileName(path));
            if (cached == null)
            {
                // a cache file that is no picture would fail every later request too: drop it so the next one downloads
                ULogger.Error("{0}", "网络图片缓存文件无法解码: " + path);
                UCoreUtil.DeleteFile(path);
                yield break;
            }
            Answer(GetNetTextrueTask, cached);
            ULogger.Debug("{0}", "从本地加载到文件:" + path);
            yield break;
        }
        var get = http.Get(URL, kNetImageTimeout);
        yield return get;
        if (get.IsNetworkError || get.StatusCode is < 200 or > 299)
        {
            ULogger.Error("{0}", get.Error ?? "HTTP " + get.StatusCode + " for " + URL);
            yield break;
        }
        var body = get.Body;
        var tex = Host.Renderer.LoadTexture(body, Path.GetFileName(path));
        if (tex == null)
        {
            ULogger.Error("{0}", "网络图片无法解码, 不缓存: " + URL);
            yield break;
        }
        Answer(GetNetTextrueTask, tex);
        WriteCacheFile(path, body);
        ULogger.Debug("{0}", "从网络加载到文件:" + path);
    }

    static void Answer(Action<Texture?>? callback, Texture tex)
    {
        if (callback == null)
        {
            // nobody takes the texture
            tex.Destroy();
            return;
        }
        try
        {
            callback(tex);
        }
        catch (Exception e)
        {
            ULogger.Error("{0}", "GetNetImage callback: " + e);
        }
    }

    /// <summary>Written beside the cache file and renamed over it, so a reader never sees half a picture.</summary>
    static void WriteCacheFile(string path, byte[] bytes)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            UCoreUtil.CreateFile(temp, bytes, true, false);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e)
        {
            ULogger.Warn("{0}", "网络图片缓存写入失败: " + e.Message);
            UCoreUtil.DeleteFile(temp);
        }
    }

    /// <summary>
    /// The cache file of a URL: its last segment in lower case when that is a plain file name, otherwise a hash of
    /// the whole URL with a picture extension, so that no URL can name a path outside the cache folder. None for
    /// a URL ending in "/".
    /// </summary>
    internal static string? CachePath(string URL)
    {
        string name = CacheName(URL);
        if (name.Length == 0)
            return null;
        string folder = Path.GetFullPath(NetImageFolder);
        string path = Path.GetFullPath(Path.Combine(folder, name));
        if (!path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return path;
    }

    /// <summary>The cache file name of a URL (see <see cref="CachePath"/>); empty for a URL ending in "/".</summary>
    internal static string CacheName(string URL)
    {
        string last = URL[(URL.LastIndexOf('/') + 1)..];
        if (last.Length == 0)
            return "";
        string lower = last.ToLowerInvariant();
        if (IsSafeCacheName(lower))
            return lower;
        string ext = Path.GetExtension(lower.Split('?', '#')[0]);
        if (Array.IndexOf(sImageExtensions, ext) < 0)
            ext = ".png";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(URL));
        return Convert.ToHexStringLower(hash, 0, 16) + ext;
    }

    /// <summary>Letters, digits, '.', '_' and '-', not starting with a dot, at most 100 characters.</summary>
    public static bool IsSafeCacheName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > kMaxCacheName || name[0] == '.')
            return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        return true;
    }

    /// <summary>Empties the picture cache.</summary>
    public static void CleanNetImage() => UCoreUtil.DeleteFolder(NetImageFolder);

    /// <summary>Deletes one cache file by its name; anything but a plain file name is refused.</summary>
    public static void DeleteNetImage(string? TextureName)
    {
        if (!IsSafeCacheName(TextureName))
        {
            ULogger.Warn("DeleteNetImage: {0} is no cache file name; nothing is deleted", TextureName ?? "");
            return;
        }
        UCoreUtil.DeleteFile(Path.Combine(NetImageFolder, TextureName!));
    }
}
