namespace Vantor.Engine.Routines;

/// <summary>
/// Work that finishes later (a download, a bundle or scene load). A routine that yields it resumes in the first
/// frame after <see cref="IsDone"/> turns true. Workers may finish it from another thread.
/// </summary>
public class AsyncOperation
{
    volatile bool mIsDone;
    float mProgress;

    public bool IsDone => mIsDone;

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress => mIsDone ? 1f : Volatile.Read(ref mProgress);

    /// <summary>Order hint for loaders that run several operations; the engine itself does not use it.</summary>
    public int Priority { get; set; }

    protected internal void SetProgress(float progress) => Volatile.Write(ref mProgress, Math.Clamp(progress, 0f, 1f));

    /// <summary>Marks the operation done; everything it produced must be set before this call.</summary>
    protected internal void Complete()
    {
        Volatile.Write(ref mProgress, 1f);
        mIsDone = true;
    }
}
