/*
 * Holds timer records: the base class carries the scheduling numbers, and each sealed subclass
 * adds a typed handler with zero to four stored arguments. Code that keeps a list of ITimerData
 * can therefore fire any of them through DoAction without knowing the argument types. The records
 * are passive: nothing here reads a clock, compares due times or takes a lock.
 */
namespace Vantor;

/// <summary>A pending timer: id, repeat interval and due time on the timer clock.</summary>
public abstract class ITimerData
{
    uint mTimerID;
    int mInterval;
    ulong mNextTick;

    public uint TimerID { get => mTimerID; set => mTimerID = value; }

    /// <summary>Repeat interval in ms; 0 or less makes the timer one-shot.</summary>
    public int Interval { get => mInterval; set => mInterval = value; }

    /// <summary>
    /// DoAction leaves this value alone, so moving a repeating timer on to its next due time is up
    /// to the code that owns the record.
    /// </summary>
    public ulong NextTick { get => mNextTick; set => mNextTick = value; }

    /// <summary>The handler; writing a callable of another type stores null, and a timer without one fires doing nothing.</summary>
    public abstract Delegate? Action { get; set; }

    public abstract void DoAction();
}

public sealed class UTimerData : ITimerData
{
    System.Action? mAction;

    public override Delegate? Action { get => mAction; set => mAction = value as System.Action; }

    public override void DoAction() => mAction?.Invoke();
}

public sealed class UTimerData<T> : ITimerData
{
    Action<T>? mAction;
    /// <summary>
    /// Holds default(T) until Arg1 is set; for a reference type the handler would then receive
    /// null.
    /// </summary>
    T mArg1 = default!;

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    /// <summary>
    /// The cast follows delegate variance: a UTimerData&lt;string&gt; accepts an
    /// Action&lt;object&gt;, while a UTimerData&lt;int&gt; given an Action&lt;string&gt; ends up
    /// with null.
    /// </summary>
    public override Delegate? Action { get => mAction; set => mAction = value as Action<T>; }

    /// <summary>
    /// The argument stays stored after the call, so a repeated firing passes the same value again.
    /// An exception from the handler reaches the caller.
    /// </summary>
    public override void DoAction() => mAction?.Invoke(mArg1);
}

public sealed class UTimerData<T, U> : ITimerData
{
    Action<T, U>? mAction;
    T mArg1 = default!;
    U mArg2 = default!;

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    public U Arg2 { get => mArg2; set => mArg2 = value; }

    public override Delegate? Action { get => mAction; set => mAction = value as Action<T, U>; }

    public override void DoAction() => mAction?.Invoke(mArg1, mArg2);
}

public sealed class UTimerData<T, U, V> : ITimerData
{
    Action<T, U, V>? mAction;
    T mArg1 = default!;
    U mArg2 = default!;
    V mArg3 = default!;

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    public U Arg2 { get => mArg2; set => mArg2 = value; }

    public V Arg3 { get => mArg3; set => mArg3 = value; }

    public override Delegate? Action { get => mAction; set => mAction = value as Action<T, U, V>; }

    public override void DoAction() => mAction?.Invoke(mArg1, mArg2, mArg3);
}

public sealed class UTimerData<T, U, V, W> : ITimerData
{
    Action<T, U, V, W>? mAction;
    T mArg1 = default!;
    U mArg2 = default!;
    V mArg3 = default!;
    W mArg4 = default!;

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    public U Arg2 { get => mArg2; set => mArg2 = value; }

    public V Arg3 { get => mArg3; set => mArg3 = value; }

    public W Arg4 { get => mArg4; set => mArg4 = value; }

    public override Delegate? Action { get => mAction; set => mAction = value as Action<T, U, V, W>; }

    public override void DoAction() => mAction?.Invoke(mArg1, mArg2, mArg3, mArg4);
}
