/*
 * Pins down when engine routines resume, by driving a TestHost frame by frame and recording frame
 * numbers or game time from inside local iterator methods. StartRoutine runs an iterator up to its
 * first yield before it returns, so a record made there carries frame 0, and later steps happen
 * inside RunFrame. The iterators write to locals captured from the test, which are asserted once
 * the frames have run. The second class covers a step that throws and needs the captured log as
 * well.
 */
using System.Collections;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
    }

    static Host MakeHost(TestHost t, string name = "host") => t.Make(name).AddComponent<Host>();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Waiting_seconds_of_game_time_resumes_in_the_first_frame_after_they_passed(float scale)
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = scale;
        var h = MakeHost(t);
        double started = -1, resumed = -1;
        h.StartRoutine(Wait());
        // The bound of 120 frames keeps a wait that never resumes from hanging the test; resumed
        // then stays at -1 and the first range check fails.
        for (int i = 0; i < 120 && resumed < 0; i++)
            t.Host.RunFrame();

        Assert.Equal(0, started);
        Assert.True(resumed - started >= 0.2, $"resumed after {resumed - started} s of game time");
        // Game time moves in whole frames, so the resume may overshoot 0.2 s by up to one
        // DeltaTime; 1e-6 absorbs rounding.
        Assert.True(resumed - started < 0.2 + t.Host.Time.DeltaTime + 1e-6, $"resumed late: {resumed - started} s");

        IEnumerator Wait()
        {
            started = t.Host.Time.GameTime;
            yield return new WaitSeconds(0.2f);
            resumed = t.Host.Time.GameTime;
        }
    }

    [Fact]
    public void First_step_runs_inside_start_and_a_null_yield_resumes_next_frame_not_the_same_one()
    {
        using var t = new TestHost();
        var h = MakeHost(t);
        var frames = new List<int>();
        h.StartRoutine(Steps());
        Assert.Equal(new[] { 0 }, frames);
        t.Host.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, frames);

        IEnumerator Steps()
        {
            while (true)
            {
                frames.Add(t.Host.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_every_hook_and_the_drawing_of_that_frame_before_it_is_presented()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var a = t.Make("a").AddComponent<Probe>();
        a.Journal = journal;
        var b = t.Make("b").AddComponent<Probe>();
        b.Journal = journal;
        t.Host.RunFrame(); // both started
        journal.Clear();

        var h = MakeHost(t, "r");
        h.StartRoutine(AtEnd());
        t.Host.RunFrame();

        // Both probes share one journal, so the order across objects shows: the frame hooks of a
        // and b come before either late hook, and the routine's entry is last. At that point frame
        // 2 has a clear command in Drawing while LastFrame is still frame 1; it is 2 by the time
        // RunFrame returns.
        Assert.Equal(new[] { "a:frame", "b:frame", "a:late", "b:late", "eof:2 drawn:True presented:1" }, journal);
        Assert.Equal(2, ((Engine.Rendering.RecordingBackend)t.Host.Renderer).LastFrame!.Index);

        IEnumerator AtEnd()
        {
            yield return WaitEndOfFrame.Instance;
            var rec = (Engine.Rendering.RecordingBackend)t.Host.Renderer;
            journal.Add($"eof:{t.Host.Time.FrameCount} drawn:{rec.Drawing?.OfType<Engine.Rendering.ClearCommand>().Any()} presented:{rec.LastFrame!.Index}");
        }
    }

    [Fact]
    public void Nested_routine_is_awaited_and_its_parent_goes_on_when_it_ends()
    {
        using var t = new TestHost();
        var h = MakeHost(t);
        var log = new List<string>();
        var r = h.StartRoutine(Outer());
        t.Host.RunFrames(4);

        // Yielding an iterator runs its first step in the same frame, hence both entries at 0. The
        // inner one ends in frame 2 and the outer resumes in that frame without losing one; its
        // own null yield then moves the end to frame 3.
        Assert.Equal(new[] { "outer@0", "inner@0", "inner@1", "inner done@2", "outer again@2", "outer end@3" }, log);
        Assert.True(r.IsDone);
        Assert.False(r.Faulted);

        IEnumerator Outer()
        {
            log.Add("outer@" + t.Host.Time.FrameCount);
            yield return Inner();
            log.Add("outer again@" + t.Host.Time.FrameCount);
            yield return null;
            log.Add("outer end@" + t.Host.Time.FrameCount);
        }

        IEnumerator Inner()
        {
            log.Add("inner@" + t.Host.Time.FrameCount);
            yield return null;
            log.Add("inner@" + t.Host.Time.FrameCount);
            yield return null;
            log.Add("inner done@" + t.Host.Time.FrameCount);
        }
    }

    sealed class Manual : AsyncOperation
    {
        public void Finish() => Complete();

        public void Report(float p) => SetProgress(p);
    }

    [Fact]
    public void Waiting_for_an_async_operation_or_another_routine_resumes_once_it_is_done()
    {
        using var t = new TestHost();
        var h = MakeHost(t);
        var op = new Manual();
        var log = new List<string>();
        var first = h.StartRoutine(WaitOp());
        // Waits on the first routine's handle; the operation finishes after frame 3, so frame 4
        // ends the first routine and resumes this one too.
        h.StartRoutine(WaitRoutine(first));

        t.Host.RunFrames(3);
        Assert.Empty(log);
        op.Report(0.4f);
        Assert.Equal(0.4f, op.Progress);
        op.Finish();
        Assert.Equal(1f, op.Progress);
        t.Host.RunFrames(2);

        Assert.Equal(new[] { "op done@4", "routine done@4" }, log);

        IEnumerator WaitOp()
        {
            yield return op;
            log.Add("op done@" + t.Host.Time.FrameCount);
        }

        IEnumerator WaitRoutine(Routine other)
        {
            yield return other;
            log.Add("routine done@" + t.Host.Time.FrameCount);
        }
    }

    [Fact]
    public void Stop_one_stop_all_and_destroying_the_host_end_routines()
    {
        using var t = new TestHost();
        var h = MakeHost(t);
        int a = 0, b = 0, c = 0;
        var ra = h.StartRoutine(Count(() => a++));
        var rb = h.StartRoutine(Count(() => b++));
        var other = MakeHost(t, "other");
        var rc = other.StartRoutine(Count(() => c++));

        t.Host.RunFrame();
        h.StopRoutine(ra);
        t.Host.RunFrame();
        h.StopAllRoutines();
        t.Host.RunFrame();
        other.SceneObject.Destroy(); // at the end of this frame
        t.Host.RunFrame();
        t.Host.RunFrame();

        // One count comes from the start itself: a has 1 + 1 frame before StopRoutine, b has 1 + 2
        // before StopAllRoutines, c has 1 + 4 and gets nothing in the fifth frame.
        Assert.Equal(2, a);
        Assert.Equal(3, b);
        Assert.Equal(5, c); // still stepped in the frame it was queued for destruction
        Assert.True(ra.IsDone && rb.IsDone && rc.IsDone);
        Assert.Equal(0, t.Host.Routines.Count);

        static IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_can_stop_itself_from_inside_its_step()
    {
        using var t = new TestHost();
        var h = MakeHost(t);
        Routine? self = null;
        int steps = 0;
        // The first step runs before self is assigned, so the body must not stop itself until step
        // 2, when the handle is there.
        self = h.StartRoutine(Body());
        t.Host.RunFrames(3);
        Assert.Equal(2, steps);
        Assert.True(self.IsDone);

        IEnumerator Body()
        {
            while (true)
            {
                // Stopping does not cut the running step short: it goes on to its yield and is not
                // resumed, which leaves steps at 2 after three frames.
                if (++steps == 2)
                    h.StopRoutine(self);
                yield return null;
            }
        }
    }
}

/// <summary>
/// Shares the Static collection with the other classes that carry that name, so xunit does not run
/// them in parallel with this one.
/// </summary>
[Collection("Static")]
public class RoutineFaultTests
{
    sealed class Host : Behaviour
    {
    }

    [Fact]
    public void A_throwing_step_is_logged_ends_only_that_routine_and_runs_its_finally()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var h = t.Make("h").AddComponent<Host>();
        bool cleaned = false;
        int healthy = 0;
        var bad = h.StartRoutine(Bad());
        var good = h.StartRoutine(Good());
        t.Host.RunFrames(3);

        Assert.True(bad.IsDone && bad.Faulted);
        Assert.True(cleaned);
        Assert.False(good.IsDone);
        // One run inside StartRoutine and one in each of the three frames: the throw in frame 1
        // takes nothing from this routine.
        Assert.Equal(4, healthy);
        Assert.Contains(log.Errors, e => e.Contains("routine step on h") && e.Contains("step broke") && e.Contains("   at "));

        IEnumerator Bad()
        {
            try
            {
                yield return null;
                throw new InvalidOperationException("step broke");
            }
            finally
            {
                cleaned = true;
            }
        }

        IEnumerator Good()
        {
            while (true)
            {
                healthy++;
                yield return null;
            }
        }
    }
}
