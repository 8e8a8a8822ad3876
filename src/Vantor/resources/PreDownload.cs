/*
 * Runs chains of web requests whose callbacks start the next step. DownloadZones clears the lists
 * and fetches the zone text, ReadZones turns it into mZoneInfos and can start one request per
 * zone, and CheckServerDownloadState settles the state once each zone has an answer. A failed
 * request starts itself again with one retry fewer. The announcement runs as a separate chain that
 * leaves downloadState alone. Waiting callbacks sit in fields until their answer arrives and are
 * taken out before they are called.
 */
using System.Globalization;
using Vantor.Data;
using Vantor.Engine.Core;

namespace Vantor;

/// <summary>
/// Fetches, while the packs are being prepared, the zone list, every zone's server list and the announcement from the
/// directory servers, keeps the answers for the scripts and publishes the overall <see cref="downloadState"/>:
/// 0 idle, 1 zone list loading, 2 server lists loading, 3 all server lists fine, −1 zone list failed, −2 every server
/// list failed, −3 some failed, −4 zone list without a usable "serverLists". Main thread only.
/// </summary>
public class PreDownload
{
    public const int kTimeout = 5;
    /// <summary>
    /// Retries come on top of the first attempt, so a chain sends at most 6 requests; stepping
    /// through three directory hosts, it asks each one twice.
    /// </summary>
    public const int kRetries = 5;

    static PreDownload? mInstance;

    PreDownloadItem? mZones;
    readonly Dictionary<int, ZoneInfo> mZoneInfos = new();
    /// <summary>
    /// A zone appears here only when its request chain has ended; a missing entry means its list is
    /// not loaded, which the count in CheckServerDownloadState relies on.
    /// </summary>
    readonly Dictionary<int, PreDownloadItem> mServers = new();
    PreDownloadItem? mAnnouncement;
    Action<int, string>? mOnZonesDownloaded;
    readonly Dictionary<int, Action<int, string>> mOnServersDownloaded = new();
    Action<int, string>? mOnAnnouncementDownloaded;
    Action<int>? refreshDownloadServer;
    int _downloadState;
    // a new zone-list start forgets the lists; answers of the requests it replaced must not land in them
    int mGeneration;

    public static PreDownload Instance => mInstance ??= new PreDownload();

    public int downloadState => _downloadState;

    public void DownloadAll()
    {
        DownloadZones(true);
        DownloadAnnouncement();
    }

    /// <summary>
    /// Waiting callbacks are kept while the lists are cleared, so the new chain serves them. With
    /// autoDownloadServer false the zones are only read and no server request starts.
    /// </summary>
    public void DownloadZones(bool autoDownloadServer)
    {
        mZones = null;
        mZoneInfos.Clear();
        mServers.Clear();
        mGeneration++;
        DownloadZoneUrl(USystemConfig.Instance.GetDefaultDirID(), kRetries, autoDownloadServer);
    }

    public void DownloadAnnouncement() => _DownloadAnnouncement(USystemConfig.Instance.GetDefaultDirID(), kRetries);

    /// <summary>
    /// Answers from what is already stored and starts no request; a list still loading, failed or
    /// not yet asked for gives -1 and an empty text.
    /// </summary>
    public void SyncGetZones(Action<int, string> callback)
    {
        if (mZones is { code: 200 })
            Call(callback, 200, mZones.data);
        else
            Call(callback, -1, "");
    }

    /// <summary>
    /// With a good list in hand the callback runs before this method returns; otherwise it waits
    /// for the last attempt and gets that attempt's code and text, even on failure.
    /// </summary>
    public void GetZonesAsync(Action<int, string> callback)
    {
        if (mZones is { code: 200 })
        {
            Call(callback, 200, mZones.data);
            return;
        }
        mOnZonesDownloaded = callback;
        DownloadZones(false);
    }

    public void SyncGetServers(int zone, Action<int, string> callback)
    {
        if (mServers.TryGetValue(zone, out var item) && item.code == 200)
            Call(callback, item.code, item.data);
        else
            Call(callback, -1, "");
    }

