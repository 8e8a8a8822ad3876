/*
 * Drives UMain.CheckScriptError against three loopback HTTP servers and checks what is posted, in
 * which order, and which log files remain. A test builds an Uploads fixture, writes the log or its
 * aside copy into the fixture's folder, calls the method, then reads the recorded requests and the
 * disk. The expectations describe one cycle: a log with a complete marker is set aside, posted,
 * and deleted after an accepted answer or once the three addresses have answered without one. An
 * error status or refused connection ends the cycle early and leaves the aside copy for the next
 * call.
 */
using System.Net;
using Vantor.Engine.Platform;
using Vantor.Tests.Support;

namespace Vantor.Tests.App;

[Collection("Static")]
public class UMainScriptErrorTests
{
    /// <summary>
    /// The text holds "&amp;", "=" and a line break, and kNew holds "%", so an upload that skipped
    /// form encoding would split or decode wrongly in Field.
    /// </summary>
    const string kOld = "-=-=-UTC:2024-03-05 13:45 [lua] boom a&b=c\nstack 1\n";
    const string kNew = "-=-=-UTC:2024-03-06 07:01 [lua] nil value 100%\n";

    sealed class Uploads : IDisposable
    {
        public readonly WebScope mWeb;
        public readonly LoopbackServer[] mServers = new LoopbackServer[3];
        /// <summary>
        /// Server indexes in order of arrival. Handlers take the lock because requests to different
        /// servers need not run on one thread.
        /// </summary>
        public readonly List<int> mOrder = new();

        public Uploads(PlatformCode platform = PlatformCode.Android, int status = 200, int defaultDir = 0)
        {
            mWeb = new WebScope(platform: platform);
            var s = mWeb.Setting;
            // Writes the same index for 24 entries, so the starting server does not depend on the
            // time zone of the test machine; defaultDir 2 gives "2;2;...;2".
            s.DefaultDirAddressIDByTimeZone = string.Join(";", Enumerable.Repeat(defaultDir.ToString(), 24));
            for (int i = 0; i < 3; i++)
            {
                // Copied per pass because the handler runs later: capturing i itself would make
                // each server record 3.
                int n = i;
                mServers[i] = new LoopbackServer { Handler = _ => { lock (mOrder) mOrder.Add(n); return (status, "ok"); } };
            }
            (s.DirAddress_1, s.DirPort_1) = ("127.0.0.1", mServers[0].Port);
            (s.DirAddress_2, s.DirPort_2) = ("127.0.0.1", mServers[1].Port);
            (s.DirAddress_3, s.DirPort_3) = ("127.0.0.1", mServers[2].Port);
            Log = mWeb.Gateway.Folder + "/log/clientscripterror.log";
            // File.WriteAllText does not create folders, so the log folder must exist before a
            // test writes to it.
            Directory.CreateDirectory(Path.GetDirectoryName(Log)!);
        }

        public string Log { get; }

        public string Aside => Log + UMain.kScriptErrorAsideSuffix;

        /// <summary>
        /// Grouped by server, not by time; use mOrder where the order across servers matters.
        /// </summary>
        public SSeenRequest[] Seen => mServers.SelectMany(s => s.Seen).ToArray();

        public void Dispose()
        {
            foreach (var s in mServers)
                s.Dispose();
            mWeb.Dispose();
        }
    }

