using System.Collections;
using Vantor.Engine.Core;

namespace Vantor;

public static partial class UBundleManager
{
    static int SlotCount => Math.Min(USystemConfig.Instance.MaxLoadTask, mCreateTasks.Length);

    /// <summary>Fills every slot with a fresh queue and starts its routine on the routine host.</summary>
    public static void StartCreateTasks()
    {
        var env = UCore.GameEnv;
        if (!env.IsAlive())
            return;
        for (int i = 0; i < SlotCount; i++)
        {
            var ct = new SCreateTask();
            mCreateTasks[i] = ct;
            ct.mTask = env!.StartRoutine(CreateBundleTask(ct));
        }
    }

    /// <summary>Stops every slot's routine; queued jobs stay in the lists.</summary>
    public static void StopCreateTasks()
    {
        var env = UCore.GameEnv;
        if (!env.IsAlive())
            return;
        for (int i = 0; i < SlotCount; i++)
            if (mCreateTasks[i] is { mTask: { } t })
                env!.StopRoutine(t);
    }

    /// <summary>Queues a job on the slot with the fewest jobs (the first such slot).</summary>
    public static void AddCreateTask(IEnumerator? ct)
    {
        if (ct == null)
            return;
        SCreateTask? best = null;
        for (int i = 0; i < SlotCount; i++)
            if (mCreateTasks[i] is { } slot && (best == null || slot.mCreateJobs.Count < best.mCreateJobs.Count))
                best = slot;
        if (best == null)
        {
            ULogger.Error("creation queues are not started; job dropped");
            return;
        }
        best.mCreateJobs.Add(ct);
    }

    public static void FinishCreateTask(string path)
    {
    }

    static IEnumerator CreateBundleTask(SCreateTask ct)
    {
        while (!ct.mIsFinished)
        {
            if (ct.mCreateJobs.Count == 0)
            {
                yield return mWaitForEndOfFrame;
                continue;
            }
            // Stepped here rather than nested so that a failing job ends alone and the queue goes on.
            var job = ct.mCreateJobs[0];
            while (true)
            {
                object? wait;
                try
                {
                    if (!job.MoveNext())
                        break;
                    wait = job.Current;
                }
                catch (Exception e)
                {
                    ULogger.Error("creation job failed: {0}", e);
                    break;
                }
                yield return wait;
            }
            ct.mCreateJobs.RemoveAt(0);
        }
    }
}
