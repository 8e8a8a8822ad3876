/*
 * Checks how ULoadThread passes a file lookup to a worker and the answer back. AddLoadTask queues
 * a task, DoOnce takes one and looks it up through mQueryFile, and UMainTask.DoTask then runs the
 * callback. The tests call these steps by hand on one thread, so their order is fixed. The queues
 * and the lookup are static and are reset before and after each test.
 */
namespace Vantor.Tests.Resources;

[Collection("Static")]
public sealed class ULoadThreadTests : IDisposable
{
    readonly ULoadThread mWorker = new();
    readonly List<(string path, int offset)> mAnswers = [];

    public ULoadThreadTests()
    {
        ULoadThread.mCommands.Clear();
        UMainTask.Reset();
        // Gives predictable answers: base becomes /packs/base.qpk with offset 4, the length of the
        // name, and bad throws.
        ULoadThread.mQueryFile = (string name, out string path, out int offset) =>
        {
            if (name == "bad")
                throw new IOException("disk gone");
            path = "/packs/" + name + ".qpk";
            offset = name.Length;
        };
    }

    public void Dispose()
    {
        ULoadThread.mQueryFile = null;
        ULoadThread.mCommands.Clear();
        UMainTask.Reset();
        ULogger.mOutput = null;
    }

    void OnLoaded(string path, int offset, Action done)
    {
        mAnswers.Add((path, offset));
        done();
    }

    [Fact]
    public void Answer_comes_back_on_the_main_thread_queue()
    {
        ULoadThread.AddLoadTask("base", OnLoaded);
        Assert.Equal("Total file load task 1.", ULoadThread.Print());
        mWorker.DoOnce();
        Assert.Empty(mAnswers);
        UMainTask.DoTask();
        Assert.Equal([("/packs/base.qpk", 4)], mAnswers);
    }

    [Fact]
    public void Cancelled_task_never_calls_back_whether_cancelled_before_or_after_the_worker()
    {
        // The worker drops this one, so nothing is queued for the main thread. The late one below
        // is already past the worker and must be dropped by DoTask.
        ULoadThread.AddLoadTask("early", OnLoaded).Cancel();
        mWorker.DoOnce();
        Assert.Equal(0, UMainTask.Waiting);

        var late = ULoadThread.AddLoadTask("late", OnLoaded);
        mWorker.DoOnce();
        late.Cancel();
        UMainTask.DoTask();
        Assert.Empty(mAnswers);
    }

    [Fact]
    public void Failing_lookup_is_logged_and_answered_empty_and_the_worker_goes_on()
    {
        var lines = new List<string>();
        ULogger.mOutput = (_, msg) => lines.Add(msg);
        ULoadThread.AddLoadTask("bad", OnLoaded);
        ULoadThread.AddLoadTask("next", OnLoaded);
        mWorker.DoOnce();
        mWorker.DoOnce();
        UMainTask.DoTask();
        // The failed lookup still calls back, with an empty path and offset 0, and the order of
        // the requests is kept.
        Assert.Equal([("", 0), ("/packs/next.qpk", 4)], mAnswers);
        Assert.Contains(lines, l => l.Contains("disk gone"));
    }
}
