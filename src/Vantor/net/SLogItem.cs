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
/// The debug list: the most recent lines, oldest first, at most <see cref="kCapacity"/> of them and at most
/// <see cref="kMaxBytes"/> of text (two bytes a character and <see cref="kItemOverhead"/> a line); older lines are
/// dropped and counted. Lines may arrive from any thread, so every access takes the list's lock.
/// </summary>
public sealed class ULogRing
{
    public const int kCapacity = 5000;
    public const long kMaxBytes = 8L * 1024 * 1024;

    /// <summary>What a line costs beside its characters: its text object and its slot.</summary>
    public const int kItemOverhead = 48;

    readonly object mLock = new();
    readonly int mCapacity;
    readonly long mMaxBytes;
    SLogItem[] mItems;
    int mStart;
    int mCount;
    long mBytes;
    long mDropped;
    long mVersion;

    public ULogRing(int capacity = kCapacity, long maxBytes = kMaxBytes)
    {
        mCapacity = Math.Max(1, capacity);
        mMaxBytes = Math.Max(kItemOverhead + 64, maxBytes);
        mItems = new SLogItem[Math.Min(64, mCapacity)];
    }

    /// <summary>The bytes the kept lines count for.</summary>
    public long Bytes
    {
        get { lock (mLock) return mBytes; }
    }

    static long Cost(in SLogItem item) => kItemOverhead + 2L * (item.mMsg?.Length ?? 0);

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
        item.mMsg ??= "";
        // one line never takes more than the whole budget
        int room = (int)Math.Min(int.MaxValue, (mMaxBytes - kItemOverhead) / 2 - 64);
        if (item.mMsg.Length > room)
            item.mMsg = item.mMsg[..room] + ULogText.CutMark(item.mMsg.Length - room);
        long cost = Cost(item);
        lock (mLock)
        {
            mVersion++;
            while (mCount > 0 && mBytes + cost > mMaxBytes)
            {
                mBytes -= Cost(mItems[mStart]);
                mItems[mStart] = default;
                mStart = (mStart + 1) % mItems.Length;
                mCount--;
                mDropped++;
            }
            mBytes += cost;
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
                mBytes -= Cost(mItems[mStart]);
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
            mBytes = 0;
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