    public void GetServersAsync(int zone, Action<int, string> callback)
    {
        if (mServers.TryGetValue(zone, out var item) && item.code == 200)
        {
            Call(callback, item.code, item.data);
            return;
        }
        mOnServersDownloaded[zone] = callback;
        // A known zone refetches only its own list. An unknown one restarts from the zone list,
        // and the callback stays stored under the zone id until that zone's answer comes.
        if (mZoneInfos.TryGetValue(zone, out var info))
            DownloadServers(zone, info.url, kRetries);
        else
            DownloadZones(true);
    }

    /// <summary>
    /// The callback gets the final downloadState, not a web code, and is called once per
    /// registration.
    /// </summary>
    public void RefreshServers(Action<int> callback)
    {
        refreshDownloadServer = callback;
        DownloadZones(true);
    }

    public PreDownloadItem? GetAnnouncement() => mAnnouncement;

    public void GetAnnouncementAsync(Action<int, string> callback)
    {
        if (mAnnouncement is { code: 200 })
        {
            Call(callback, 200, mAnnouncement.data);
            return;
        }
        mOnAnnouncementDownloaded = callback;
        DownloadAnnouncement();
    }

    static string DirHost(int dirId)
    {
        var s = USystemConfig.Instance;
        // The double remainder keeps negative ids in range: 7 gives 1, the second address, while
        // -1 gives -1, then 2, the third address.
        return (((dirId % 3) + 3) % 3) switch
        {
            0 => s.DirAddress_1 ?? "",
            1 => s.DirAddress_2 ?? "",
            _ => s.DirAddress_3 ?? "",
        };
    }

    static string ZonesUrl(int dirId)
    {
        var s = USystemConfig.Instance;
        return string.Format(CultureInfo.InvariantCulture, s.ZonesURLPattern ?? "", DirHost(dirId), s.InnerVersion, SDK.Instance.GetOpID());
    }

    static string AnnouncementUrl(int dirId)
    {
        var s = USystemConfig.Instance;
        // Only {0}, the host, and {1}, the inner version, are supplied; a pattern that used {2}
        // would throw a FormatException.
        return string.Format(CultureInfo.InvariantCulture, s.AnnouncementURLPattern ?? "", DirHost(dirId), s.InnerVersion);
    }

    void DownloadZoneUrl(int dirId, int remainRetryCount, bool autoDownloadServer)
    {
        _downloadState = 1;
        int generation = mGeneration;
        UWeb.GetText(ZonesUrl(dirId), kTimeout, (code, text) =>
        {
            // Another DownloadZones call during this request has raised mGeneration; the newer
            // chain now answers the waiting callback, so this one ends silently, without a retry.
            if (generation != mGeneration)
                return;
            if (code != 200 && remainRetryCount > 0)
            {
                // Moves on to the next directory host, so one dead host does not use up the whole
                // chain.
                DownloadZoneUrl(dirId + 1, remainRetryCount - 1, autoDownloadServer);
                return;
            }
            // Stored before the callback runs, so SyncGetZones already answers from inside it.
            mZones = new PreDownloadItem(code, text);
            if (mOnZonesDownloaded != null)
            {
                var cb = mOnZonesDownloaded;
                mOnZonesDownloaded = null;
                Call(cb, code, text);
            }
            if (code == 200)
            {
                // Set before ReadZones because that may start the server requests, whose answers
                // move the state on. When it returns true, the refresh callback is left to
                // CheckServerDownloadState.
                _downloadState = 2;
                if (ReadZones(text, autoDownloadServer))
                    return;
                // a list that is not a JSON object or names no zone would leave the boot waiting for ever
                _downloadState = -4;
            }
            else
            {
                _downloadState = -1;
            }
            NotifyRefresh();
        });
    }

    /// <summary>False when the text is not a JSON object with a non-empty "serverLists" array.</summary>
    bool ReadZones(string text, bool autoDownloadServer)
    {
        if (UJson.JsonDecode(text) is not Dictionary<string, object?> root)
        {
            ULogger.Error("zone list is not a JSON object: {0}", text);
            return false;
        }
        if (!root.TryGetValue("serverLists", out var lists) || lists is not List<object?> array || array.Count == 0)
        {
            ULogger.Error("zone list has no server lists: {0}", text);
            return false;
        }
        var zones = new List<ZoneInfo>();
        foreach (var element in array)
        {
            var info = ZoneInfo.FromJson(element);
            if (info == null)
            {
                ULogger.Warn("zone list entry skipped, not a zone: {0}", UJson.JsonEncode(element));
                continue;
            }
            // Keyed by id like mServers, so the two counts can be compared; a repeated id keeps
            // the later entry and counts once.
            mZoneInfos[info.id] = info;
            zones.Add(info);
        }
        // Entries were present but none was a zone, which the caller reports as -4.
        if (mZoneInfos.Count == 0)
            return false;
        if (autoDownloadServer)
        {
            foreach (var info in zones)
                DownloadServers(info.id, info.url, kRetries);
        }
        return true;
    }

