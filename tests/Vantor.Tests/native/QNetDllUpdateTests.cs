/*
 * Runs the content update of QNetDll against a fixture that plays the content server and holds the
 * resource folder, then checks the end code, the files on disk, the requests made and the log.
 * Most tests share one starting point: an old a.qpk installed, no b.qpk, and res_version at 100.
 * WaitEnd gives 1000 for a finished update and a negative code for a failed one. A start with
 * needConfirm stops once the server's answer is in, and tests use that pause to read the download
 * size or change the server's files before StartDownloadUpdate. The journal tests instead lay out
 * by hand what an interrupted install leaves behind, then let recovery work on it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.Native;

namespace Vantor.Tests.Native;

/// <summary>
/// The update is driven through static QNetDll calls that take no handle, so two tests running at
/// once would disturb each other; xUnit runs the tests of one collection in turn.
/// </summary>
[Collection("Static")]
public class QNetDllUpdateTests
{
    /// <summary>
    /// Old and new a.qpk differ in length as well as content, so tests that need a stale pack of
    /// the right size make their own bytes.
    /// </summary>
    static readonly byte[] kOldA = ContentFixture.Bytes(3000, 1);
    static readonly byte[] kNewA = ContentFixture.Bytes(5000, 2);
    static readonly byte[] kNewB = ContentFixture.Bytes(70_000, 3);

    /// <summary>
    /// Serves both packs but installs only a.qpk, so an update has one pack to replace and one to
    /// add. The caller owns the fixture and must dispose it.
    /// </summary>
    static ContentFixture TwoPackServer(int contentVersion)
    {
        var fx = new ContentFixture(contentVersion);
        fx.Serve("a.qpk", kNewA);
        fx.Serve("b.qpk", kNewB);
        fx.Install("a.qpk", kOldA);
        File.WriteAllText(fx.ResFile("res_version"), "100");
        return fx;
    }

    [Fact]
    public void Full_update_installs_verified_files_and_records_the_version()
    {
        using var fx = TwoPackServer(105);
        fx.Start(100);
        Assert.Equal(1000, ContentFixture.WaitEnd());

        Assert.Equal(kNewA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
        Assert.Equal(kNewB, File.ReadAllBytes(fx.ResFile("packages/b.qpk")));
        Assert.Equal("105", File.ReadAllText(fx.ResFile("res_version")));
        // A leftover journal would be taken for an interrupted install by the next start, so a
        // finished update must remove it along with the staging folder.
        Assert.False(File.Exists(fx.ResFile("update_journal")));
        Assert.False(Directory.Exists(fx.ResFile("packages_update")));
        Assert.Contains("/DirServer/version?channel=7&version=100", fx.mServer.Requests);
        // The request list keeps growing over the life of the fixture, so the same count of 2
        // after the second start shows that it fetched no pack.
        Assert.Equal(2, fx.FileRequests("packages").Length);

        // a second start finds the version current and fetches nothing
        fx.Start(100);
        Assert.Equal(1000, ContentFixture.WaitEnd());
        Assert.Equal(2, fx.FileRequests("packages").Length);
    }

    [Theory]
    // installed, server, inner version in the request -> res_version afterwards
    [InlineData(-1, 90, 100, "100")]   // a content version below the shipped one never lowers res_version
    [InlineData(100, 105, 100, "105")]
    [InlineData(104, 103, 100, "104")] // an older answer installs nothing
    public void Res_version_never_falls_below_the_inner_or_installed_version(int installed, int server, int inner, string expected)
    {
        using var fx = TwoPackServer(server);
        // A negative number stands for a folder that has no res_version yet.
        if (installed < 0)
            File.Delete(fx.ResFile("res_version"));
        else
            File.WriteAllText(fx.ResFile("res_version"), installed.ToString());
        fx.Start(inner);
        Assert.Equal(1000, ContentFixture.WaitEnd());
        // In each case the result is the highest of the three versions: 100 over 90, 105 over 100,
        // and 104 over 103 and 100.
        Assert.Equal(expected, File.ReadAllText(fx.ResFile("res_version")));
    }

    [Fact]
    public void Update_started_with_confirmation_downloads_only_after_StartDownloadUpdate()
    {
        using var fx = TwoPackServer(105);
        fx.Start(100, needConfirm: true);
        // A size above zero shows that the answer has been handled and the download worked out.
        var st = ContentFixture.WaitState(s => s.size >= 1);
        // Replaced packs count with their full new size, so this is 5000 + 70000 = 75000 with
        // nothing taken off for the 3000 old bytes.
        Assert.Equal(kNewA.Length + kNewB.Length, st.size);
        // A download begun too early needs time to show up in the request list; checking at once
        // could pass by luck.
        Thread.Sleep(300);
        Assert.Empty(fx.FileRequests("packages"));
        Assert.Equal(50, QNetDll.CheckUpdateProgress());

        QNetDll.StartDownloadUpdate();
        Assert.Equal(1000, ContentFixture.WaitEnd());
        Assert.Equal(kNewB, File.ReadAllBytes(fx.ResFile("packages/b.qpk")));
    }

    [Fact]
    public void A_new_start_drops_the_attempt_under_way()
    {
        // The first attempt is left waiting for its confirmation, and the second start needs none.
        // Two pack requests in total mean that only the second attempt downloaded.
        using var fx = TwoPackServer(105);
        fx.Start(100, needConfirm: true);
        ContentFixture.WaitState(s => s.size >= 1);
        fx.Start(100);
        Assert.Equal(1000, ContentFixture.WaitEnd());
        Assert.Equal(2, fx.FileRequests("packages").Length);
        Assert.Equal("105", File.ReadAllText(fx.ResFile("res_version")));
    }

    [Theory]
    [InlineData("tamper", -1009)]
    [InlineData("delete", -1005)]
    public void A_bad_or_missing_file_installs_nothing(string fault, int code)
    {
        // The tampered b.qpk keeps its length, so only its digest can give it away (-1009), while
        // the deleted one cannot be fetched at all (-1005).
        using var fx = TwoPackServer(105);
        fx.Start(100, needConfirm: true);
        ContentFixture.WaitState(s => s.size >= 1);
        // the answer is out; now the content server's copy of b no longer fits it
        if (fault == "tamper")
            fx.Serve("b.qpk", ContentFixture.Bytes(kNewB.Length, 99));
        else
            File.Delete(fx.ServerFile("packages", "b.qpk"));
        QNetDll.StartDownloadUpdate();

        Assert.Equal(code, ContentFixture.WaitEnd());
        var st = default(QNET.UpdateResState);
        QNetDll.CheckUpdateResState(ref st);
        Assert.Equal(code, st.errcode);
        // The server's a.qpk is still good, yet the old one stays: packs are installed together or
        // not at all, so a folder never mixes two versions.
        Assert.Equal(kOldA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
        Assert.False(File.Exists(fx.ResFile("packages/b.qpk")));
        Assert.Equal("100", File.ReadAllText(fx.ResFile("res_version")));
        Assert.Contains(fx.mLog, l => l.level == NativeLog.kError && l.msg.Contains(code.ToString()));
    }

    [Fact]
    public void A_restart_after_a_failure_downloads_only_what_is_missing()
    {
        using var fx = TwoPackServer(105);
        fx.Start(100, needConfirm: true);
        ContentFixture.WaitState(s => s.size >= 1);
        File.Delete(fx.ServerFile("packages", "b.qpk"));
        QNetDll.StartDownloadUpdate();
        Assert.Equal(-1005, ContentFixture.WaitEnd());

        fx.Serve("b.qpk", kNewB);
        // Confirmation is asked for again so that the size can be read before the download begins.
        // It is 70000 rather than 75000 because a.qpk is already staged.
        fx.Start(100, needConfirm: true);
        var st = ContentFixture.WaitState(s => s.size >= 1);
        Assert.Equal(kNewB.Length, st.size); // a.qpk came down verified the first time
        QNetDll.StartDownloadUpdate();
        Assert.Equal(1000, ContentFixture.WaitEnd());
        Assert.Equal(kNewA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
    }

    [Fact]
    public void Dead_port_and_silent_server_time_out()
    {
        using var fx = TwoPackServer(105);
        // Port 0 lets the system pick a free port, so the test does not depend on a fixed one.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            int deadPort;
            // Binding and releasing a port yields a number that nothing listens on, so connecting
            // to it fails.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            deadPort = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            fx.Start(100, dirPort: deadPort);
            Assert.Equal(-1015, ContentFixture.WaitEnd());

            // accepts the connection and never answers
            QNetDll.SetMaxIdleTime(1);
            // The system completes connections to a listening socket even though Accept is not
            // called, so the client gets connected and then waits for an answer until the idle
            // limit ends the attempt.
            fx.Start(100, dirPort: ((IPEndPoint)silent.LocalEndpoint).Port);
            Assert.Equal(-1015, ContentFixture.WaitEnd());
        }
        finally
        {
            silent.Stop();
        }
        Assert.Equal("100", File.ReadAllText(fx.ResFile("res_version")));
    }

    [Theory]
    [InlineData("../evil.qpk")]
    [InlineData("/tmp/evil.qpk")]
    [InlineData("C:\\\\evil.qpk")]
    [InlineData("sub/evil.qpk")]
    [InlineData("..")]
    [InlineData("")]
    public void Hostile_names_in_the_answer_are_refused(string name)
    {
        using var fx = TwoPackServer(105);
        // The name goes into the JSON text unescaped, so the drive case arrives as C:\\evil.qpk
        // and is decoded to C:\evil.qpk. Size and digest are those of the real a.qpk, which leaves
        // the name as the only reason to refuse. Even sub/evil.qpk is refused, though it stays
        // inside the folder: a pack name must be a plain file name.
        string answer = "{\"version\":105,\"files\":[{\"name\":\"" + name + "\",\"size\":5000,\"sha256\":\"" + ContentFixture.Sha(kNewA) + "\"}]}";
        fx.mServer.AnswerOverride = () => Encoding.UTF8.GetBytes(answer);
        fx.Start(100);
        Assert.Equal(-1003, ContentFixture.WaitEnd());
        Assert.Empty(fx.FileRequests("packages"));
        Assert.False(File.Exists(Path.Combine(fx.mDir, "evil.qpk")));
        Assert.Equal("100", File.ReadAllText(fx.ResFile("res_version")));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"files\":[]}")]
    [InlineData("{\"version\":105}")]
    [InlineData("{\"version\":105,\"files\":[{\"name\":\"a.qpk\",\"size\":1,\"sha256\":\"zz\"}]}")]
    [InlineData("{\"version\":105,\"files\":[{\"name\":\"a.qpk\",\"size\":1,\"sha256\":\"" + "00000000000000000000000000000000000000000000000000000000000000000" + "\"}]}")]
    public void Malformed_answers_fail_as_version_meta(string answer)
    {
        // The parser is called directly, without a server. It reports bad input by returning null
        // with a reason in error, not by throwing.
        var parsed = UVersionAnswer.Parse(Encoding.UTF8.GetBytes(answer), out string error);
        Assert.Null(parsed);
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("\"size\":\"142\"", "a.qpk")]          // a number written as text
    [InlineData("\"size\":4611686018427387904", "a.qpk")] // no pack is 2^62 bytes; sums of such sizes overflow
    [InlineData("\"size\":5000", "a\\ud800.qpk")]       // a lone surrogate is no name
    public void Answers_with_a_wrong_typed_size_an_impossible_size_or_an_unreadable_name_are_malformed(string size, string name)
    {
        using var fx = TwoPackServer(105);
        // Both entries carry the same size so that the sum matters too: 2^62 + 2^62 is 2^63, one
        // more than a long can hold, and would wrap to a negative total.
        string answer = "{\"version\":105,\"files\":[{\"name\":\"" + name + "\"," + size + ",\"sha256\":\"" + ContentFixture.Sha(kNewA) + "\"},"
            + "{\"name\":\"b.qpk\"," + size + ",\"sha256\":\"" + ContentFixture.Sha(kNewB) + "\"}]}";
        fx.mServer.AnswerOverride = () => Encoding.UTF8.GetBytes(answer);
        fx.Start(100);
        Assert.Equal(-1003, ContentFixture.WaitEnd());
        Assert.Empty(fx.FileRequests("packages"));
        Assert.Contains(fx.mLog, l => l.level == NativeLog.kError && l.msg.Contains("-1003"));
    }

    [Fact]
    public void A_stale_pack_of_the_new_size_is_refused_by_its_digest_and_fetched_again()
    {
        using var fx = TwoPackServer(105);
        // the installed a.qpk and a copy left by an earlier attempt both have the new size but old bytes
        File.WriteAllBytes(fx.ResFile("packages/a.qpk"), ContentFixture.Bytes(kNewA.Length, 77));
        // With lengths of 5000 and 70000 both stale copies would pass a check by size, and no pack
        // would be requested. The two requests expected below show that the digests were compared.
        Stage(fx, "new", "b.qpk", ContentFixture.Bytes(kNewB.Length, 78));
        fx.Start(100);
        Assert.Equal(1000, ContentFixture.WaitEnd());
        Assert.Equal(kNewA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
        Assert.Equal(kNewB, File.ReadAllBytes(fx.ResFile("packages/b.qpk")));
        Assert.Equal(2, fx.FileRequests("packages").Length);
    }

    [Fact]
    public void An_unreadable_install_journal_restores_every_replaced_pack_from_its_kept_copy()
    {
        using var fx = TwoPackServer(105);
        // the install replaced a.qpk (old copy kept) and added b.qpk, then its journal was damaged
        File.WriteAllBytes(fx.ResFile("packages/a.qpk"), kNewA);
        Stage(fx, "old", "a.qpk", kOldA);
        File.WriteAllBytes(fx.ResFile("packages/b.qpk"), kNewB);
        // The JSON breaks off before the first name, so the journal cannot say which packs were
        // touched. The copies under packages_update/old are what is left to go by, and a.qpk is
        // restored from there.
        File.WriteAllText(fx.ResFile("update_journal"), "{\"version\":105,\"files\":[{\"name\":");

        QNetDll.RecoverInterruptedUpdate(fx.mResPath);
        Assert.Equal(kOldA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
        Assert.Equal("100", File.ReadAllText(fx.ResFile("res_version")));
        Assert.False(File.Exists(fx.ResFile("update_journal")));
        Assert.Contains(fx.mLog, l => l.msg.Contains("journal unreadable"));
    }

    /// <summary>
    /// Writes a journal as an install would leave it. The digest is that of the new content, and
    /// existed tells rollback whether to put an old copy back (true) or delete the pack (false).
    /// </summary>
    static void WriteJournal(ContentFixture fx, int version, params (string name, byte[] content, bool existed)[] files)
    {
        // The flag is spelled out because C# formats a bool as True or False, which is not valid
        // JSON.
        string entries = string.Join(",", files.Select(f =>
            $"{{\"name\":\"{f.name}\",\"sha256\":\"{ContentFixture.Sha(f.content)}\",\"existed\":{(f.existed ? "true" : "false")}}}"));
        File.WriteAllText(fx.ResFile("update_journal"), $"{{\"version\":{version},\"files\":[{entries}]}}");
    }

    /// <summary>
    /// Puts a file in the staging folder: "new" holds downloaded packs waiting to be installed,
    /// "old" the replaced ones kept for rollback.
    /// </summary>
    static void Stage(ContentFixture fx, string sub, string name, byte[] content)
    {
        Directory.CreateDirectory(fx.ResFile("packages_update/" + sub));
        File.WriteAllBytes(fx.ResFile("packages_update/" + sub + "/" + name), content);
    }

    [Fact]
    public void Start_finishes_an_install_cut_off_after_its_journal()
    {
        using var fx = TwoPackServer(105);
        // cut after a.qpk went in: its old copy is kept aside, b.qpk still waits staged
        File.WriteAllBytes(fx.ResFile("packages/a.qpk"), kNewA);
        Stage(fx, "old", "a.qpk", kOldA);
        Stage(fx, "new", "b.qpk", kNewB);
        WriteJournal(fx, 105, ("a.qpk", kNewA, true), ("b.qpk", kNewB, false));

        // Recovery comes before the version check. It moves b.qpk in from the staged copy and
        // records 105, so the server's 105 is no longer newer and no pack is requested.
        fx.Start(100);
        Assert.Equal(1000, ContentFixture.WaitEnd());
        Assert.Equal(kNewA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
        Assert.Equal(kNewB, File.ReadAllBytes(fx.ResFile("packages/b.qpk")));
        Assert.Equal("105", File.ReadAllText(fx.ResFile("res_version")));
        Assert.Empty(fx.FileRequests("packages"));
        Assert.False(File.Exists(fx.ResFile("update_journal")));
    }

    [Fact]
    public void An_install_that_cannot_be_finished_is_rolled_back()
    {
        using var fx = TwoPackServer(105);
        // b.qpk went in (new), a.qpk was moved aside, and then its staged copy was lost
        File.Delete(fx.ResFile("packages/a.qpk"));
        Stage(fx, "old", "a.qpk", kOldA);
        File.WriteAllBytes(fx.ResFile("packages/b.qpk"), kNewB);
        // The new a.qpk is neither installed nor staged, so version 105 cannot be completed and
        // the only consistent state left is the old one.
        WriteJournal(fx, 105, ("b.qpk", kNewB, false), ("a.qpk", kNewA, true));

        QNetDll.RecoverInterruptedUpdate(fx.mResPath);
        Assert.Equal(kOldA, File.ReadAllBytes(fx.ResFile("packages/a.qpk")));
        // The journal marks b.qpk as not there before, so undoing the install means deleting it.
        Assert.False(File.Exists(fx.ResFile("packages/b.qpk")));
        Assert.Equal("100", File.ReadAllText(fx.ResFile("res_version")));
        Assert.False(File.Exists(fx.ResFile("update_journal")));
        Assert.False(Directory.Exists(fx.ResFile("packages_update")));
    }
}
