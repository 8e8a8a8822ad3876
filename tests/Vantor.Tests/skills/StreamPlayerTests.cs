/*
 * Drives the static CGPlayer calls against a StreamPlayer component and checks the states,
 * callbacks and errors they give. CGScope builds the headless object and, on Dispose, puts the
 * shared statics back; a test creates it first and calls CGPlayer.Init before playing. Two clocks
 * run side by side: Frame moves the timer clock by hand, while the 5 s limits run in real time.
 * Reading GetCGState changes it, since the answer 1 is given once and then turns to 0.
 */
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Video;
using Vantor.Tests.Support;
using Vantor.Tools.VideoBuilder;

namespace Vantor.Tests.Skills;

/// <summary>
/// The interface object with its video player, audio source, image and <see cref="StreamPlayer"/> on a
/// headless host (host clock, the timer service on a manual clock), pattern videos in the resource folder.
/// </summary>
sealed class CGScope : IDisposable
{
    /// <summary>
    /// Milliseconds the timer service reads as its clock; Frame moves it on, and the service's
    /// reset callback sets it back to 0.
    /// </summary>
    long mTimerMs;

    public CGScope()
    {
        Gateway = new GatewayScope();
        Log = new LogCapture();
        UTimer.Reset();
        UTimer.SetClock(() => mTimerMs, () => mTimerMs = 0);
        StreamPlayer.state = 0;
        Host = new FrameworkHost();
        Object = Host.Make("CG");
        Video = Object.AddComponent<VideoPlayer>();
        Audio = Object.AddComponent<AudioSource>();
        Image = Object.AddComponent<ImageGraphic>();
        Player = Object.AddComponent<StreamPlayer>();
    }

    public GatewayScope Gateway { get; }

    public LogCapture Log { get; }

    public FrameworkHost Host { get; }

    public SceneObject Object { get; }

    public VideoPlayer Video { get; }

    public AudioSource Audio { get; }

    public ImageGraphic Image { get; }

    public StreamPlayer Player { get; }

    /// <summary>Writes a pattern video under the resource folder; its name there.</summary>
    public string Pattern(string name, int frames = 6)
    {
        string path = UFileAccessor.GetPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, VideoBuild.Pattern(frames, 32, 18, 30));
        return name;
    }

    /// <summary>One frame: the timers tick on their own clock (milliseconds given), the host runs, the decode worker gets a moment.</summary>
    public void Frame(int timerMs = 16)
    {
        // The clock moves before the tick, so a timer that falls due within this step fires before
        // the host's frame runs.
        mTimerMs += timerMs;
        UTimer.Tick();
        Host.Host.RunFrame();
        Thread.Sleep(1);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming it after 5 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is asked before the first frame and again after each one, so a condition
        // that polls GetCGState for 1 uses up that single answer when it succeeds.
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), what + " did not happen within 5 s");
            Frame();
        }
    }

    /// <summary>Polls <see cref="CGPlayer.GetCGState"/> once per frame until 3 (at most 5 s); the answers.</summary>
    public List<int> PollToEnd()
    {
        var answers = new List<int>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (answers.Count == 0 || answers[^1] != 3)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "no end within 5 s; last answer " + answers.LastOrDefault());
            Frame();
            answers.Add(CGPlayer.GetCGState());
        }
        return answers;
    }

    public void Dispose()
    {
        // The host goes first, while the log and the gateway are still in place. The statics are
        // cleared after it, so nothing its teardown writes to them reaches the next test, and the
        // timers stop reading this object's field.
        Host.Dispose();
        CGPlayer.player = null;
        StreamPlayer.state = 0;
        UTimer.Reset();
        UTimer.UseStopwatch();
        Log.Dispose();
        Gateway.Dispose();
    }
}

