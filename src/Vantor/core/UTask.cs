namespace Vantor;

/// <summary>
/// A piece of work handed to the main thread through <see cref="UMainTask"/>. The queue runs it even when
/// cancelled: a task that cares checks <see cref="IsCancel"/> at the start of <see cref="DoTask"/>.
/// </summary>
public class UTask
{
    protected volatile bool mCancel;

    public virtual void Cancel() => mCancel = true;

    public virtual bool IsCancel() => mCancel;

    public virtual void DoTask() { }
}
