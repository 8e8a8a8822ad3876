/*
 * Checks that UThread repeats Do until it is stopped or Do throws. Two small workers signal their
 * progress through events, so the tests steer the pool thread instead of guessing its timing.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class UThreadTests
{
    sealed class CountingThread : UThread
    {
        public int Passes;
        public readonly ManualResetEventSlim FirstPass = new();
        public readonly ManualResetEventSlim MayFinish = new();

        protected override void Do()
        {
            Interlocked.Increment(ref Passes);
            FirstPass.Set();
            // Holds the first pass open until the test has called Stop; the limit keeps a failing
            // test from hanging.
            MayFinish.Wait(TimeSpan.FromSeconds(5));
        }
    }

    sealed class FailingThread : UThread
    {
        public int Passes;
        public readonly ManualResetEventSlim Failed = new();

        protected override void Do()
        {
            // Throwing on the second pass shows that the loop went on after a good one.
            if (Interlocked.Increment(ref Passes) == 2)
            {
                Failed.Set();
                throw new InvalidOperationException("worker {broke}");
            }
        }
    }

    static bool WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void Stop_right_after_start_ends_the_loop_after_one_pass()
    {
        var t = new CountingThread();
        t.Start();
        t.Stop();
        t.MayFinish.Set();
        Assert.True(t.FirstPass.Wait(TimeSpan.FromSeconds(5)));
        // Leaves time for an unwanted second pass to show up.
        Thread.Sleep(50);
        Assert.Equal(1, t.Passes);
        Assert.False(t.IsRuning);
    }

    [Fact]
    public void Error_in_Do_ends_the_loop_and_is_logged_not_thrown_on_the_pool_thread()
    {
        using var log = new LogCapture();
        var t = new FailingThread();
        t.Start();
        Assert.True(t.Failed.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(WaitUntil(() => !t.IsRuning));
        // The loop's end and the log line are awaited separately, as either may become visible
        // first.
        Assert.True(WaitUntil(() => log.Lines.Count > 0));
        Thread.Sleep(20);

        Assert.Equal(2, t.Passes);
        var line = Assert.Single(log.Lines);
        Assert.Equal(ELogType.eLT_Error, line.Type);
        Assert.Contains("worker {broke}", line.Msg);
    }
}
