/*
 * Drives a host frame by frame through TestHost and checks the order of component hooks, when the
 * loop stops and how its clock advances. Each test builds its own host and reads the result from
 * the hook names a Probe records or from the host's Time. Spawner runs a callback inside a running
 * frame, which lets a test add a component or ask to quit from within the loop.
 */
using Vantor.Engine.Routines;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Hosting;

public class FrameLoopTests
{
    [Fact]
    public void Probe_sees_wake_at_add_then_start_frames_pause_and_quit_in_order()
    {
        using var t = new TestHost();
        var probe = t.Make("probe").AddComponent<Probe>();
        Assert.Equal(new[] { "wake", "enable" }, probe.Hooks); // inside the add

        t.Host.RunFrames(3);
        t.Host.SetFocus(false);
        t.Host.SetFocus(false); // no change, no second hook
        t.Host.SetFocus(true);
        t.Host.Shutdown();

        Assert.Equal(new[]
        {
            "wake", "enable", "begin",
            "frame", "late", "frame", "late", "frame", "late",
            "pause:True", "pause:False", "quit", "disable", "destroyed",
        }, probe.Hooks);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_before_its_first_frame_hook_in_the_next_frame()
    {
        using var t = new TestHost();
        Probe? late = null;
        var spawner = t.Make("spawner").AddComponent<Spawner>();
        // The callback runs inside frame 1, so the new Probe gets wake and enable at once but has
        // to wait for frame 2 for the rest. Two frames therefore leave exactly one "frame" and one
        // "late".
        spawner.OnFirstFrame = () => late = spawner.SceneObject.AddComponent<Probe>();
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "wake", "enable", "begin", "frame", "late" }, late!.Hooks);
    }

    [Fact]
    public void Run_with_a_frame_limit_stops_shuts_down_and_counts_frames()
    {
        using var t = new TestHost();
        var probe = t.Make("probe").AddComponent<Probe>();
        Assert.Equal(4, t.Host.Run(4));
        Assert.Equal(4, probe.Hooks.Count(h => h == "frame"));
        Assert.Contains("quit", probe.Hooks);
        Assert.True(probe.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => t.Host.RunFrame());
    }

    [Fact]
    public void Quit_from_a_hook_ends_the_run_after_that_frame()
    {
        using var t = new TestHost();
        var spawner = t.Make("q").AddComponent<Spawner>();
        spawner.OnFirstFrame = () => t.Host.Quit();
        Assert.Equal(1, t.Host.Run());
    }

    [Fact]
    public void Time_advances_scaled_game_time_while_real_time_ignores_the_scale()
    {
        using var t = new TestHost(step: 0.1);
        t.Host.RunFrames(2);
        t.Host.Time.TimeScale = 0.5f;
        t.Host.RunFrames(2);
        Assert.Equal(4, t.Host.Time.FrameCount);
        // Two frames at full scale add 2 × 0.1 and two at half scale add 2 × 0.05, which makes
        // 0.3; real time gets 4 × 0.1 = 0.4.
        Assert.Equal(0.3, t.Host.Time.GameTime, 5);
        Assert.Equal(0.05f, t.Host.Time.DeltaTime, 5);
        Assert.Equal(0.1f, t.Host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.4f, t.Host.Time.RealTimeSinceStartup, 4);
        t.Host.Time.TimeScale = -1; // taken as a stop, not as time running backwards
        t.Host.RunFrame();
        Assert.Equal(0.3, t.Host.Time.GameTime, 5);
    }

    [Fact]
    public void A_long_stall_is_clipped_to_the_largest_frame_delta()
    {
        // With a step of 0 only the manual advance moves the clock, so the frame sees a raw delta
        // of 5.
        using var t = new TestHost(step: 0);
        t.Clock.Advance(5);
        t.Host.RunFrame();
        Assert.Equal(Timing.FrameTime.kMaxDelta, t.Host.Time.DeltaTime, 5);
    }

    sealed class Spawner : Engine.Scene.Behaviour
    {
        public Action? OnFirstFrame;
        bool mDone;

        protected override void OnFrame()
        {
            if (mDone)
                return;
            // Set before the call, so a callback that throws is not run again in the next frame.
            mDone = true;
            OnFirstFrame?.Invoke();
        }
    }
}
