namespace Vantor;

/// <summary>The reference-counting base of loaded bundles and resources. Main thread only, so no locking.</summary>
public class URefObject
{
    /// <summary>Number of holders; may go below 0 when a holder releases twice.</summary>
    protected int mRefCnt;

    public virtual int RefCnt => mRefCnt;

    public virtual int AddRef() => ++mRefCnt;

    /// <summary>Drops one reference. The count is not held at 0: an extra release shows up as a negative count.</summary>
    public virtual int Release()
    {
        int n = --mRefCnt;
        if (n < 0)
            ULogger.Warn("Release refCnt = {0}", n);
        return n;
    }
}
