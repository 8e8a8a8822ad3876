using Vantor.Engine.Platform;
using Vantor.Native;
using Vantor.Tests.Support;

namespace Vantor.Tests.Resources;

[Collection("Static")]
public class UContentUpdateTests
{
    /// <summary>Plays one (progress, size) pair per poll, the last one for ever; records what the update asks of it.</summary>
    sealed class ScriptedNative(params (int prog, int size)[] polls) : IContentUpdateNative
    {
        int mNext;
        (int prog, int size) mCurrent;
        public readonly List<(string dir, string cdn, bool confirm)> mStarts = new();
        public readonly List<double> mPollTimes = new();
        public Func<double> mClock = () => 0;
        public int mDownloadsConfirmed;
        public float? mSpeedLimit;

        public void StartUpdateRes(bool bHTTPS, string hostDIR, int portDIR, string path, string hostCDN, int portCDN, string cdnDirname, string respath, bool needComform)
            => mStarts.Add((hostDIR, hostCDN, needComform));

        public void StartDownloadUpdate() => mDownloadsConfirmed++;

        public int CheckUpdateProgress()
        {
            mPollTimes.Add(mClock());
            mCurrent = polls[Math.Min(mNext++, polls.Length - 1)];
            return mCurrent.prog;
        }

        public int CheckUpdateResState(ref QNET.UpdateResState state)
        {
            state = new QNET.UpdateResState { size = mCurrent.size };
            return 0;
        }

        public void SetHttpSpeedLimit(float speed) => mSpeedLimit = speed;
    }

    sealed class Run
    {
        public readonly List<(string text, float fraction)> mProgress = new();
        public readonly List<int> mErrors = new();
        public readonly List<int> mConfirms = new();
        public Func<int, bool> mErrorAnswer = _ => true;
        public Func<bool> mConfirmAnswer = () => false;
        public UContentUpdate? mUpdate;

        public void Go(WebScope web, IContentUpdateNative native, int frames = 6000)
        {
            mUpdate = new UContentUpdate(native);
            var routine = web.Env.StartRoutine(mUpdate.WaitForUpdate(
                (t, f) => mProgress.Add((t, f)),
                (code, answer) => { mErrors.Add(code); answer(mErrorAnswer(mErrors.Count)); },
                (size, answer) => { mConfirms.Add(size); answer(mConfirmAnswer()); }));
            web.Host.RunUntil(() => routine.IsDone, "the update routine", frames);
        }
    }

    static WebScope Scope(PlatformCode platform = PlatformCode.Android, int defaultDir = 0)
    {
        var web = new WebScope(develop: false, publish: true, platform);
        var s = web.Setting;
        (s.DirAddress_1, s.DirAddress_2, s.DirAddress_3) = ("dir0", "dir1", "dir2");
        (s.CdnAddress_1, s.CdnAddress_2, s.CdnAddress_3) = ("cdn0", "cdn1", "cdn2");
        s.DefaultDirAddressIDByTimeZone = string.Join(";", Enumerable.Repeat(defaultDir.ToString(), 24));
        return web;
    }

    [Fact]
    public void Finished_at_the_first_poll_reports_100_percent_once_and_sets_the_speed_limit()
    {
        using var web = Scope();
        var native = new ScriptedNative((1000, 0));
        var run = new Run();
        run.Go(web, native);

        Assert.Equal([("Updating 100.00%, please wait ... ", 1f)], run.mProgress);
        Assert.True(run.mUpdate!.UpdateSucc);
        Assert.Equal(150f, native.mSpeedLimit);
        Assert.Equal([("dir0", "cdn0", false)], native.mStarts);
        Assert.Empty(run.mConfirms);
    }

    [Fact]
    public void Known_size_maps_progress_onto_kibibytes_and_a_reconnect_keeps_the_last_fraction()
    {
        using var web = Scope();
        const int kThreeMiB = 3 * 1024 * 1024;
        var native = new ScriptedNative((10, 0), (500, kThreeMiB), (600, 0), (950, kThreeMiB / 2), (1000, 0));
        var run = new Run();
        run.Go(web, native);

        Assert.Equal(("Updating 1.00%, please wait ... ", 0.01f), run.mProgress[0]);
        Assert.Equal("Updating 50.00%, total size: (1.50M / 3.00M), please wait ... ", run.mProgress[1].text);
        Assert.Equal(0.5f, run.mProgress[1].fraction, 1e-5f);
        Assert.Equal(("Reconnecting... please wait... ", run.mProgress[1].fraction), run.mProgress[2]);
        // a later, smaller size is the part of the first one that remains, and the done part never shows above it
        Assert.Equal("Updating 50.00%, total size: (1.50M / 3.00M), please wait ... ", run.mProgress[3].text);
        Assert.Equal(5, run.mProgress.Count);
        Assert.True(run.mUpdate!.UpdateSucc);
    }

    [Theory]
    [InlineData(1023, "1023K")]
    [InlineData(1024, "1.00M")]
    [InlineData(1536, "1.50M")]
    [InlineData(0, "0K")]
    public void Size_texts(int kb, string text) => Assert.Equal(text, UContentUpdate.SizeText(kb));

