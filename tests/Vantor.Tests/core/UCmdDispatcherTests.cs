/*
 * Checks that calls posted to the static UCmdDispatcher run one per Tick, oldest first, and that
 * Reset discards the waiting ones. The queue outlives a test, so the constructor and Dispose both
 * reset it to keep calls from leaking between tests.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class UCmdDispatcherTests : IDisposable
{
    public UCmdDispatcherTests() => UCmdDispatcher.Reset();

    public void Dispose() => UCmdDispatcher.Reset();

    [Fact]
    public void Three_posted_calls_run_in_three_frames_oldest_first()
    {
        var ran = new List<string>();
        UCmdDispatcher.AddCmd(() => ran.Add("none"));
        UCmdDispatcher.AddCmd((int a) => ran.Add("one " + a), 1);
        UCmdDispatcher.AddCmd((int a, string b, bool c) => ran.Add($"three {a} {b} {c}"), 3, "x", true);

        UCmdDispatcher.Tick();
        Assert.Equal(new[] { "none" }, ran);
        UCmdDispatcher.Tick();
        Assert.Equal(new[] { "none", "one 1" }, ran);
        UCmdDispatcher.Tick();
        Assert.Equal(new[] { "none", "one 1", "three 3 x True" }, ran);
        // A Tick on an empty queue does nothing, so the count stays at three.
        UCmdDispatcher.Tick();
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void Reset_drops_waiting_calls_without_running_them()
    {
        int ran = 0;
        UCmdDispatcher.AddCmd(() => ran++);
        UCmdDispatcher.AddCmd((int a, int b) => ran += a + b, 1, 2);
        UCmdDispatcher.Reset();
        UCmdDispatcher.Tick();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_failing_call_is_already_out_of_the_queue()
    {
        int ran = 0;
        UCmdDispatcher.AddCmd(() => throw new InvalidOperationException("boom"));
        UCmdDispatcher.AddCmd(() => ran++);
        // The call leaves the queue before it runs. Otherwise the next Tick would throw again and
        // the second call would never be reached.
        Assert.Throws<InvalidOperationException>(UCmdDispatcher.Tick);
        UCmdDispatcher.Tick();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Handler_of_another_type_is_stored_as_null_and_fails_when_run()
    {
        // A plain Action is not an Action<int>, so the setter keeps null instead of throwing; the
        // error appears only at DoAction.
        var cmd = new UCmd<int> { Action = (Action)(() => { }) };
        Assert.Null(cmd.Action);
        Assert.Throws<InvalidOperationException>(cmd.DoAction);
    }
}
