/*
 * Runs tweens, sequences and kills frame by frame and compares what they did with an expected line
 * of text. Each entry in the case table drives a fresh host and adds words to a list;
 * Tween_behaviour finds the entry by name, runs it and joins the list with spaces. The host steps
 * 0.1 s per frame, so five frames are half of a one-second tween. The log is captured as well,
 * because an unexpected engine error must fail a case even when its values are right.
 */
using System.Globalization;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.Tweening;

namespace Vantor.Engine.Tests.Tweening;

/// <summary>Tweens on a manual clock of 0.1 s per frame; each case writes what it saw into one line.</summary>
[Collection("Static")]
public class TweenTests
{
    sealed record Case(string Name, Action<TestHost, List<string>> Run, string Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Four decimals hide the rounding left by adding up frame steps, and the invariant culture
    /// keeps the decimal point the expected texts use.
    /// </summary>
    static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    static readonly Case[] sCases =
    [
        new("value at half duration follows t(2 - t)", (t, log) =>
        {
            float x = 0;
            Tweens.To(() => x, v => x = v, 1f, 1f).Play();
            // Five frames give t = 0.5, and 0.5 * (2 - 0.5) = 0.75. The other cases rely on this
            // same default easing.
            t.Host.RunFrames(5);
            log.Add(F(x));
        }, "0.75"),

        new("zero duration with delay 0.2 reaches the end at 0.2 s", (t, log) =>
        {
            float x = 0;
            var tw = Tweens.To(() => x, v => x = v, 5f, 0f);
            tw.SetDelay(0.2f);
            tw.Play();
            // At 0.1 s the delay is still running, so x stays 0; the second frame reaches 0.2 s
            // and jumps to the end.
            t.Host.RunFrame();
            log.Add(F(x));
            t.Host.RunFrame();
            log.Add(F(x) + (tw.IsComplete ? " complete" : ""));
        }, "0 5 complete"),

        new("getter is read when the delay has passed", (t, log) =>
        {
            float x = 0;
            // Logging inside the getter shows both when it is read and that it is read just once.
            var tw = Tweens.To(() => { log.Add("get@" + t.Host.Time.FrameCount); return x; }, v => x = v, 20f, 1f);
            tw.SetDelay(0.3f);
            tw.Play();
            t.Host.RunFrames(2);
            x = 10; // moved by someone else during the delay: the tween starts from here
            // One frame ends the delay, then five cover half the duration: 10 + (20 - 10) * 0.75 =
            // 17.5. A start value read at Play would have been 0 and given 15.
            t.Host.RunFrames(1 + 5);
            log.Add(F(x));
        }, "get@3 17.5"),

        new("late phase runs after every per-frame hook", (t, log) =>
        {
            var probe = t.Make("probe").AddComponent<Probe>();
            probe.Journal = log;
            // This frame gets the probe's wake, enable and begin hooks out of the way; the journal
            // is then cleared so that it holds the next frame only.
            t.Host.RunFrame();
            log.Clear();
            float a = 0, b = 0;
            Tweens.To(() => a, v => { a = v; log.Add("normal tween"); }, 1f, 10f).Play();
            Tweens.To(() => b, v => { b = v; log.Add("late tween"); }, 1f, 10f).SetLatePhase().Play();
            t.Host.RunFrame();
        }, "probe:frame normal tween probe:late late tween"),

        new("backwards play runs back to the start without completing", (t, log) =>
        {
            float x = 0;
            var tw = Tweens.To(() => x, v => x = v, 1f, 1f);
            tw.SetOnComplete(() => log.Add("completed"));
            tw.Play();
            t.Host.RunFrames(5);
            tw.PlayBackwards();
            // Three steps back from t = 0.5 leave t = 0.2, and 0.2 * 1.8 = 0.36. The next five
            // overshoot the start, where x must hold at 0 and the tween must stop.
            t.Host.RunFrames(3);
            log.Add(F(x));
            t.Host.RunFrames(5);
            log.Add(F(x) + (tw.IsPlaying ? " playing" : " stopped") + (tw.IsComplete ? " complete" : ""));
        }, "0.36 0 stopped"),

        new("redirect mid-way starts from the current value", (t, log) =>
        {
            float x = 0;
            var tw = Tweens.To(() => x, v => x = v, 1f, 1f);
            tw.Play();
            t.Host.RunFrames(5);
            // The new run starts from 0.75 and takes a full second again, so after five frames x
            // is 0.75 + 1.25 * 0.75 = 1.6875.
            tw.ChangeEndValue(2f, 1f);
            t.Host.RunFrames(5);
            log.Add(F(x));
            t.Host.RunFrames(5);
            log.Add(F(x) + (tw.IsComplete ? " complete" : ""));
        }, "1.6875 2 complete"),

        new("a sequence callback runs after both children", (t, log) =>
        {
            float a = 0, b = 0;
            var s = Tweens.Sequence()
                .Append(Tweens.To(() => a, v => a = v, 1f, 0.2f))
                .Append(Tweens.To(() => b, v => b = v, 1f, 0.3f))
                .AppendCallback(() => log.Add($"callback@{t.Host.Time.FrameCount} a={F(a)} b={F(b)}"));
            s.SetOnComplete(() => log.Add("sequence complete"));
            s.Play();
            t.Host.RunFrames(2);
            log.Add($"a={F(a)} b={F(b)}");
            // The children last 0.2 + 0.3 s, so the callback falls in frame 5; the sixth frame
            // shows that nothing fires twice.
            t.Host.RunFrames(4);
        }, "a=1 b=0 callback@5 a=1 b=1 sequence complete"),

        new("a child's delay counts inside its sequence", (t, log) =>
        {
            float a = 0, b = 0;
            var child = Tweens.To(() => a, v => a = v, 1f, 0.1f);
            child.SetDelay(0.2f);
            var s = Tweens.Sequence().Append(child).Append(Tweens.To(() => b, v => b = v, 1f, 0.1f));
            s.Play();
            // The child occupies 0.3 s with its delay, so a arrives in frame 3 and b in frame 4,
            // for a duration of 0.4 s.
            for (int i = 0; i < 4; i++)
            {
                t.Host.RunFrame();
                log.Add(F(a) + "/" + F(b));
            }
            log.Add(F(s.Duration));
        }, "0/0 0/0 1/0 1/1 0.4"),

        new("a completing kill jumps to the end and calls back; a plain kill stops where it is", (t, log) =>
        {
            float a = 0, b = 0;
            var ta = Tweens.To(() => a, v => a = v, 1f, 1f);
            ta.SetOnComplete(() => log.Add("a completed"));
            var tb = Tweens.To(() => b, v => b = v, 1f, 1f);
            tb.SetOnComplete(() => log.Add("b completed"));
            ta.Play();
            tb.Play();
            t.Host.RunFrames(3);
            // At t = 0.3 both values are 0.3 * 1.7 = 0.51. Only a moves on to 1, and the three
            // later frames prove b stays put.
            ta.Kill(complete: true);
            tb.Kill();
            t.Host.RunFrames(3);
            log.Add(F(a) + " " + F(b) + (tb.IsComplete ? " b complete" : "") + " playing=" + t.Host.Tweens.PlayingCount);
        }, "a completed 1 0.51 playing=0"),

        new("killing a target's tweens stops its normal and late ones, the others play on", (t, log) =>
        {
            var a = t.Make("a");
            var b = t.Make("b");
            float x = 0, y = 0, z = 0;
            Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(a).Play();
            Tweens.To(() => y, v => y = v, 1f, 1f).SetTarget(a).SetLatePhase().Play();
            Tweens.To(() => z, v => z = v, 1f, 1f).SetTarget(b).Play();
            // After two frames x and y are 0.2 * 1.8 = 0.36 and freeze there; z runs two more to
            // 0.4 * 1.6 = 0.64.
            t.Host.RunFrames(2);
            log.Add(t.Host.Tweens.KillTweensOf(a).ToString(CultureInfo.InvariantCulture));
            t.Host.RunFrames(2);
            log.Add(F(x) + " " + F(y) + " " + F(z) + " playing=" + t.Host.Tweens.PlayingCount);
            // with complete the killed tween ends at its end value
            log.Add(t.Host.Tweens.KillTweensOf(b, complete: true) + " " + F(z) + " playing=" + t.Host.Tweens.PlayingCount);
        }, "2 0.36 0.36 0.64 playing=1 1 1 playing=0"),

        new("completion cleared before the end is not called", (t, log) =>
        {
            float x = 0;
            var tw = Tweens.To(() => x, v => x = v, 1f, 0.5f);
            tw.OnComplete = () => log.Add("called");
            tw.Play();
            t.Host.RunFrames(2);
            // The callback is looked up when the tween ends, so clearing it midway is enough to
            // silence it.
            tw.OnComplete = null;
            t.Host.RunFrames(5);
            log.Add(F(x) + (tw.IsComplete ? " complete" : ""));
        }, "1 complete"),

        new("a destroyed target drops its tween silently", (t, log) =>
        {
            var obj = t.Make("target");
            var tw = obj.Transform.LocalMove(new(10, 0, 0), 1f);
            tw.SetOnComplete(() => log.Add("called"));
            t.Host.RunFrames(2);
            obj.Destroy();
            // Twenty frames are well beyond the one-second duration, so a tween that survived its
            // target would have completed and logged "called".
            t.Host.RunFrames(20);
            log.Add((tw.IsKilled ? "killed " : "") + "playing=" + t.Host.Tweens.PlayingCount);
        }, "killed playing=0"),

        new("a throwing setter kills its tween with one error", (t, log) =>
        {
            int calls = 0;
            // The third call throws. Were the tween kept alive, later frames would raise the count
            // above 3.
            var tw = Tweens.To(() => 0f, v => { if (++calls == 3) throw new InvalidOperationException("boom"); }, 1f, 1f);
            tw.Play();
            t.Host.RunFrames(10);
            log.Add("calls=" + calls + (tw.IsKilled ? " killed" : "") + " playing=" + t.Host.Tweens.PlayingCount);
        }, "calls=3 killed playing=0"),
    ];

    /// <summary>
    /// Hands the runner only names, as the private case records hold delegates; the test looks the
    /// record up again.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var c in sCases)
            data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Tween_behaviour(string name)
    {
        // Names must be unique, since Single throws when two cases share one.
        var c = sCases.Single(x => x.Name == name);
        using var logs = new LogCapture();
        using var t = new TestHost(0.1);
        var seen = new List<string>();
        c.Run(t, seen);
        Assert.Equal(c.Expected, string.Join(" ", seen));
        int errors = logs.Errors.Count();
        // The word "throwing" in a case's name decides that exactly one error is expected, so
        // renaming cases can change the outcome.
        Assert.Equal(name.Contains("throwing") ? 1 : 0, errors);
    }

    [Fact]
    public void Bad_durations_and_delays_become_zero_with_a_warning()
    {
        using var logs = new LogCapture();
        using var t = new TestHost(0.1);
        float x = 0;
        // Four bad values, a NaN and a negative for both duration and delay, must give four
        // warnings. They are replaced as soon as they are set, before anything plays.
        var a = Tweens.To(() => x, v => x = v, 3f, float.NaN);
        a.SetDelay(-1f);
        var b = Tweens.To(() => x, v => x = v, 3f, -2f);
        b.SetDelay(float.NaN);
        Assert.Equal((0f, 0f, 0f, 0f), (a.Duration, a.Delay, b.Duration, b.Delay));
        Assert.Equal(4, logs.Lines.Count(l => l.Level == EngineLogLevel.Warning && l.Message.Contains("taken as 0")));
        a.Play();
        // With duration and delay both 0, a single frame takes x to its end value; b is never
        // played and cannot interfere.
        t.Host.RunFrame();
        Assert.Equal(3f, x);
        Assert.True(a.IsComplete);
    }
}