    [Fact]
    public void A_size_under_one_kibibyte_shows_the_native_progress_instead_of_dividing_by_zero()
    {
        using var web = Scope();
        var run = new Run();
        run.Go(web, new ScriptedNative((500, 700), (1000, 0)));
        Assert.Equal(("Updating 50.00%, total size: (0K / 0K), please wait ... ", 0.5f), run.mProgress[0]);
    }

    [Theory]
    // code -> directory and content server used by the restart, from directory 0 and content server 0
    [InlineData(-1015, "dir1", "cdn1")]
    [InlineData(-1011, "dir0", "cdn1")]
    [InlineData(-1009, "dir0", "cdn1")]
    [InlineData(-1007, "dir0", "cdn1")]
    [InlineData(-1005, "dir0", "cdn1")]
    [InlineData(-1003, "dir1", "cdn0")]
    [InlineData(-1100, "dir0", "cdn0")]
    public void Each_transfer_error_rotates_its_servers(int code, string dir, string cdn)
    {
        using var web = Scope();
        var native = new ScriptedNative((code, 0), (1000, 0));
        new Run().Go(web, native);
        Assert.Equal((dir, cdn, false), native.mStarts[1]);
    }

    [Fact]
    public void Meta_file_failures_from_directory_2_wrap_through_the_directories_while_the_cdn_stays()
    {
        using var web = Scope(defaultDir: 2);
        var native = new ScriptedNative((-1003, 0), (-1003, 0), (-1003, 0), (1000, 0));
        new Run().Go(web, native);
        Assert.Equal(["dir2", "dir0", "dir1", "dir2"], native.mStarts.Select(s => s.dir).ToArray());
        Assert.All(native.mStarts, s => Assert.Equal("cdn0", s.cdn));
    }

    [Fact]
    public void Five_restarts_then_the_error_callback_whose_retry_gives_five_more_and_close_ends_without_success()
    {
        using var web = Scope();
        var native = new ScriptedNative((-1011, 0));
        var run = new Run { mErrorAnswer = n => n >= 2 };
        run.Go(web, native);

        Assert.Equal([-1011, -1011], run.mErrors);
        Assert.Equal(1 + 5 + 5, native.mStarts.Count);
        Assert.False(run.mUpdate!.UpdateSucc);
        Assert.Null(native.mSpeedLimit);
    }

    [Fact]
    public void Progress_that_moves_between_failures_resets_the_restart_count()
    {
        using var web = Scope();
        var fails = Enumerable.Repeat((-1015, 0), 5);
        var native = new ScriptedNative([.. fails, (100, 0), .. fails, (1000, 0)]);
        var run = new Run();
        run.Go(web, native);
        Assert.Empty(run.mErrors);
        Assert.Equal(11, native.mStarts.Count);
        Assert.True(run.mUpdate!.UpdateSucc);
    }

    [Fact]
    public void Codes_outside_the_transfer_range_are_polled_again_every_1_4_seconds_without_restarts()
    {
        using var web = Scope();
        var native = new ScriptedNative((-500, 0), (-500, 0), (-500, 0), (1000, 0));
        native.mClock = () => web.GameTime;
        var run = new Run();
        run.Go(web, native);

        Assert.Single(native.mStarts);
        Assert.Empty(run.mErrors);
        for (int i = 1; i < 4; i++)
            Assert.InRange(native.mPollTimes[i] - native.mPollTimes[i - 1], 1.39, 1.45);
    }

    [Fact]
    public void On_iOS_the_size_is_confirmed_once_and_a_restart_after_acceptance_needs_no_confirmation()
    {
        using var web = Scope(PlatformCode.IOS);
        const int kThreeMiB = 3 * 1024 * 1024;
        var native = new ScriptedNative((50, kThreeMiB), (60, 0), (-1011, 0), (500, kThreeMiB), (1000, 0));
        var run = new Run();
        run.Go(web, native);

        Assert.Equal([kThreeMiB], run.mConfirms);
        Assert.Equal(1, native.mDownloadsConfirmed);
        Assert.Equal([true, false], native.mStarts.Select(s => s.confirm).ToArray());
        Assert.True(run.mUpdate!.UpdateSucc);
    }

    [Fact]
    public void A_declined_download_closes_the_application_without_success()
    {
        using var web = Scope(PlatformCode.IOS);
        var quit = UContentUpdate.mQuitApplication;
        int quits = 0;
        UContentUpdate.mQuitApplication = () => quits++;
        try
        {
            var native = new ScriptedNative((50, 5000), (100, 5000));
            var run = new Run { mConfirmAnswer = () => true };
            run.Go(web, native);
            Assert.Equal(1, quits);
            Assert.Equal(0, native.mDownloadsConfirmed);
            Assert.False(run.mUpdate!.UpdateSucc);
        }
        finally
        {
            UContentUpdate.mQuitApplication = quit;
        }
    }
}
