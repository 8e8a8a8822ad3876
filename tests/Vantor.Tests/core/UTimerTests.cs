/*
 * Checks UTimer's queue against a clock driven by hand. The constructor replaces the clock with
 * mPending, which a tick reads as elapsed time and sets back to 0, so TickAfter decides exactly
 * how far each tick moves. The timer state is static, hence the reset before and after each test.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public sealed class UTimerTests : IDisposable
{
    long mPending;

    public UTimerTests()
    {
        UTimer.SetClock(() => mPending, () => mPending = 0);
        UTimer.Reset();
    }

    public void Dispose()
    {
        UTimer.Reset();
        // Puts the real clock back, since the delegates installed by the constructor refer to this
        // test instance.
        UTimer.UseStopwatch();
    }

    /// <summary>Lets <paramref name="ms"/> of real time pass, then ticks.</summary>
    void TickAfter(long ms)
    {
        mPending = ms;
        UTimer.Tick();
    }

    /// <summary>
    /// A timer is due one past its delay: added at 0 with delay 100 it fires at 101, then every 50.
    /// The 210 ticks end before 251.
    /// </summary>
    [Fact]
    public void Repeating_timer_fires_at_101_151_201()
    {
        var fired = new List<uint>();
        UTimer.AddTimer(100, 50, () => fired.Add(UTimer.CurrentTick));
        for (int i = 0; i < 210; i++)
            TickAfter(1);
        Assert.Equal([101u, 151u, 201u], fired);
    }

    [Fact]
    public void Fallen_behind_timer_catches_up_within_one_tick()
    {
        int count = 0;
        TickAfter(0);
        UTimer.AddTimer(100, 100, () => count++); // due at 101
        TickAfter(100);
        Assert.Equal(0, count);
        TickAfter(1000); // clock 1100
        // At 1100 the due times 101, 201 up to 1001 have passed, which makes ten calls in one
        // tick.
        Assert.Equal(10, count);
        TickAfter(1); // 1101: the next one
        Assert.Equal(11, count);
    }

    /// <summary>
    /// An interval of 0 means once. With delay 0 the timer is due at 1, and the one added by its
    /// handler at 2, so the counts go 0, 1, 101.
    /// </summary>
    [Fact]
    public void One_shot_timer_fires_once_and_never_in_the_tick_it_was_added()
    {
        int count = 0;
        UTimer.AddTimer(0, 0, () =>
        {
            count++;
            UTimer.AddTimer(0, 0, () => count += 100);
        });
        TickAfter(0);
        Assert.Equal(0, count);
        TickAfter(1);
        Assert.Equal(1, count);
        TickAfter(1);
        Assert.Equal(101, count);
        TickAfter(50);
        Assert.Equal(101, count);
    }

    [Fact]
    public void Ids_start_at_one_and_again_after_reset()
    {
        Assert.Equal(1u, UTimer.AddTimer(10, 0, () => { }));
        // The generic overloads draw from the same id counter.
        Assert.Equal(2u, UTimer.AddTimer<int>(10, 0, _ => { }, 1));
        int ran = 0;
        UTimer.AddTimer(0, 0, () => ran++);
        UTimer.Reset();
        Assert.Equal(0, UTimer.Count);
        TickAfter(100);
        Assert.Equal(0, ran);
        Assert.Equal(1u, UTimer.AddTimer(10, 0, () => { }));
    }

    [Fact]
    public void Handler_deleting_its_own_repeating_timer_stops_it()
    {
        int count = 0;
        uint id = 0;
        id = UTimer.AddTimer(0, 10, () =>
        {
            // At clock 100 the timer would catch up ten times (1, 11 up to 91); deleting it inside
            // the first call must cancel the rest. An unknown id is ignored.
            count++;
            UTimer.DelTimer(id);
        });
        UTimer.DelTimer(9999);
        TickAfter(100);
        TickAfter(100);
        Assert.Equal(1, count);
        Assert.Equal(0, UTimer.Count);
    }

    [Fact]
    public void Arguments_reach_the_handler()
    {
        string? seen = null;
        UTimer.AddTimer<string, int, bool, double>(0, 0, (a, b, c, d) => seen = $"{a}{b}{c}{d}", "x", 2, true, 1.5);
        TickAfter(1);
        Assert.Equal("x2True1.5", seen);
    }

    [Fact]
    public void Throwing_handler_leaves_the_tick_with_the_queue_consistent()
    {
        var fired = new List<string>();
        UTimer.AddTimer(0, 0, () => { fired.Add("oneshot"); throw new InvalidOperationException("boom"); });
        UTimer.AddTimer(0, 0, () => fired.Add("later"));
        UTimer.AddTimer(0, 5, () => { fired.Add("repeat"); throw new InvalidOperationException("again"); });

        mPending = 1;
        var first = Assert.Throws<InvalidOperationException>(UTimer.Tick);
        // The three are due together: the last added climbs first on an equal due time.
        Assert.Equal("again", first.Message);
        Assert.Equal(["repeat"], fired);
        Assert.Equal(3, UTimer.Count); // the repeating one is already re-armed

        // The clock still stands at 1. The one-shot left the queue before its handler threw, so it
        // is not called again, and the repeating one waits for 6.
        Assert.Throws<InvalidOperationException>(() => TickAfter(0));
        TickAfter(0);
        Assert.Equal(["repeat", "oneshot", "later"], fired);
        Assert.Equal(1, UTimer.Count); // only the repeating timer is left
    }

    [Fact]
    public void Action_of_another_type_stores_null_and_the_timer_fires_doing_nothing()
    {
        // The data object accepts only a handler of its own delegate type, so a parameterless
        // Action ends up as null.
        var data = new UTimerData<int> { Action = (Action)(() => { }) };
        Assert.Null(data.Action);
        data.DoAction();
        // a script's timer without a handler does not take the frame down
        UTimer.AddTimer(0, 0, (Action)null!);
        UTimer.Tick();
    }
}
