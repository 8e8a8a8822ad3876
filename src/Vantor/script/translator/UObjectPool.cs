/*
 * Stores objects in an array and hands out their indexes. Add takes the head of the free list, or
 * the next unused slot when that list is empty, doubling the array at need; Remove pushes a slot
 * back. The free list runs through the mNext fields of the freed slots, so it needs no storage of
 * its own. Check sweeps a bounded number of slots per call and empties rejected ones without
 * freeing their indexes.
 */
namespace Vantor.Scripting;

/// <summary>
/// Handles of native objects referenced from Lua: indexes into a growable slot array, freed slots reused
/// last-in first-out so handles stay small. Main thread only.
/// </summary>
public class UObjectPool
{
    public const int kListEnd = -1;
    public const int kAlloced = -2;
    const int kInitialSize = 512;

    public struct SNode
    {
        public object? mObj;
        /// <summary>
        /// Index of the next free slot, kListEnd for the last one, or kAlloced while the slot is in
        /// use.
        /// </summary>
        public int mNext;
    }

    SNode[] mList = new SNode[kInitialSize];
    int mFreelist = kListEnd;
    /// <summary>
    /// Slots handed out since the last Clear, freed ones included; Remove does not lower it.
    /// </summary>
    int mCount;

    internal int Capacity => mList.Length;

    internal int Count => mCount;

    public object? this[int i] => Get(i);

    public int Add(object? obj)
    {
        int index;
        if (mFreelist == kListEnd)
        {
            if (mCount == mList.Length)
                ExtendCapacity();
            index = mCount++;
        }
        else
        {
            index = mFreelist;
            mFreelist = mList[index].mNext;
        }
        mList[index].mObj = obj;
        mList[index].mNext = kAlloced;
        return index;
    }

    public object? Get(int index) => index >= 0 && index < mCount ? mList[index].mObj : null;

    public bool TryGetValue(int index, out object? obj)
    {
        if (index >= 0 && index < mCount && mList[index].mNext == kAlloced)
        {
            obj = mList[index].mObj;
            return true;
        }
        obj = null;
        return false;
    }

    public object? Remove(int index)
    {
        // A second Remove of the same index stops here; linking a slot twice would make Add hand
        // one index to two objects.
        if (index < 0 || index >= mCount || mList[index].mNext != kAlloced)
            return null;
        object? o = mList[index].mObj;
        mList[index].mObj = null;
        mList[index].mNext = mFreelist;
        mFreelist = index;
        return o;
    }

    public object? Replace(int index, object? o)
    {
        if (index < 0 || index >= mCount)
            return null;
        object? old = mList[index].mObj;
        mList[index].mObj = o;
        return old;
    }

    /// <summary>Clears up to <paramref name="max_check"/> slots whose objects the checker rejects; returns where to resume.</summary>
    public int Check(int check_pos, int max_check, Func<object, bool> checker, Dictionary<object, int> reverse_map)
    {
        if (mCount == 0)
            return 0;
        int n = Math.Min(max_check, mCount);
        // With 10 slots, check_pos 8 and max_check 5, slots 8, 9, 0, 1 and 2 are visited and 3 is
        // returned.
        int pos = check_pos % mCount;
        if (pos < 0)
            pos += mCount;
        for (int i = 0; i < n; i++)
        {
            ref SNode node = ref mList[pos];
            if (node.mNext == kAlloced && node.mObj != null && !checker(node.mObj))
            {
                object old = Replace(pos, null)!;
                // The object may be mapped to another handle, and that entry must stay.
                if (reverse_map.TryGetValue(old, out int h) && h == pos)
                    reverse_map.Remove(old);
            }
            pos = (pos + 1) % mCount;
        }
        return pos;
    }

    public void Clear()
    {
        mList = new SNode[kInitialSize];
        mFreelist = kListEnd;
        mCount = 0;
    }

    void ExtendCapacity()
    {
        var list = new SNode[mList.Length * 2];
        Array.Copy(mList, list, mList.Length);
        mList = list;
    }
}