    /// <summary>
    /// Single makes a missing or repeated field fail the test. The empty piece before a leading
    /// "&amp;" matches no name. For "hour=07" the value starts at index 5, just past the "=".
    /// </summary>
    static string Field(string body, string name) =>
        WebUtility.UrlDecode(body.Split('&').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..]);

    [Fact]
    public void Posts_the_newest_date_and_hour_with_the_whole_short_log_then_deletes_it()
    {
        using var up = new Uploads();
        File.WriteAllText(up.Log, kOld + kNew);
        UMain.CheckScriptError(up.Log);

        var req = Assert.Single(up.Seen);
        Assert.Equal(("POST", "/UploadError/uploadError", "application/x-www-form-urlencoded"), (req.Method, req.PathAndQuery, req.ContentType));
        // The body really starts with "&". Date and hour come from the last marker, the one in
        // kNew, while errorInfo carries both entries.
        Assert.Equal("&date=2024-03-06&hour=07&errorInfo=" + WebUtility.UrlEncode(kOld + kNew), req.Body);
        Assert.Equal(kOld + kNew, Field(req.Body, "errorInfo"));
        Assert.False(File.Exists(up.Log));
        Assert.False(File.Exists(up.Aside));
    }

    [Fact]
    public void A_long_log_sends_the_whole_entries_of_its_last_51200_characters_or_its_newest_entry_alone()
    {
        string entry = "-=-=-UTC:2024-01-01 10:00 " + new string('x', 74) + "\n"; // 101 characters
        string shortEntries = string.Concat(Enumerable.Repeat(entry, 600)); // 60,600 characters
        string sent = UMain.ChooseScriptErrorText(shortEntries, UMain.LastCompleteMarker(shortEntries));
        Assert.True(sent.Length <= UMain.kMaxScriptErrorUpload);
        Assert.StartsWith(UMain.kScriptErrorMarker, sent);
        Assert.EndsWith(sent, shortEntries);
        // 51,200 / 101 gives 506 whole entries, or 51,106 characters; a 507th would reach 51,207.
        // The text is therefore cut at a marker and not at the raw limit.
        Assert.Equal(sent.Length, UMain.kMaxScriptErrorUpload / entry.Length * entry.Length);

        // The last entry alone has 60,026 characters, over the limit, yet it is returned whole
        // from its marker, and only the entry before it is dropped.
        string longLast = entry + "-=-=-UTC:2024-01-02 11:00 " + new string('y', 60_000);
        int last = UMain.LastCompleteMarker(longLast);
        Assert.Equal(longLast[entry.Length..], UMain.ChooseScriptErrorText(longLast, last));
    }

    [Fact]
    public void Other_successful_answers_try_the_three_pairs_from_the_default_then_delete()
    {
        using var up = new Uploads(status: 202, defaultDir: 2);
        using var log = new LogCapture();
        File.WriteAllText(up.Log, kNew);
        UMain.CheckScriptError(up.Log);

        // Starting at index 2 the attempts wrap round to 0 and 1. Status 202 is a success code but
        // still not accepted, so each server gets a turn.
        Assert.Equal([2, 0, 1], up.mOrder);
        Assert.Single(up.Seen.Select(s => s.Body).Distinct());
        // The message is matched letter for letter, spelling included. Three lines show that the
        // last attempt logs it too.
        Assert.Equal(3, log.Lines.Count(l => l.Msg.EndsWith("upload error info faild, retry agin...", StringComparison.Ordinal)));
        Assert.False(File.Exists(up.Log) || File.Exists(up.Aside));
    }

    [Fact]
    public void An_error_status_or_no_answer_stops_at_once_and_keeps_the_log_for_the_next_start()
    {
        using var up = new Uploads(status: 500);
        File.WriteAllText(up.Log, kOld);
        UMain.CheckScriptError(up.Log);
        Assert.Single(up.Seen);
        Assert.True(File.Exists(up.Aside));

        // refused connection on the first pair
        up.mWeb.Setting.DirPort_1 = LoopbackServer.FreePort();
        File.WriteAllText(up.Log, kNew);
        UMain.CheckScriptError(up.Log);
        // The count is still one: the refused connection did not move on to the second server.
        Assert.Single(up.Seen);
        // The older aside log is tried first. As it fails, the newer log stays under its own name,
        // neither merged nor overwriting the older one.
        Assert.Equal(kOld, File.ReadAllText(up.Aside));
        Assert.Equal(kNew, File.ReadAllText(up.Log));
    }

    [Fact]
    public void An_aside_log_left_by_an_aborted_attempt_goes_first_and_entries_written_since_are_not_lost()
    {
        using var up = new Uploads();
        File.WriteAllText(up.Aside, kOld);
        File.WriteAllText(up.Log, kNew);
        UMain.CheckScriptError(up.Log);

        // Both posts are accepted by the first server, so Seen keeps their order here.
        Assert.Equal([kOld, kNew], up.Seen.Select(s => Field(s.Body, "errorInfo")).ToArray());
        Assert.False(File.Exists(up.Log) || File.Exists(up.Aside));
    }

    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, kOld)]          // desktop: deleted at start, never sent
    [InlineData(PlatformCode.Android, "no marker at all\n")]
    [InlineData(PlatformCode.IOS, "-=-=-UTC:2024-03-0")]     // the only marker is cut short: counts as none
    public void Logs_that_are_not_sent_are_deleted_without_a_request(PlatformCode platform, string text)
    {
        using var up = new Uploads(platform);
        using var log = new LogCapture();
        File.WriteAllText(up.Log, text);
        UMain.CheckScriptError(up.Log);
        Assert.Empty(up.Seen);
        Assert.False(File.Exists(up.Log) || File.Exists(up.Aside));
        Assert.DoesNotContain(log.Lines, l => l.Type == ELogType.eLT_Error);
    }

    [Fact]
    public void A_marker_cut_short_at_the_end_falls_back_to_the_last_complete_one()
    {
        using var up = new Uploads();
        File.WriteAllText(up.Log, kOld + "-=-=-UTC:2024-03-06 0");
        UMain.CheckScriptError(up.Log);
        var req = Assert.Single(up.Seen);
        // The cut marker has only one digit of its hour, so date and hour come from the marker
        // before it; the cut text is still sent in errorInfo.
        Assert.Equal(("2024-03-05", "13"), (Field(req.Body, "date"), Field(req.Body, "hour")));
        Assert.Equal(kOld + "-=-=-UTC:2024-03-06 0", Field(req.Body, "errorInfo"));
    }

    [Fact]
    public void A_missing_log_does_nothing()
    {
        using var up = new Uploads();
        UMain.CheckScriptError(up.Log);
        Assert.Empty(up.Seen);
        Assert.Equal("../log/clientscripterror.log", UEngine.kScriptErrorLog);
    }
}
