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
/// </summary>
public class UKeyedPriorityQueue<K, V, P> where V : class
{
    int mSize;
    readonly List<UHeapNode<K, V, P>> mHeap = new();
    readonly UHeapNode<K, V, P> mPlaceHolder = default;
    readonly IComparer<P> mPriorityComparer = Comparer<P>.Default;

    public event EventHandler<KeyedPriorityQueueHeadChangedEventArgs<V>>? FirstElementChanged;

    public UKeyedPriorityQueue()
    {
        mHeap.Add(mPlaceHolder);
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
        if (i == mHeap.Count)
            mHeap.Add(mPlaceHolder);
        while (i > 1 && IsHigher(priority, mHeap[i / 2].mPriority))
        {
            mHeap[i] = mHeap[i / 2];
            i /= 2;
        }
        mHeap[i] = new UHeapNode<K, V, P>(key, value, priority);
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
            DequeueImpl();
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
        var keyComparer = EqualityComparer<K>.Default;
        int index = -1;
        for (int s = 1; s <= mSize; s++)
        {
            if (keyComparer.Equals(mHeap[s].mKey, key))
            {
                index = s;
                break;
            }
        }
        if (index < 0)
            return null;

        V? result = mHeap[index].mValue;
        Swap(index, mSize);
        mHeap[mSize] = mPlaceHolder;
        mSize--;

        if (index >= 1 && index <= mSize)
        {
            int i = index;
            while (i > 1 && mPriorityComparer.Compare(mHeap[i].mPriority, mHeap[i / 2].mPriority) < 0)
            {
                Swap(i, i / 2);
                i /= 2;
            }
            Heapify(i);
        }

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
        mHeap.RemoveRange(1, mHeap.Count - 1);
        mSize = 0;
    }

    /// <summary>True when <paramref name="p1"/> ranks at or above <paramref name="p2"/>.</summary>
    protected virtual bool IsHigher(P p1, P p2) => mPriorityComparer.Compare(p1, p2) < 1;

    void DequeueImpl()
    {
        mHeap[1] = mHeap[mSize];
        mHeap[mSize] = mPlaceHolder;
        mSize--;
        Heapify(1);
    }

    void Heapify(int i)
    {
        while (true)
        {
            int l = 2 * i;
            int r = l + 1;
            int best = i;
            if (l <= mSize && IsHigher(mHeap[l].mPriority, mHeap[i].mPriority))
                best = l;
            if (r <= mSize && IsHigher(mHeap[r].mPriority, mHeap[best].mPriority))
                best = r;
            if (best == i)
                return;
            Swap(i, best);
            i = best;
        }
    }

    void Swap(int i, int j) => (mHeap[i], mHeap[j]) = (mHeap[j], mHeap[i]);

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
