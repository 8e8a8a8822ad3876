/*
 * Drives the PreDownload singleton against a loopback server that plays three directory hosts, the
 * zone servers and the announcement page. Each test builds a WebScope, installs a handler through
 * Directory, starts a request and pumps frames until a callback or a final state arrives. The
 * asserts then compare the state, the answers held for synchronous reads and the exact paths the
 * server saw. PreDownload and the settings are shared static state, so the class sits in the
 * "Static" collection and does not run in parallel with the others there.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Resources;

[Collection("Static")]
public class PreDownloadTests
{
    /// <summary>
    /// The body a zone server must give to be accepted at once; the test with retCode "001" shows
    /// another value being retried.
    /// </summary>
    const string kValid = "{\"retCode\":\"000\",\"servers\":[]}";

    /// <summary>Three directory hosts on one loopback server, told apart by a path prefix; default directory index 2.</summary>
    static LoopbackServer Directory(WebScope web, Func<SSeenRequest, (int, string)> handler)
    {
        var server = new LoopbackServer { Handler = handler };
        var s = web.Setting;
        s.DirAddress_1 = server.Host + "/d0";
        s.DirAddress_2 = server.Host + "/d1";
        s.DirAddress_3 = server.Host + "/d2";
        // {0} takes the address with its path prefix, {1} the inner version and {2} the operator
        // id, so host index 2 is asked for /d2/zones?v=100&op=7.
        s.ZonesURLPattern = "http://{0}/zones?v={1}&op={2}";
        s.AnnouncementURLPattern = "http://{0}/notice?v={1}";
        // The same index in all 24 slots makes the first host independent of the machine's time
        // zone.
        s.DefaultDirAddressIDByTimeZone = string.Join(";", Enumerable.Repeat("2", 24));
        s.InnerVersion = 100;
        s.TestOpID = 7;
        return server;
    }

    static string Zones(LoopbackServer server, params int[] ids) =>
        "{\"serverLists\":[" + string.Join(",", ids.Select(id => $"{{\"id\":{id},\"name\":\"zone {id}\",\"url\":\"{server.Url("/s" + id)}\"}}")) + "]}";

    /// <summary>
    /// 3 means every server list was taken and a negative value is a failure; 0, 1 and 2 are not
    /// final, so pumping goes on.
    /// </summary>
    static bool Final(int state) => state is 3 or < 0;

    [Fact]
    public void Two_zones_answering_200_and_500_end_in_minus_3_and_the_failed_zone_reads_as_missing()
    {
        using var web = new WebScope();
        // The zone list must contain the server's own address, which exists only after
        // construction, so the handler captures this variable and it is filled before the first
        // request.
        LoopbackServer? self = null;
        using var server = Directory(web, r =>
            r.PathAndQuery.StartsWith("/d2/zones", StringComparison.Ordinal) ? (200, Zones(self!, 1, 2))
            : r.PathAndQuery == "/s1" ? (200, kValid)
            : r.PathAndQuery.StartsWith("/d2/notice", StringComparison.Ordinal) ? (200, "welcome")
            : (500, "down"));
        self = server;
        var pre = PreDownload.Instance;
        var states = new List<int>();

        pre.DownloadAll();
        states.Add(pre.downloadState);
        web.Pump(() =>
        {
            // Only changes are recorded, which makes the expected list the order of states and not
            // one entry per frame.
            if (states[^1] != pre.downloadState)
                states.Add(pre.downloadState);
            // The announcement has no part in the state, so it needs its own condition or the last
            // assert could run before it arrived.
            return Final(pre.downloadState) && pre.GetAnnouncement() != null;
        }, "the lists");

        Assert.Equal([1, 2, -3], states);
        Assert.Contains("/d2/zones?v=100&op=7", server.Paths);
        // The failing zone is asked six times before it is given up, the good one once.
        Assert.Equal(6, server.Paths.Count(p => p == "/s2"));
        Assert.Equal(1, server.Paths.Count(p => p == "/s1"));
        (int, string)? got = null;
        pre.SyncGetServers(2, (c, t) => got = (c, t));
        // A zone that failed reads as -1 with empty text, not as the 500 the server sent.
        Assert.Equal((-1, ""), got);
        pre.SyncGetServers(1, (c, t) => got = (c, t));
        Assert.Equal((200, kValid), got);
        Assert.Equal((200, "welcome"), (pre.GetAnnouncement()!.code, pre.GetAnnouncement()!.data));

        // a held zone list answers at once, without a request
        int before = server.Seen.Count;
        // The text is replaced by "" on purpose, so the next assert checks the code alone.
        pre.GetZonesAsync((c, _) => got = (c, ""));
        Assert.Equal((200, ""), got);
        Assert.Equal(before, server.Seen.Count);
    }

    [Fact]
    public void Zone_list_retries_rotate_the_directory_hosts_from_the_default_and_end_in_minus_1()
    {
        using var web = new WebScope();
        using var server = Directory(web, _ => (503, "busy"));
        var pre = PreDownload.Instance;
        int? refreshed = null;
        pre.RefreshServers(s => refreshed = s);
        web.Pump(() => refreshed != null, "the refresh callback");

        Assert.Equal(-1, pre.downloadState);
        Assert.Equal(-1, refreshed);
        // p[1..3] cuts "d2" out of "/d2/zones...". Six attempts starting at index 2 and wrapping
        // after three hosts give 2, 0, 1, 2, 0, 1.
        Assert.Equal(["d2", "d0", "d1", "d2", "d0", "d1"], server.Paths.Select(p => p[1..3]).ToArray());
        (int, string)? got = null;
        pre.SyncGetZones((c, t) => got = (c, t));
        Assert.Equal((-1, ""), got);
    }

    [Fact]
    public void Announcement_moves_to_the_next_host_and_leaves_the_state_alone()
    {
        using var web = new WebScope();
        using var server = Directory(web, r => r.PathAndQuery.StartsWith("/d0/notice", StringComparison.Ordinal) ? (200, "hi") : (404, "no"));
        var pre = PreDownload.Instance;
        (int, string)? got = null;
        pre.GetAnnouncementAsync((c, t) => got = (c, t));
        web.Pump(() => got != null, "the announcement");
        Assert.Equal((200, "hi"), got);
        Assert.Equal(["/d2/notice?v=100", "/d0/notice?v=100"], server.Paths);
        // Still 0, as no zone list was asked for.
        Assert.Equal(0, pre.downloadState);
    }

    [Theory]
    [InlineData("{\"zones\":[]}")]       // no "serverLists"
    [InlineData("<html>maintenance</html>")] // not JSON: would leave the state at 2 for ever
    [InlineData("[1,2]")]                 // JSON, but not an object
    [InlineData("{\"serverLists\":[]}")]  // no zone: no server list would ever finish
    [InlineData("{\"serverLists\":\"none\"}")]
    public void A_200_zone_list_without_usable_server_lists_fails_with_minus_4(string body)
    {
        using var web = new WebScope();
        using var log = new LogCapture();
        using var server = Directory(web, _ => (200, body));
        var pre = PreDownload.Instance;
        int? refreshed = null;
        (int, string)? zones = null;
        pre.RefreshServers(s => refreshed = s);
        web.Pump(() => refreshed != null, "the refresh callback");
        pre.SyncGetZones((c, t) => zones = (c, t));

        Assert.Equal(-4, pre.downloadState);
        Assert.Equal(-4, refreshed);
        // The unusable body stays readable with its code 200; only the state tells that it was
        // rejected.
        Assert.Equal((200, body), zones);
        // One request: a bad body in a 200 answer is not retried, unlike the 503 above.
        Assert.Single(server.Seen);
    }

    [Fact]
    public void A_200_server_list_with_another_state_value_is_retried_then_kept_and_counts_as_200()
    {
        using var web = new WebScope();
        using var engineLog = new EngineLogCapture();
        LoopbackServer? self = null;
        using var server = Directory(web, r =>
            r.PathAndQuery.Contains("/zones", StringComparison.Ordinal) ? (200, Zones(self!, 4, 5))
            : r.PathAndQuery == "/s4" ? (200, "{\"retCode\":\"001\"}")
            : (200, kValid));
        self = server;
        var pre = PreDownload.Instance;
        (int, string)? got = null;
        pre.GetServersAsync(4, (c, t) => got = (c, t));
        web.Pump(() => Final(pre.downloadState) && got != null, "the server lists");

        Assert.Equal(3, pre.downloadState);
        Assert.Equal((200, "{\"retCode\":\"001\"}"), got);
        // Six attempts again, but here the last body is kept and delivered with 200, and the state
        // still reaches 3.
        Assert.Equal(6, server.Paths.Count(p => p == "/s4"));
        Assert.Contains("serverlist error: {\"retCode\":\"001\"}", engineLog.Lines);

        // a known zone is fetched on its own, without the zone list
        int zoneRequests = server.Paths.Count(p => p.Contains("/zones", StringComparison.Ordinal));
        // Cleared so that the pump waits for the second answer and does not stop on the first one.
        got = null;
        pre.GetServersAsync(4, (c, t) => got = (c, t));
        web.Pump(() => got != null, "the second answer");
        Assert.Equal(zoneRequests, server.Paths.Count(p => p.Contains("/zones", StringComparison.Ordinal)));
    }
}