/// <summary>
/// CGPlayer.player, StreamPlayer.state and UTimer are static; xUnit runs the classes of one
/// collection one after another, so they do not disturb each other.
/// </summary>
[Collection("Static")]
public class StreamPlayerTests
{
    [Fact]
    public void A_run_reports_1_once_0_while_playing_and_3_after_the_end_with_one_end_callback()
    {
        using var s = new CGScope();
        string url = s.Pattern("Video/Intro.vnv");
        int ended = 0;
        CGPlayer.Init();
        CGPlayer.Show(0);
        CGPlayer.AddEndCallBack(() => ended++);
        // the capitals stay: the loose resource folder is case-sensitive here
        CGPlayer.Play(url, 1);

        var answers = s.PollToEnd();
        // A passing list reads like 0, 0, 1, 0, 0, 3: zeros before the start, a single 1, and 3
        // last because PollToEnd stops there.
        Assert.Equal(1, answers.Count(a => a == 1));
        int first = answers.IndexOf(1);
        Assert.All(answers[..first], a => Assert.Equal(0, a));
        Assert.Equal(3, answers[^1]);
        Assert.Equal(1, ended);
        Assert.Equal(3, CGPlayer.GetCGState());
        Assert.Same(s.Video.TargetTexture!.Texture, s.Image.Texture);
        Assert.True(s.Video.IsPrepared && !s.Video.IsPlaying);
    }

    [Fact]
    public void Play_while_playing_only_sets_the_state_again_and_repeated_plays_leave_no_handler_behind()
    {
        using var s = new CGScope();
        string url = s.Pattern("Video/a.vnv", 30);
        CGPlayer.Init();
        CGPlayer.Play(url, 1);
        CGPlayer.Play(url, 1);
        CGPlayer.Play(url, 1);
        // This wait takes the one answer 1, so the 1 read after the later Play can only come from
        // that call.
        s.Until(() => CGPlayer.GetCGState() == 1, "the start");
        s.Frame();
        s.Frame();
        double time = s.Video.Time;
        Assert.True(time > 0);

        CGPlayer.Play(url, 0.5f);
        Assert.Equal(1, CGPlayer.GetCGState());
        Assert.Equal(0, CGPlayer.GetCGState());
        Assert.True(s.Video.IsPlaying);
        // No frame ran since the time was read, so a different value would mean the call had
        // restarted the video.
        Assert.Equal(time, s.Video.Time);

        // after a stop, a preparation must not start playback through a handler left from those calls
        CGPlayer.Stop();
        CGPlayer.Prepare(url, 1);
        s.Until(CGPlayer.GetPreparedState, "the preparation");
        // Three more frames give a leftover handler the chance to start playback before the check.
        for (int i = 0; i < 3; i++)
            s.Frame();
        Assert.True(CGPlayer.GetPreparedState());
        Assert.False(s.Video.IsPlaying);
        CGPlayer.PlayNow();
        Assert.True(s.Video.IsPlaying);
    }

    [Fact]
    public void Hide_reports_3_at_once_and_deactivates_later_and_stop_ends_once()
    {
        using var s = new CGScope();
        string url = s.Pattern("Video/b.vnv", 60);
        int ended = 0;
        CGPlayer.Init();
        CGPlayer.AddEndCallBack(() => ended++);
        CGPlayer.Play(url, 1);
        s.Until(() => s.Video.IsPlaying, "playback");

        CGPlayer.Stop();
        Assert.Equal(3, CGPlayer.GetCGState());
        Assert.False(s.Video.IsPlaying);
        CGPlayer.Stop();
        Assert.Equal(1, ended);

        CGPlayer.Hide(500);
        Assert.Equal(3, CGPlayer.GetCGState());
        s.Frame(499);
        Assert.True(s.Object.ActiveSelf);
        s.Frame(2); // timers fall due strictly after their delay
        Assert.False(s.Object.ActiveSelf);
        CGPlayer.Show(0);
        Assert.Equal(0, CGPlayer.GetCGState());
        // Even a delay of 0 has to be passed strictly, hence a step of 1 ms before the object
        // counts as active.
        s.Frame(1);
        Assert.True(s.Object.ActiveSelf);
    }

