using System.Collections;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Routines;

/// <summary>
/// A running routine: a C# iterator hosted by a behaviour and stepped once per frame. Yield null for the next
/// frame, a <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>,
/// <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/>, another <see cref="Routine"/>, or an
/// <see cref="IEnumerator"/> to run nested and wait for it. Any other value waits one frame.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> mStack = new();
    internal object? mWait;
    internal double mResumeAt;
    internal int mReadyFrame;
    internal long mFixedReady;
    internal bool mAtEndOfFrame;
    internal bool mStepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        mStack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>Finished, stopped, failed, or its host was destroyed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the routine ended because a step threw.</summary>
    public bool Faulted { get; internal set; }
}
