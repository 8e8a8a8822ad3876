namespace Vantor;

public static partial class UPoolManager
{
    /// <summary>
    /// Objects handed out, in hand-out order, with adding and removing by identity in constant time: a
    /// crowded scene keeps thousands of copies of one path out, and a list search made every give-back walk
    /// them all. Removed entries leave a gap that is squeezed out once gaps outnumber the live entries.
    /// One object may be out several times (a shared asset); each removal takes one of its entries.
    /// </summary>
    internal sealed class HandOutList
    {
        struct Slot
        {
            public object? Obj;
            // the previous slot holding the same object, -1 for none
            public int PrevSame;
        }

        Slot[] mSlots = new Slot[4];
        int mEnd;
        int mCount;
        // the latest slot of each object out
        readonly Dictionary<object, int> mLast = new(ReferenceEqualityComparer.Instance);

        public int Count => mCount;

        public void Add(object obj)
        {
            if (mEnd == mSlots.Length)
            {
                if (mEnd - mCount > mCount)
                    Squeeze();
                else
                    Array.Resize(ref mSlots, mSlots.Length * 2);
            }
            int prev = mLast.TryGetValue(obj, out int last) ? last : -1;
            mSlots[mEnd] = new Slot { Obj = obj, PrevSame = prev };
            mLast[obj] = mEnd;
            mEnd++;
            mCount++;
        }

        /// <summary>False when the object is not out.</summary>
        public bool Remove(object obj)
        {
            if (!mLast.TryGetValue(obj, out int i))
                return false;
            int prev = mSlots[i].PrevSame;
            if (prev < 0)
                mLast.Remove(obj);
            else
                mLast[obj] = prev;
            mSlots[i] = new Slot { PrevSame = -1 };
            mCount--;
            if (mCount == 0)
                mEnd = 0;
            return true;
        }

        /// <summary>The live entries, last handed out first; a copy, so the caller may remove while walking it.</summary>
        public object[] SnapshotNewestFirst()
        {
            var all = new object[mCount];
            int n = 0;
            for (int i = mEnd - 1; i >= 0; i--)
                if (mSlots[i].Obj is { } o)
                    all[n++] = o;
            return all;
        }

        void Squeeze()
        {
            int n = 0;
            mLast.Clear();
            for (int i = 0; i < mEnd; i++)
            {
                var o = mSlots[i].Obj;
                if (o == null)
                    continue;
                mSlots[n] = new Slot { Obj = o, PrevSame = mLast.TryGetValue(o, out int last) ? last : -1 };
                mLast[o] = n;
                n++;
            }
            Array.Clear(mSlots, n, mEnd - n);
            mEnd = n;
        }
    }
}
