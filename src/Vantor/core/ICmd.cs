namespace Vantor;

/// <summary>A deferred call: a handler and its stored arguments, run later by <see cref="DoAction"/>.</summary>
public abstract class ICmd
{
    /// <summary>The handler as a general callable; writing one of another type stores null.</summary>
    public abstract Delegate? Action { get; set; }

    public abstract void DoAction();

    // A missing or mistyped handler fails when the call runs, not when it is posted.
    private protected static T Require<T>(T? action) where T : Delegate
        => action ?? throw new InvalidOperationException("The command has no handler of type " + typeof(T).Name + ".");
}

public sealed class UCmd : ICmd
{
    public System.Action? mAction;

    public override Delegate? Action
    {
        get => mAction;
        set => mAction = value as System.Action;
    }

    public override void DoAction() => Require(mAction)();
}

public sealed class UCmd<T> : ICmd
{
    public Action<T>? mAction;
    public T mArg1 = default!;

    public override Delegate? Action
    {
        get => mAction;
        set => mAction = value as Action<T>;
    }

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    public override void DoAction() => Require(mAction)(mArg1);
}

public sealed class UCmd<T, U> : ICmd
{
    public Action<T, U>? mAction;
    public T mArg1 = default!;
    public U mArg2 = default!;

    public override Delegate? Action
    {
        get => mAction;
        set => mAction = value as Action<T, U>;
    }

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    public U Arg2 { get => mArg2; set => mArg2 = value; }

    public override void DoAction() => Require(mAction)(mArg1, mArg2);
}

public sealed class UCmd<T, U, V> : ICmd
{
    public Action<T, U, V>? mAction;
    public T mArg1 = default!;
    public U mArg2 = default!;
    public V mArg3 = default!;

    public override Delegate? Action
    {
        get => mAction;
        set => mAction = value as Action<T, U, V>;
    }

    public T Arg1 { get => mArg1; set => mArg1 = value; }

    public U Arg2 { get => mArg2; set => mArg2 = value; }

    public V Arg3 { get => mArg3; set => mArg3 = value; }

    public override void DoAction() => Require(mAction)(mArg1, mArg2, mArg3);
}
