/*
 * Follows an extra content pack from its declaration through download and decode, against a local
 * ContentFixture server. A test first lets a normal update finish, then declares pack 7 with its
 * size and files, starts the download and polls the sub-state until it settles. QNetDll holds the
 * pack state in statics, so the order matters: Declare must come before DownloadExtPack, and
 * ExtpackDecompressed after the download ended. The pack state goes from 0 (unknown) to 1
 * (declared), 2 (downloaded) and 3 (ready).
 */
using System.Diagnostics;
using Vantor.Native;

namespace Vantor.Tests.Native;

[Collection("Static")]
public class QNetDllExtPackTests
{
    static readonly byte[] kPartA = ContentFixture.Bytes(100_000, 11);
    static readonly byte[] kPartB = ContentFixture.Bytes(50_000, 12);

    /// <summary>A server with pack 7's two files, and a finished (nothing to do) update for its version answer.</summary>
    static ContentFixture ServerWithPack()
    {
        var fx = new ContentFixture(100);
        File.WriteAllBytes(fx.ServerFile("extpack", "p7_a.bin"), kPartA);
        File.WriteAllBytes(fx.ServerFile("extpack", "p7_b.bin"), kPartB);
        // The local version equals the 100 the server is started with, so the update ends at once
        // with code 1000 and downloads nothing.
        File.WriteAllText(fx.ResFile("res_version"), "100");
        fx.Start(100);
        Assert.Equal(1000, ContentFixture.WaitEnd());
        return fx;
    }

    static void Declare()
    {
        // Announces two files and 150,000 bytes in total; the pack counts as complete once two
        // names have been accepted.
        Assert.True(QNetDll.SetExpPackInfo(7, 2, kPartA.Length + kPartB.Length));
        QNetDll.AddExpPackFile("p7_a.bin");
        QNetDll.AddExpPackFile("p7_b.bin");
    }

