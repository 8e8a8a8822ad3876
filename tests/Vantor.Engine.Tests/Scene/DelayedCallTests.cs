/*
 * Schedules methods of a Behaviour by name with Invoke and InvokeRepeating and checks which calls
 * have arrived after a given number of frames. Delayed records calls in its Calls list, and the
 * host advances 0.25 s of game time a frame at normal time scale, so due times translate directly
 * into frame counts. xunit builds a new instance of the test class for each case, which gives it a
 * fresh host and log.
 */
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Scene;

sealed class Delayed : Behaviour
{
    public readonly List<string> Calls = [];

    /// <summary>
    /// Private, which shows that the lookup by name is not limited to public methods.
    /// </summary>
    void Ring() => Calls.Add("ring");

    public void Boom() => throw new InvalidOperationException("boom");

    public void Echo() => Calls.Add("echo");

    public void Takes(int x) => Calls.Add("takes " + x);

    public void Tick()
    {
        Calls.Add("tick");
        // The call is added before the check, so StopAfter = 2 cancels during the second tick; the
        // default -1 matches no count.
        if (Calls.Count == StopAfter)
            CancelInvoke(nameof(Tick));
    }

    public int StopAfter = -1;
}

[Collection("Static")]
public sealed class DelayedCallTests : IDisposable
{
    readonly TestHost mHost = new(0.25);
    readonly LogCapture mLog = new();

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    [Fact]
    public void A_call_by_name_runs_once_when_its_game_time_is_due_even_while_disabled_and_a_cancel_stops_it()
    {
        var d = mHost.Make("d").AddComponent<Delayed>();
        d.Invoke("Ring", 0.5f);
        d.Invoke("Echo", 0.25f);
        d.Invoke("Echo", 10f);
        Assert.True(d.IsInvoking("Ring"));
        d.Enabled = false;
        // Game time 0.25 s reaches the first Echo; the next frame reaches Ring at 0.5 s, although
        // the behaviour is disabled.
        mHost.Host.RunFrame();
        Assert.Equal(["echo"], d.Calls);
        mHost.Host.RunFrame();
        Assert.Equal(["echo", "ring"], d.Calls);
        d.CancelInvoke("Echo");
        // 60 frames are 15 s, well past the 10 s at which the second Echo was due before the
        // cancel.
        mHost.Host.RunFrames(60);
        Assert.Equal(["echo", "ring"], d.Calls);
        Assert.False(d.IsInvoking("Echo"));
    }

    [Fact]
    public void Time_scale_zero_holds_calls_and_a_destroyed_behaviour_drops_them()
    {
        var d = mHost.Make("d").AddComponent<Delayed>();
        mHost.Host.Time.TimeScale = 0;
        d.Invoke("Echo", 0.1f);
        mHost.Host.RunFrames(4);
        Assert.Empty(d.Calls);
        mHost.Host.Time.TimeScale = 1;
        // Destroyed before the clock moves again: two frames would bring 0.5 s, past the 0.1 s
        // delay.
        d.SceneObject.DestroyNow();
        mHost.Host.RunFrames(2);
        Assert.Empty(d.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Takes")]
    [InlineData("")]
    public void A_name_without_a_parameterless_method_is_an_error_and_schedules_nothing(string name)
    {
        var d = mHost.Make("d").AddComponent<Delayed>();
        d.Invoke(name, 0);
        Assert.Contains(mLog.Lines, l => l.Message.Contains("has no method"));
        Assert.False(d.IsInvoking(name));
    }

    [Fact]
    public void A_throwing_call_is_logged_and_the_others_still_run()
    {
        var d = mHost.Make("d").AddComponent<Delayed>();
        d.Invoke("Boom", 0);
        d.Invoke("Echo", 0);
        mHost.Host.RunFrame();
        Assert.Equal(["echo"], d.Calls);
        Assert.Contains(mLog.Lines, l => l.Message.Contains("delayed call Boom"));
    }

    [Fact]
    public void A_repeating_call_runs_at_once_then_every_period_at_most_once_a_frame_until_cancelled()
    {
        var d = mHost.Make("d").AddComponent<Delayed>();
        d.InvokeRepeating("Tick", 0, 0.5f);
        mHost.Host.RunFrames(4); // 1 s at 0.25 s a frame: at 0 (the first frame's time), 0.5 and 1.0
        Assert.Equal(3, d.Calls.Count);
        Assert.True(d.IsInvoking("Tick"));
        d.CancelInvoke("Tick");
        mHost.Host.RunFrames(4);
        Assert.Equal(3, d.Calls.Count);

        // faster than the frames: one call a frame, catching up
        var fast = mHost.Make("fast").AddComponent<Delayed>();
        fast.InvokeRepeating("Tick", 0, 0.1f);
        // Three frames cover 0.75 s, in which a 0.1 s period falls due more than three times; the
        // limit is one call a frame.
        mHost.Host.RunFrames(3);
        Assert.Equal(3, fast.Calls.Count);

        // cancelled from inside the call: no further call
        var self = mHost.Make("self").AddComponent<Delayed>();
        self.StopAfter = 2;
        self.InvokeRepeating("Tick", 0, 0.25f);
        mHost.Host.RunFrames(6);
        Assert.Equal(2, self.Calls.Count);
        Assert.False(self.IsInvoking("Tick"));
    }

    /// <summary>
    /// Infinity is above zero and refused too, so a rate must also be finite; NaN fails as well.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_repeat_rate_not_above_zero_is_an_error(float rate)
    {
        var d = mHost.Make("d").AddComponent<Delayed>();
        d.InvokeRepeating("Tick", 0, rate);
        Assert.False(d.IsInvoking("Tick"));
        Assert.Contains(mLog.Errors, l => l.Contains("cannot repeat", StringComparison.Ordinal));
    }
}