    void DownloadServers(int zone, string url, int remainRetryCount)
    {
        // Removing the old answer keeps the overall state from settling while this zone is
        // loading, and makes SyncGetServers answer -1 meanwhile.
        mServers.Remove(zone);
        int generation = mGeneration;
        UWeb.GetText(url, kTimeout, (code, text) =>
        {
            if (generation != mGeneration)
                return;
            // A 200 answer whose body fails the check is retried like a web error, but at the same
            // url, since a zone has only one.
            bool valid = code == 200 && IsValidServerList(text);
            if (code == 200 && !valid)
                EngineLog.Info("serverlist error: " + text);
            if (!valid && remainRetryCount > 0)
            {
                DownloadServers(zone, url, remainRetryCount - 1);
                return;
            }
            mServers[zone] = new PreDownloadItem(code, text);
            if (mOnServersDownloaded.Remove(zone, out var cb))
                Call(cb, code, text);
            CheckServerDownloadState();
        });
    }

    static bool IsValidServerList(string text)
    {
        var sdk = SDK.Instance;
        // The value is compared as invariant text, so a JSON number 1 and a JSON string "1" count
        // as equal.
        return UJson.JsonDecode(text) is Dictionary<string, object?> root
            && root.TryGetValue(sdk.server_state_str, out var value)
            && Convert.ToString(value, CultureInfo.InvariantCulture) == sdk.server_state_value;
    }

    void CheckServerDownloadState()
    {
        // With three zones, two answers return here; the third settles the state: three codes of
        // 200 give 3, one or two give -3, none gives -2. A later refetch of a single zone is
        // counted again the same way.
        if (mServers.Count != mZoneInfos.Count)
            return;
        int ok = mServers.Values.Count(s => s.code == 200);
        _downloadState = ok == mServers.Count ? 3 : ok == 0 ? -2 : -3;
        NotifyRefresh();
    }

    void NotifyRefresh()
    {
        if (refreshDownloadServer == null)
            return;
        var cb = refreshDownloadServer;
        // Cleared before the call, so the callback may register itself again through
        // RefreshServers without being wiped afterwards.
        refreshDownloadServer = null;
        try
        {
            cb(_downloadState);
        }
        catch (Exception e)
        {
            ULogger.Error("PreDownload refresh callback failed: {0}", e);
        }
    }

    /// <summary>
    /// Has no generation check, because restarting the zone list does not discard the announcement.
    /// The previous one stays readable until the last attempt replaces it.
    /// </summary>
    void _DownloadAnnouncement(int dirId, int remainRetryCount)
    {
        UWeb.GetText(AnnouncementUrl(dirId), kTimeout, (code, text) =>
        {
            if (code != 200 && remainRetryCount > 0)
            {
                _DownloadAnnouncement(dirId + 1, remainRetryCount - 1);
                return;
            }
            mAnnouncement = new PreDownloadItem(code, text);
            if (mOnAnnouncementDownloaded != null)
            {
                var cb = mOnAnnouncementDownloaded;
                mOnAnnouncementDownloaded = null;
                Call(cb, code, text);
            }
        });
    }

    /// <summary>
    /// An exception from a caller's callback is logged and goes no further, so the steps after it,
    /// such as reading the zones or settling the state, still run.
    /// </summary>
    static void Call(Action<int, string> callback, int code, string text)
    {
        try
        {
            callback(code, text);
        }
        catch (Exception e)
        {
            ULogger.Error("PreDownload callback failed: {0}", e);
        }
    }

    /// <summary>Forgets the single object; for tests.</summary>
    internal static void Reset() => mInstance = null;
}
