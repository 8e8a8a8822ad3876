using System.Runtime.InteropServices;

// Null keys never reach the slot map (they are found by the scan), so the map's non-null key rule holds.
#pragma warning disable CS8714

namespace Vantor;

/// <summary>One heap slot: key, value and priority set together.</summary>
public readonly struct UHeapNode<K, V, P>
{
    public readonly K mKey;
    public readonly V? mValue;
    public readonly P mPriority;

    public UHeapNode(K key, V? value, P priority)
    {
        mKey = key;
        mValue = value;
        mPriority = priority;
    }
}

public sealed class KeyedPriorityQueueHeadChangedEventArgs<T> : EventArgs
{
    readonly T? mOldFirstElement;
    readonly T? mNewFirstElement;

    public KeyedPriorityQueueHeadChangedEventArgs(T? oldFirstElement, T? newFirstElement)
    {
        mOldFirstElement = oldFirstElement;
        mNewFirstElement = newFirstElement;
    }

    public T? OldFirstElement => mOldFirstElement;

    public T? NewFirstElement => mNewFirstElement;
}

/// <summary>
/// Binary min-heap keyed for removal. Equal priorities count as higher, so a later value climbs
/// above an equal earlier one. Takes no lock: the owner serialises access.
/// Each key held once is mapped to its slot, so removal by key is logarithmic (timers are deleted
/// all the time with thousands pending); a key held more than once (or a null key) is found by the
/// slot-order scan, which picks the first of them as before.
/// </summary>
public class UKeyedPriorityQueue<K, V, P> where V : class
{
    // One per distinct key held; Slot is valid while Count is 1. Free entries are chained through Slot.
    struct KeyEntry
    {
        public int Slot;
        public int Count;
        public K Key;
    }

    int mSize;
    // slot 0 is never used; grows by doubling, never shrinks
    UHeapNode<K, V, P>[] mHeap = new UHeapNode<K, V, P>[4];
    readonly UHeapNode<K, V, P> mPlaceHolder = default;
    readonly IComparer<P> mPriorityComparer = Comparer<P>.Default;
    // per heap slot, the key entry of its node (-1: null key or empty slot); moves only touch these arrays
    int[] mSlotEntry = [-1];
    KeyEntry[] mEntries = [];
    int mFreeEntry = -1;
    int mEntriesUsed;
    readonly Dictionary<K, int> mEntryOfKey = new();

    public event EventHandler<KeyedPriorityQueueHeadChangedEventArgs<V>>? FirstElementChanged;

    public UKeyedPriorityQueue()
    {
        mHeap[0] = mPlaceHolder;
    }

    public int Count => mSize;

    public IReadOnlyList<K> Keys
    {
        get
        {
            var keys = new List<K>(mSize);
            for (int i = 1; i <= mSize; i++)
                keys.Add(mHeap[i].mKey);
            return keys;
        }
    }

    public IReadOnlyList<V?> Values
    {
        get
        {
            var values = new List<V?>(mSize);
            for (int i = 1; i <= mSize; i++)
                values.Add(mHeap[i].mValue);
            return values;
        }
    }

    public void Enqueue(K key, V? value, P priority)
    {
        V? oldHead = mSize > 0 ? mHeap[1].mValue : null;
        mSize++;
        int i = mSize;
        if (i == mHeap.Length)
            Array.Resize(ref mHeap, mHeap.Length * 2);
        if (i >= mSlotEntry.Length)
            Array.Resize(ref mSlotEntry, mHeap.Length);
        int entry = Track(key);
        while (i > 1 && IsHigher(priority, mHeap[i / 2].mPriority))
        {
            Move(i / 2, i);
            i /= 2;
        }
        Put(i, new UHeapNode<K, V, P>(key, value, priority), entry);
        V? newHead = mHeap[1].mValue;
        if (!Equals(newHead, oldHead))
            RaiseHeadChangedEvent(oldHead, newHead);
    }

    public V? Dequeue()
    {
        V? result = null;
        if (mSize > 0)
        {
            result = mHeap[1].mValue;
            int entry = mSlotEntry[1];
            DequeueImpl();
            Untrack(entry);
        }
        V? newHead = mSize > 0 ? mHeap[1].mValue : null;
        RaiseHeadChangedEvent(null, newHead);
        return result;
    }

    public V? Peek() => mSize > 0 ? mHeap[1].mValue : null;

    public V? Remove(K key)
    {
        if (mSize == 0)
            return null;
        V? oldHead = mHeap[1].mValue;
        int index = Find(key);
        if (index < 0)
            return null;

        V? result = mHeap[index].mValue;
        int entry = mSlotEntry[index];
        Swap(index, mSize);
        Vacate(mSize);
        mSize--;

        if (index >= 1 && index <= mSize)
        {
            int i = index;
            var node = mHeap[i];
            int moved = mSlotEntry[i];
            while (i > 1 && mPriorityComparer.Compare(node.mPriority, mHeap[i / 2].mPriority) < 0)
            {
                Move(i / 2, i);
                i /= 2;
            }
            Put(i, node, moved);
            Heapify(i);
        }
        Untrack(entry);

        V? newHead = mSize > 0 ? mHeap[1].mValue : null;
        if (!Equals(oldHead, newHead))
            RaiseHeadChangedEvent(oldHead, newHead);
        return result;
    }