    [Fact]
    public void Without_a_component_every_call_does_nothing()
    {
        using var s = new CGScope();
        s.Object.DestroyNow();
        Assert.Null(CGPlayer.player);
        CGPlayer.Init();
        CGPlayer.Show(0);
        CGPlayer.Hide(0);
        CGPlayer.Prepare("x", 1);
        CGPlayer.Play("x", 1);
        CGPlayer.PlayNow();
        CGPlayer.Stop();
        CGPlayer.ResetState();
        CGPlayer.AddEndCallBack(() => Assert.Fail("no end"));
        CGPlayer.AddErrorCallBack(_ => Assert.Fail("no error"));
        s.Frame();
        Assert.Equal(-1, CGPlayer.GetCGState());
        Assert.False(CGPlayer.GetPreparedState());
    }

    /// <summary>
    /// The first two names are turned into damaged files by the test; the other three go to Play as
    /// they stand. Frame 5 is the last of Pattern's default six, counted from 0, so that is where a
    /// cut at the end shows.
    /// </summary>
    public static TheoryData<string, string> BadVideos => new()
    {
        { "truncated", "truncated: frame 5 ends at" },
        { "corrupt", "not a video file" },
        { "http://cdn.example/intro.vnv", "unsupported video url: http" },
        { "../outside.vnv", "video url outside the resource folder refused" },
        { "Video/none.vnv", "video not found: Video/none.vnv" },
    };

    [Theory]
    [MemberData(nameof(BadVideos))]
    public void A_bad_video_ends_first_then_reports_its_error_whose_callback_stays(string which, string error)
    {
        using var s = new CGScope();
        string url = which;
        if (which is "truncated" or "corrupt")
        {
            url = s.Pattern("Video/" + which + ".vnv");
            string path = UFileAccessor.GetPath(url);
            var bytes = File.ReadAllBytes(path);
            // Dropping the last 20 bytes leaves the beginning intact, so the error names the last
            // frame; three bytes in front shift the beginning itself, so the file is not
            // recognised at all.
            File.WriteAllBytes(path, which == "truncated" ? bytes[..(bytes.Length - 20)] : [1, 2, 3, .. bytes]);
        }
        var calls = new List<string>();
        CGPlayer.Init();
        CGPlayer.AddErrorCallBack(e => calls.Add("error " + e));
        for (int run = 0; run < 2; run++)
        {
            CGPlayer.AddEndCallBack(() => calls.Add("end"));
            CGPlayer.Play(url, 1);
            s.Until(() => calls.Count >= 2 * (run + 1), "the error of run " + run);
        }
        // The error callback was added once, the end callback anew for each run. Four calls mean
        // that end callbacks do not pile up: had the first one stayed, the second run would have
        // added "end" twice and made five.
        Assert.Equal(4, calls.Count);
        Assert.Equal("end", calls[0]);
        Assert.StartsWith("error ", calls[1]);
        Assert.Contains(error, calls[1]);
        Assert.Equal(calls[..2], calls[2..]);
        Assert.True(s.Log.Has(error));
    }

    [Fact]
    public void Packed_content_plays_through_the_file_gateway()
    {
        using var s = new CGScope();
        byte[] video = VideoBuild.Pattern(3, 32, 18, 30);
        string expected = UFileAccessor.GetPath("video/packed.vnv");
        // The video is not written to disk, so its bytes come from this handler. It answers for
        // the full path that GetPath gives, not for the short name passed to Play.
        UFileReaderProxy.RegisterReadFileHandler(p => p == expected, p => p == expected ? video : null, null, null);
        int ended = 0;
        CGPlayer.Init();
        CGPlayer.AddEndCallBack(() => ended++);
        CGPlayer.Play("video/packed.vnv", 1);
        var answers = s.PollToEnd();
        Assert.Contains(1, answers);
        Assert.Equal(1, ended);
    }
}