    /// <summary>Polls the sub-state like the script routine does, collecting each change, until a final value.</summary>
    static List<int> FollowSubStates(Action<int>? onChange = null)
    {
        var seen = new List<int>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            int sub = QNetDll.GetExtPackDownloadState(7);
            // Stores changes only. A state shorter than the 5 ms pause can be missed, so the tests
            // check the ends and membership, not an exact sequence.
            if (seen.Count == 0 || seen[^1] != sub)
            {
                seen.Add(sub);
                onChange?.Invoke(sub);
            }
            // 1, 2, 4 and 5 are still in progress; in these tests the loop ends on 0 (stopped), 3
            // (done) or 6 (failed).
            if (sub is not (1 or 2 or 4 or 5))
                return seen;
            Thread.Sleep(5);
        }
        throw new TimeoutException("sub-states so far: " + string.Join(",", seen));
    }

    [Fact]
    public void Pack_downloads_through_its_sub_states_into_obbupdate()
    {
        using var fx = ServerWithPack();
        Assert.Equal(0, QNetDll.GetExtPackState(7));
        Declare();
        Assert.Equal(1, QNetDll.GetExtPackState(7));
        Assert.Equal(kPartA.Length + kPartB.Length, QNetDll.GetTotalSize(7));

        // slow enough to see bytes flow; starts without Wi-Fi, so it waits first
        QNetDll.SetHttpSpeedLimit(300);
        Assert.True(QNetDll.DownloadExtPack(7, doNotRequireWifi: false));
        var sizes = new List<int>();
        var clock = Stopwatch.StartNew();
        var seen = FollowSubStates(sub =>
        {
            // The download stays in 4 until Wi-Fi is reported, so without this call the polling
            // would run into its 10-second timeout.
            if (sub == 4)
                QNetDll.SetNetworkState(true);
            if (sub == 2)
                sizes.Add(QNetDll.GetDownloadedSize(7));
        });

        Assert.Equal(4, seen[0]);
        Assert.Equal(3, seen[^1]);
        Assert.Contains(2, seen);
        Assert.All(seen, s => Assert.Contains(s, new[] { 1, 2, 3, 4, 5 }));
        Assert.True(clock.Elapsed > TimeSpan.FromMilliseconds(250), "speed limit ignored: " + clock.Elapsed);
        // The first size seen while bytes flow must be below 150,000, which shows that progress is
        // reported before the end.
        Assert.True(sizes[0] < kPartA.Length + kPartB.Length);
        Assert.Equal(kPartA.Length + kPartB.Length, QNetDll.GetDownloadedSize(7));
        // The files are joined in the order they were declared, A's 100,000 bytes and then B's
        // 50,000.
        Assert.Equal(kPartA.Concat(kPartB).ToArray(), File.ReadAllBytes(fx.ResFile("obbupdate/obb0007")));
        Assert.False(File.Exists(fx.ResFile("obbupdate/obb0007.part")));

        // downloaded, waiting for its decode; the decode's success makes it ready, also for a later run
        Assert.Equal(2, QNetDll.GetExtPackState(7));
        QNetDll.ExtpackDecompressed(true);
        Assert.Equal(3, QNetDll.GetExtPackState(7));
        // Declaring a pack that is already decoded keeps it at 3 instead of returning it to 1, so
        // a new download is refused.
        Declare();
        Assert.Equal(3, QNetDll.GetExtPackState(7));
        Assert.False(QNetDll.DownloadExtPack(7, true));
    }

    [Fact]
    public void Failed_decode_makes_the_pack_downloadable_again()
    {
        using var fx = ServerWithPack();
        Declare();
        Assert.True(QNetDll.DownloadExtPack(7, doNotRequireWifi: true));
        Assert.Equal(3, FollowSubStates()[^1]);
        QNetDll.ExtpackDecompressed(false);
        // A failed decode sends the pack from 2 back to 1 and clears the sub-state, so it can be
        // downloaded again.
        Assert.Equal(1, QNetDll.GetExtPackState(7));
        Assert.Equal(0, QNetDll.GetExtPackDownloadState(7));
    }

    [Fact]
    public void A_file_that_no_longer_fits_the_answer_fails_and_leaves_nothing()
    {
        using var fx = ServerWithPack();
        // The new content has the same length but other bytes and is written after the server's
        // answer was fetched, so a size check alone would let it through.
        File.WriteAllBytes(fx.ServerFile("extpack", "p7_b.bin"), ContentFixture.Bytes(kPartB.Length, 77));
        Declare();
        Assert.True(QNetDll.DownloadExtPack(7, doNotRequireWifi: true));
        Assert.Equal(6, FollowSubStates()[^1]);
        Assert.Equal(1, QNetDll.GetExtPackState(7));
        Assert.False(File.Exists(fx.ResFile("obbupdate/obb0007")));
        Assert.False(File.Exists(fx.ResFile("obbupdate/obb0007.part")));
        Assert.Contains(fx.mLog, l => l.level == NativeLog.kError && l.msg.Contains("-1009"));
    }

    [Fact]
    public void Pause_stops_the_download_and_drops_its_part()
    {
        using var fx = ServerWithPack();
        Declare();
        // A low limit keeps the transfer running long enough for the pause to land in sub-state 2.
        QNetDll.SetHttpSpeedLimit(50);
        Assert.True(QNetDll.DownloadExtPack(7, doNotRequireWifi: true));
        var seen = FollowSubStates(sub =>
        {
            if (sub == 2)
                QNetDll.PauseDownloading();
        });
        Assert.Equal(0, seen[^1]);
        // The part file may go slightly after the sub-state turns 0, so this waits up to five
        // seconds.
        Assert.True(SpinUntil(() => !File.Exists(fx.ResFile("obbupdate/obb0007.part"))));
        Assert.Equal(1, QNetDll.GetExtPackState(7));
    }

    [Fact]
    public void Downloads_that_cannot_start_are_refused()
    {
        using var fx = ServerWithPack();
        Assert.False(QNetDll.DownloadExtPack(7, true)); // not declared

        Assert.True(QNetDll.SetExpPackInfo(7, 2, 10));
        QNetDll.AddExpPackFile("../../etc/passwd"); // refused, so the pack stays incomplete
        QNetDll.AddExpPackFile("p7_a.bin");
        Assert.False(QNetDll.DownloadExtPack(7, true));

        // Now two names are accepted and the count is met, but the server's answer does not list
        // this one, so the download is still refused.
        QNetDll.AddExpPackFile("not_listed.bin");
        Assert.False(QNetDll.DownloadExtPack(7, true));
        // The output name obb0007 has four digits; 10000 is the first id that would need five.
        Assert.False(QNetDll.SetExpPackInfo(10000, 1, 1));
        Assert.False(Directory.Exists(fx.ResFile("obbupdate")));
    }

    static bool SpinUntil(Func<bool> cond) => SpinWait.SpinUntil(cond, TimeSpan.FromSeconds(5));
}