    public V? FindByPriority(P priority, Predicate<V?> match)
    {
        if (mSize == 0)
            return null;
        return Search(priority, 1, match);
    }

    public void Clear()
    {
        Array.Clear(mHeap);
        mSize = 0;
        mEntryOfKey.Clear();
        Array.Clear(mEntries);
        mEntriesUsed = 0;
        mFreeEntry = -1;
        mSlotEntry.AsSpan().Fill(-1);
    }

    /// <summary>True when <paramref name="p1"/> ranks at or above <paramref name="p2"/>.</summary>
    protected virtual bool IsHigher(P p1, P p2) => mPriorityComparer.Compare(p1, p2) < 1;

    void DequeueImpl()
    {
        Move(mSize, 1);
        Vacate(mSize);
        mSize--;
        Heapify(1);
    }

    // Sift down with a hole: the node keeps its place in every comparison, as when swapped step by step.
    void Heapify(int i)
    {
        var node = mHeap[i];
        int entry = mSlotEntry[i];
        while (true)
        {
            int l = 2 * i;
            int r = l + 1;
            int best = i;
            P bestPriority = node.mPriority;
            if (l <= mSize && IsHigher(mHeap[l].mPriority, bestPriority))
            {
                best = l;
                bestPriority = mHeap[l].mPriority;
            }
            if (r <= mSize && IsHigher(mHeap[r].mPriority, bestPriority))
                best = r;
            if (best == i)
                break;
            Move(best, i);
            i = best;
        }
        Put(i, node, entry);
    }

    void Swap(int i, int j)
    {
        var node = mHeap[i];
        int entry = mSlotEntry[i];
        Move(j, i);
        Put(j, node, entry);
    }

    void Move(int from, int to) => Put(to, mHeap[from], mSlotEntry[from]);

    void Put(int i, UHeapNode<K, V, P> node, int entry)
    {
        mHeap[i] = node;
        mSlotEntry[i] = entry;
        if (entry >= 0)
            mEntries[entry].Slot = i;
    }

    void Vacate(int i)
    {
        mHeap[i] = mPlaceHolder;
        mSlotEntry[i] = -1;
    }

    /// <summary>The key entry of a node about to enter the heap; -1 for a null key.</summary>
    int Track(K key)
    {
        if (key is null)
            return -1;
        ref int e = ref CollectionsMarshal.GetValueRefOrAddDefault(mEntryOfKey, key, out bool exists);
        if (!exists)
        {
            if (mFreeEntry >= 0)
            {
                e = mFreeEntry;
                mFreeEntry = mEntries[e].Slot;
            }
            else
            {
                if (mEntriesUsed == mEntries.Length)
                    Array.Resize(ref mEntries, Math.Max(4, mEntries.Length * 2));
                e = mEntriesUsed++;
            }
            mEntries[e] = new KeyEntry { Key = key };
        }
        mEntries[e].Count++;
        return e;
    }

    /// <summary>A node of the entry has left the heap; a key left once again gets its slot back.</summary>
    void Untrack(int entry)
    {
        if (entry < 0)
            return;
        ref var e = ref mEntries[entry];
        if (--e.Count == 0)
        {
            mEntryOfKey.Remove(e.Key);
            e = new KeyEntry { Slot = mFreeEntry };
            mFreeEntry = entry;
        }
        else if (e.Count == 1)
            e.Slot = Scan(e.Key);
    }

    int Find(K key)
    {
        if (key is null)
            return Scan(key);
        if (!mEntryOfKey.TryGetValue(key, out int e))
            return -1;
        return mEntries[e].Count == 1 ? mEntries[e].Slot : Scan(key);
    }

    int Scan(K key)
    {
        var keyComparer = EqualityComparer<K>.Default;
        for (int s = 1; s <= mSize; s++)
            if (keyComparer.Equals(mHeap[s].mKey, key))
                return s;
        return -1;
    }

    V? Search(P priority, int i, Predicate<V?> match)
    {
        if (!IsHigher(mHeap[i].mPriority, priority))
            return null;
        if (match(mHeap[i].mValue))
            return mHeap[i].mValue;
        V? found = null;
        if (2 * i <= mSize)
            found = Search(priority, 2 * i, match);
        if (found == null && 2 * i + 1 <= mSize)
            found = Search(priority, 2 * i + 1, match);
        return found;
    }

    void RaiseHeadChangedEvent(V? oldHead, V? newHead)
    {
        if (ReferenceEquals(oldHead, newHead))
            return;
        FirstElementChanged?.Invoke(this, new KeyedPriorityQueueHeadChangedEventArgs<V>(oldHead, newHead));
    }
}
