namespace Vantor;

/// <summary>
/// A long-lived worker loop on a thread-pool thread: <see cref="Do"/> runs at least once and again
/// while the loop has not been stopped.
/// </summary>
public class UThread
{
    volatile bool mIsRuning;

    internal bool IsRuning => mIsRuning;

    /// <summary>Starts the loop on a pool worker and returns at once.</summary>
    public void Start()
    {
        mIsRuning = true;
        ThreadPool.QueueUserWorkItem(_ => Run());
    }

    /// <summary>Asks the loop to end after the pass under way.</summary>
    public void Stop() => mIsRuning = false;

    /// <summary>One pass of work; a worker with nothing to do should sleep briefly.</summary>
    protected virtual void Do() => Thread.Sleep(1000);

    void Run()
    {
        try
        {
            do
                Do();
            while (mIsRuning);
        }
        catch (Exception e)
        {
            // An exception leaving a pool thread ends the process: the failed loop ends here instead.
            mIsRuning = false;
            try
            {
                ULogger.Error("{0} stopped: {1}", GetType().Name, e.ToString());
            }
            catch (Exception)
            {
                // Nothing may leave the pool thread, not even a failing log sink.
            }
        }
    }
}
