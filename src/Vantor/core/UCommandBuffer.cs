/*
 * Passes items between threads through one array used as a ring, with each read, write and clear
 * done under a single lock. Writers advance mWPos and readers advance mRPos, while mSpace and
 * mAvailable tell a full ring from an empty one, since the two positions are equal in both cases.
 * The single-item and bulk calls share these fields and can be mixed freely. A write that doesn't
 * fit throws, and a read takes what is there.
 */
namespace Vantor;

/// <summary>
/// Fixed-capacity ring buffer shared by any number of writer and reader threads.
/// It never grows and allocates nothing after construction.
/// </summary>
public class UCommandBuffer<T>
{
    const string kNotEnoughSpace = "Not enough space.";

    /// <summary>
    /// Under the lock, mSpace + mAvailable == mCapacity holds before and after each operation.
    /// </summary>
    int mSpace;
    int mAvailable;
    readonly int mCapacity = 512;
    int mTimeout = -1;
    /// <summary>
    /// Both positions run from 0 to mCapacity inclusive; mCapacity means the next access wraps to
    /// slot 0.
    /// </summary>
    int mRPos;
    int mWPos;
    readonly T[] mBuffer;
    readonly object mBufferLock = new();

    public UCommandBuffer() : this(512) { }

    public UCommandBuffer(int capacity) : this(new T[capacity]) { }

    public UCommandBuffer(T[] buffer)
    {
        // The caller's array becomes the storage without being copied, and its contents count as
        // free space.
        mBuffer = buffer;
        mCapacity = buffer.Length;
        mSpace = mCapacity;
    }

    /// <summary>
    /// Taken without the lock, so another thread may change it before the caller acts; the check
    /// inside Write decides.
    /// </summary>
    public int Space => mSpace;

    public int Available => mAvailable;

    public int Capacity => mCapacity;

    /// <summary>Kept for callers; reads and writes never wait.</summary>
    public int Timeout { get => mTimeout; set => mTimeout = value; }

    /// <summary>Appends one item; a full buffer raises "Not enough space." and stays as it was.</summary>
    public void Write(T cmd)
    {
        lock (mBufferLock)
        {
            if (mSpace <= 0)
                throw new InvalidOperationException(kNotEnoughSpace);
            if (mWPos < mCapacity)
            {
                mBuffer[mWPos] = cmd;
                mWPos++;
            }
            else
            {
                mBuffer[0] = cmd;
                mWPos = 1;
            }
            mSpace--;
            mAvailable++;
        }
    }

    /// <summary>Takes the oldest item; false, with <paramref name="cmd"/> untouched, when empty.</summary>
    public bool Read(out T cmd)
    {
        lock (mBufferLock)
        {
            if (mAvailable <= 0)
            {
                // The result is default(T) here, which may also be a real item, so callers must
                // test the return value.
                cmd = default!;
                return false;
            }
            if (mRPos < mCapacity)
            {
                cmd = mBuffer[mRPos];
                mRPos++;
            }
            else
            {
                cmd = mBuffer[0];
                mRPos = 1;
            }
            mSpace++;
            mAvailable--;
            return true;
        }
    }

    public void Clear()
    {
        lock (mBufferLock)
        {
            // Only the counters are reset; old items stay in the array until overwritten.
            mRPos = 0;
            mWPos = 0;
            mAvailable = 0;
            mSpace = mCapacity;
        }
    }

    internal void Write(T[] cmds) => Write(cmds, 0, cmds.Length);

    internal void Write(T[] cmds, int offset, int size)
    {
        lock (mBufferLock)
        {
            // All or nothing: the whole block must fit before anything is copied.
            if (mSpace < size)
                throw new InvalidOperationException(kNotEnoughSpace);
            // With the writer behind the reader, the free slots form one run, already known to be
            // long enough; otherwise the block must fit before the array's end.
            if (mWPos < mRPos || mCapacity - mWPos >= size)
            {
                Array.Copy(cmds, offset, mBuffer, mWPos, size);
                mWPos += size;
            }
            else
            {
                // Example: capacity 8, mWPos 6, size 5 gives tail 2, so two items go to slots 6
                // and 7, three to slots 0 to 2, and mWPos becomes 3.
                int tail = mCapacity - mWPos;
                Array.Copy(cmds, offset, mBuffer, mWPos, tail);
                Array.Copy(cmds, offset + tail, mBuffer, 0, size - tail);
                mWPos = size - tail;
            }
            mSpace -= size;
            mAvailable += size;
        }
    }

    internal int Read(T[] cmds) => Read(cmds, 0, cmds.Length);

    internal int Read(T[] cmds, int offset, int size)
    {
        lock (mBufferLock)
        {
            // A short read is normal: asking for 10 with 4 available copies 4 and returns 4.
            int n = Math.Min(mAvailable, size);
            if (n <= 0)
                return 0;
            if (mRPos < mWPos || mCapacity - mRPos >= n)
            {
                Array.Copy(mBuffer, mRPos, cmds, offset, n);
                mRPos += n;
            }
            else
            {
                int tail = mCapacity - mRPos;
                Array.Copy(mBuffer, mRPos, cmds, offset, tail);
                Array.Copy(mBuffer, 0, cmds, offset + tail, n - tail);
                mRPos = n - tail;
            }
            mSpace += n;
            mAvailable -= n;
            return n;
        }
    }
}
