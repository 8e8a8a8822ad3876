/*
 * Drives the static UCoroutineManager by hand and compares a trace of which step ran in which
 * frame. Frame advances the counter and then updates the manager once, while the helper routines
 * write their name, step and frame into mTrace. The manager is shared by the whole process, so it
 * is cleared before and after each test, and the "Static" collection keeps the class from running
 * in parallel with others in it.
 */
using System.Collections;

namespace Vantor.Tests.core;

[Collection("Static")]
public sealed class UCoroutineManagerTests : IDisposable
{
    readonly List<string> mTrace = new();
    int mFrame;

    public UCoroutineManagerTests() => UCoroutineManager.Clear();

    public void Dispose() => UCoroutineManager.Clear();

    /// <summary>
    /// Writes yields + 1 entries. The last step does not yield, so the routine ends in the same
    /// frame as its last entry.
    /// </summary>
    IEnumerator EmptyYields(string name, int yields)
    {
        for (int i = 0; i <= yields; i++)
        {
            mTrace.Add($"{name}{i}@{mFrame}");
            if (i < yields)
                yield return null;
        }
    }

    IEnumerator BusyYields(string name)
    {
        for (int i = 0; i < 3; i++)
        {
            mTrace.Add($"{name}{i}@{mFrame}");
            yield return i;
        }
    }

    void Frame()
    {
        mFrame++;
        UCoroutineManager.Update();
    }

    [Fact]
    public void Queued_routines_run_one_after_another()
    {
        UCoroutineManager.AddTask(EmptyYields("a", 2));
        UCoroutineManager.AddTask(EmptyYields("b", 2));
        // Six steps fill frames 1 to 6: "a" ends in frame 3 and "b" starts in frame 4, not in the
        // same update. The seventh frame shows that nothing runs twice.
        for (int i = 0; i < 7; i++)
            Frame();
        Assert.Equal(["a0@1", "a1@2", "a2@3", "b0@4", "b1@5", "b2@6"], mTrace);
    }

    [Fact]
    public void Non_empty_yields_do_not_suspend()
    {
        UCoroutineManager.AddTask(BusyYields("x"));
        Frame();
        Assert.Equal(["x0@1", "x1@1", "x2@1"], mTrace);
    }

    [Fact]
    public void The_routine_in_progress_cannot_be_removed_and_print_counts_waiting_ones()
    {
        var first = EmptyYields("a", 5);
        UCoroutineManager.AddTask(first);
        UCoroutineManager.AddTask(EmptyYields("b", 1));
        var third = EmptyYields("c", 1);
        UCoroutineManager.AddTask(third);
        Frame();
        Assert.True(UCoroutineManager.IsRunningTask(first));
        Assert.False(UCoroutineManager.RmvTask(first));
        // Only "b" and "c" are waiting; the started routine is not counted.
        Assert.Equal("Total asset create task 2.", UCoroutineManager.Print());
        Assert.True(UCoroutineManager.RmvTask(third));
        Assert.False(UCoroutineManager.RmvTask(third));
        Frame();
        Assert.Equal(["a0@1", "a1@2"], mTrace);
    }

    [Fact]
    public void A_throwing_step_stays_in_progress()
    {
        int steps = 0;
        IEnumerator Failing()
        {
            steps++;
            yield return null;
            steps++;
            throw new InvalidOperationException("step failed");
        }
        var r = Failing();
        UCoroutineManager.AddTask(r);
        Frame();
        // The first frame stops at the yield, so the exception surfaces from the second update,
        // and the routine is still the current one afterwards.
        Assert.Throws<InvalidOperationException>(Frame);
        Assert.True(UCoroutineManager.IsRunningTask(r));
    }

    [Fact]
    public void Waiting_runs_routines_to_their_end_now()
    {
        // With no routine queued this must return at once.
        UCoroutineManager.WaitEndOfCurrentTask();
        UCoroutineManager.AddTask(EmptyYields("a", 3));
        UCoroutineManager.WaitEndOfCurrentTask();
        Assert.Equal(4, mTrace.Count);

        IEnumerator Outer()
        {
            mTrace.Add("outer");
            yield return EmptyYields("inner", 1);
            mTrace.Add("outer resumed");
        }
        mTrace.Clear();
        // The yielded inner routine runs to its end without any frame, and the trace ends there:
        // "outer resumed" is not expected.
        UCoroutineManager.WaitEndOfTask(Outer());
        UCoroutineManager.WaitEndOfTask(null);
        Assert.Equal(["outer", "inner0@0", "inner1@0"], mTrace);
    }
}
