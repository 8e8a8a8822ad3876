namespace Vantor;

/// <summary>One line of the debug list: its level and text.</summary>
public struct SLogItem
{
    public ELogType mType;
    public string mMsg;

    public SLogItem(ELogType type, string msg)
    {
        mType = type;
        mMsg = msg;
    }
}

/// <summary>
/// The debug list: the most recent <see cref="kCapacity"/> lines, oldest first; older lines are dropped and
/// counted. Lines may arrive from any thread, so every access takes the list's lock.
/// </summary>
public sealed class ULogRing
{
    public const int kCapacity = 5000;

    readonly object mLock = new();
    readonly int mCapacity;
    SLogItem[] mItems;
    int mStart;
    int mCount;
    long mDropped;
    long mVersion;

    public ULogRing(int capacity = kCapacity)
    {
        mCapacity = Math.Max(1, capacity);
        mItems = new SLogItem[Math.Min(64, mCapacity)];
    }

    public int Count
    {
        get { lock (mLock) return mCount; }
    }

    /// <summary>Lines dropped to make room since the list was last cleared.</summary>
    public long Dropped
    {
        get { lock (mLock) return mDropped; }
    }

    /// <summary>Changes with every addition and clear: a reader's copy is current while it is unchanged.</summary>
    public long Version
    {
        get { lock (mLock) return mVersion; }
    }

    public void Add(ELogType type, string msg) => Add(new SLogItem(type, msg ?? ""));

    public void Add(SLogItem item)
    {
        lock (mLock)
        {
            mVersion++;
            if (mCount == mItems.Length && mCount < mCapacity)
            {
                var grown = new SLogItem[Math.Min(mCapacity, mItems.Length * 2)];
                for (int i = 0; i < mCount; i++)
                    grown[i] = mItems[(mStart + i) % mItems.Length];
                mItems = grown;
                mStart = 0;
            }
            if (mCount == mItems.Length)
            {
                mItems[mStart] = item;
                mStart = (mStart + 1) % mItems.Length;
                mDropped++;
                return;
            }
            mItems[(mStart + mCount) % mItems.Length] = item;
            mCount++;
        }
    }

    public void Clear()
    {
        lock (mLock)
        {
            mItems = new SLogItem[Math.Min(64, mCapacity)];
            mVersion++;
            mStart = 0;
            mCount = 0;
            mDropped = 0;
        }
    }

    /// <summary>The lines now, oldest first.</summary>
    public SLogItem[] ToArray()
    {
        lock (mLock)
        {
            var result = new SLogItem[mCount];
            for (int i = 0; i < mCount; i++)
                result[i] = mItems[(mStart + i) % mItems.Length];
            return result;
        }
    }
}
