/*
 * Drives iterator routines by calling MoveNext on the top of a routine's stack and recording what
 * was yielded as its wait. Start runs the first step at once; afterwards StepFrame, StepFixed and
 * StepEndOfFrame each resume the routines whose kind of wait they serve. All three lead into Step,
 * which runs until a wait is reached or the routine ends. Finish is the common exit for
 * completion, stopping, a dead owner and a throw, and takes the routine off both lists. The passes
 * walk snapshots, so steps may start or stop routines meanwhile.
 */
using System.Collections;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Routines;

/// <summary>
/// Steps every routine of one host. Normal waits resume in the routine phase of a later frame (never the frame
/// the wait began); end-of-frame waits resume in the end-of-frame phase of the same frame.
/// A step that throws is logged with its stack and ends that routine only.
/// </summary>
public sealed class RoutineRunner
{
    readonly FrameTime mTime;
    readonly List<Routine> mActive = new();
    /// <summary>
    /// A routine waiting here stays in mActive too, so Count includes it.
    /// </summary>
    readonly List<Routine> mEndOfFrame = new();
    long mFixedSteps;

    public RoutineRunner(FrameTime time) => mTime = time;

    public int Count => mActive.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // The returned routine is already done and its body never runs, so another routine that
        // yields it is not held up.
        if (!EngineObject.IsAlive(owner))
        {
            EngineLog.Error("cannot start a routine on a destroyed component");
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, because that step may finish the routine and Finish must
        // find it here to remove it.
        mActive.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r == null || r.IsDone)
            return;
        Finish(r, false);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in mActive.ToArray())
            if (r.Owner == owner)
                Finish(r, false);
    }

    internal void StepFrame()
    {
        int n = mActive.Count;
        var batch = n == 0 ? Array.Empty<Routine>() : mActive.GetRange(0, n).ToArray();
        foreach (var r in batch)
        {
            // A routine stopped earlier in this pass is still in the snapshot. End-of-frame waits
            // are left out because IsReady's default arm would let them through.
            if (r.IsDone || r.mAtEndOfFrame)
                continue;
            if (!EngineObject.IsAlive(r.Owner))
            {
                Finish(r, false);
                continue;
            }
            if (IsReady(r))
                Step(r);
        }
    }

    internal void StepEndOfFrame()
    {
        if (mEndOfFrame.Count == 0)
            return;
        var batch = mEndOfFrame.ToArray();
        // Emptied before stepping, so a routine that yields WaitEndOfFrame again is queued for the
        // next call, not this one.
        mEndOfFrame.Clear();
        foreach (var r in batch)
        {
            r.mAtEndOfFrame = false;
            if (r.IsDone)
                continue;
            if (!EngineObject.IsAlive(r.Owner))
            {
                Finish(r, false);
                continue;
            }
            Step(r);
        }
    }

    /// <summary>After a fixed step: resumes the routines that waited for one before it began.</summary>
    internal void StepFixed()
    {
        // Counted before the check: a wait begun at count 4 stores 5 and resumes in the call that
        // raises the count to 5.
        mFixedSteps++;
        int n = mActive.Count;
        if (n == 0)
            return;
        var batch = mActive.GetRange(0, n).ToArray();
        foreach (var r in batch)
        {
            if (r.IsDone || r.mWait is not WaitForFixedStep || r.mFixedReady > mFixedSteps)
                continue;
            if (!EngineObject.IsAlive(r.Owner))
            {
                Finish(r, false);
                continue;
            }
            Step(r);
        }
    }

    bool IsReady(Routine r)
    {
        // A wait begun in frame 10 is ready from frame 11 at the earliest, even WaitSeconds of 0.
        if (mTime.FrameCount < r.mReadyFrame)
            return false;
        return r.mWait switch
        {
            null => true,
            WaitSeconds => mTime.GameTime >= r.mResumeAt,
            WaitRealSeconds => mTime.RealTimeSinceStartup >= r.mResumeAt,
            WaitForFixedStep => false,
            AsyncOperation op => op.IsDone,
            Routine other => other.IsDone,
            WaitUntil w => Check(r, w),
            _ => true,
        };
    }

    bool Check(Routine r, WaitUntil w)
    {
        try
        {
            return w.Condition();
        }
        catch (Exception e)
        {
            EngineLog.Exception("wait condition of a routine on " + r.Owner, e);
            // A throwing condition ends the routine as faulted, just as a throwing step does.
            Finish(r, true);
            return false;
        }
    }

    void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.mStack.Peek();
            bool more;
            r.mStepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // Cleared before Finish, which would otherwise drop the stack without disposing
                // the iterators.
                r.mStepping = false;
                EngineLog.Exception("routine step on " + r.Owner, e);
                Finish(r, true);
                return;
            }
            r.mStepping = false;
            if (r.IsDone)
                return; // the step stopped its own routine
            if (!more)
            {
                r.mStack.Pop();
                (top as IDisposable)?.Dispose();
                if (r.mStack.Count == 0)
                {
                    Finish(r, false);
                    return;
                }
                continue; // the nested routine is over: its parent goes on at once
            }
            object? value = top.Current;
            if (value is IEnumerator nested)
            {
                // The nested iterator takes its first step in this same call, so nesting costs no
                // frame.
                r.mStack.Push(nested);
                continue;
            }
            r.mWait = value;
            r.mReadyFrame = mTime.FrameCount + 1;
            switch (value)
            {
                case WaitSeconds ws:
                    r.mResumeAt = mTime.GameTime + ws.Seconds;
                    break;
                case WaitRealSeconds wr:
                    r.mResumeAt = mTime.RealTimeSinceStartup + wr.Seconds;
                    break;
                case WaitForFixedStep:
                    r.mFixedReady = mFixedSteps + 1;
                    break;
                case WaitEndOfFrame:
                    r.mAtEndOfFrame = true;
                    mEndOfFrame.Add(r);
                    break;
            }
            return;
        }
    }

    void Finish(Routine r, bool faulted)
    {
        // Set before disposal, so a finally block that stops this routine again returns early from
        // Stop.
        r.IsDone = true;
        r.Faulted = faulted;
        // a routine stopped from inside its own step must not dispose the iterator that is running
        if (r.mStepping)
            r.mStack.Clear();
        while (r.mStack.Count > 0)
        {
            // Innermost first, so a nested iterator's finally blocks run before its parent's.
            var e = r.mStack.Pop();
            try
            {
                (e as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                EngineLog.Exception("disposing a routine on " + r.Owner, ex);
            }
        }
        mActive.Remove(r);
        mEndOfFrame.Remove(r);
    }
}
