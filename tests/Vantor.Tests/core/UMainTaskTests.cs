/*
 * Checks UMainTask, the queue through which threads hand tasks to the main thread, where DoTask
 * runs them in order until the frame's time limit is used up. Tasks here are small UTask classes
 * that write to a list, so the tests can compare what ran and when. Queue, clock and
 * USystemConfig.Instance are static: the constructor replaces them with fresh ones, and Dispose
 * resets the queue, drops the fake clock and puts the old settings back.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class UMainTaskTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this keeps the old settings before
    /// they are replaced.
    /// </summary>
    readonly ULocalSetting mPrevious = USystemConfig.Instance;
    double mNow;

    public UMainTaskTests()
    {
        UMainTask.Reset();
        USystemConfig.Instance = new ULocalSetting();
        // Every read of the clock moves it on a millisecond: any task takes measurable time.
        UMainTask.SetClock(() => mNow += 0.001);
    }

    public void Dispose()
    {
        UMainTask.Reset();
        UMainTask.SetClock(null);
        USystemConfig.Instance = mPrevious;
    }

    sealed class RecordTask(List<int> log, int id) : UTask
    {
        public override void DoTask() => log.Add(id);
    }

    /// <summary>
    /// Asks IsCancel inside DoTask, since the queue leaves it to the task to act on a cancel.
    /// </summary>
    sealed class CancelAwareTask(List<string> log) : UTask
    {
        public override void DoTask()
        {
            if (IsCancel())
            {
                log.Add("skipped");
                return;
            }
            log.Add("ran");
        }
    }

    sealed class ThrowingTask : UTask
    {
        public override void DoTask() => throw new InvalidOperationException("task failed");
    }

    [Fact]
    public void Empty_queue_runs_nothing()
    {
        UMainTask.DoTask();
        Assert.Equal(0, UMainTask.Waiting);
    }

    [Fact]
    public void Limit_zero_still_runs_one_task_per_frame()
    {
        // The fake clock moves with each read, so a limit of 0 is already used up after one task.
        // That one must still run, or the queue would never empty.
        USystemConfig.Instance.MainTaskLimit = 0f;
        var log = new List<int>();
        for (int i = 0; i < 3; i++)
            UMainTask.AddTask(new RecordTask(log, i));

        UMainTask.DoTask();
        Assert.Equal(new[] { 0 }, log);
        UMainTask.DoTask();
        UMainTask.DoTask();
        Assert.Equal(new[] { 0, 1, 2 }, log);
    }

    [Fact]
    public void Default_limit_runs_every_waiting_task_in_one_frame()
    {
        // The limit is left at its default, which the few fake milliseconds of five tasks do not
        // use up.
        var log = new List<int>();
        for (int i = 0; i < 5; i++)
            UMainTask.AddTask(new RecordTask(log, i));
        UMainTask.DoTask();
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void Tasks_from_two_worker_threads_run_on_the_main_thread_in_post_order()
    {
        var posted = new List<int>();
        var ran = new List<int>();
        var threads = new List<int>();
        // The test's own thread plays the main thread, since it is the one that calls DoTask.
        int mainThread = Environment.CurrentManagedThreadId;
        var postLock = new object();

        void Post(int first)
        {
            for (int i = 0; i < 200; i++)
            {
                int id = first + i;
                // The post order is the order in which the buffer's lock was taken; record it under one lock.
                lock (postLock)
                {
                    UMainTask.AddTask(new ThreadCheckTask(ran, threads, id));
                    posted.Add(id);
                }
            }
        }

        // The ids are 0 to 199 and 1000 to 1199, so the two threads' tasks cannot be confused.
        var a = new Thread(() => Post(0));
        var b = new Thread(() => Post(1000));
        a.Start();
        b.Start();
        // Both threads must end before DoTask, so that all 400 tasks are waiting and nothing
        // writes to posted while it is read.
        a.Join();
        b.Join();

        UMainTask.DoTask();
        Assert.Equal(posted, ran);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    /// <summary>
    /// Writes to plain lists without a lock, which works only while tasks run on a single thread.
    /// </summary>
    sealed class ThreadCheckTask(List<int> ran, List<int> threads, int id) : UTask
    {
        public override void DoTask()
        {
            ran.Add(id);
            threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public void Cancelled_task_is_still_taken_out_and_run()
    {
        var log = new List<string>();
        var task = new CancelAwareTask(log);
        UMainTask.AddTask(task);
        // Cancelling does not take the task out of the queue; it still runs and finds the mark
        // itself.
        task.Cancel();
        UMainTask.DoTask();
        Assert.Equal(new[] { "skipped" }, log);
        Assert.Equal(0, UMainTask.Waiting);
    }

    [Fact]
    public void Task_1025_is_refused_and_the_first_1024_all_run()
    {
        var log = new List<int>();
        for (int i = 0; i < 1024; i++)
            UMainTask.AddTask(new RecordTask(log, i));
        // The buffer holds 1024 waiting tasks. The refused call throws and must leave those
        // already waiting untouched.
        var e = Assert.Throws<InvalidOperationException>(() => UMainTask.AddTask(new RecordTask(log, 1024)));
        Assert.Equal("Not enough space.", e.Message);

        UMainTask.DoTask();
        Assert.Equal(Enumerable.Range(0, 1024), log);
    }

    [Fact]
    public void Failing_task_leaves_the_frame_and_the_rest_run_next_frame()
    {
        var log = new List<int>();
        UMainTask.AddTask(new ThrowingTask());
        UMainTask.AddTask(new RecordTask(log, 1));
        // The exception passes out of DoTask, but the failing task has already left the queue. The
        // next call therefore goes on with the second task instead of failing again.
        Assert.Throws<InvalidOperationException>(UMainTask.DoTask);
        Assert.Empty(log);
        UMainTask.DoTask();
        Assert.Equal(new[] { 1 }, log);
    }
}
