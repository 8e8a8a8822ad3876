/*
 * Hands out int ids and tracks those in use; ids from NewID and ids registered through AddID share
 * one set, so neither can repeat the other.
 */
namespace Vantor;

/// <summary>Ids unique among those in use, with one counter per kind <typeparamref name="T"/>. Main thread only.</summary>
public static class UGUIDGen<T>
{
    static int mID;
    static readonly List<int> mIDs = new();
    static readonly HashSet<int> mInUse = new();

    public static int NewID()
    {
        int id = mID;
        // mID moves only past taken ids: after 0, 1 and 2, removing 2 makes the next id 2 again,
        // while a removed 0 is not revisited.
        while (mInUse.Contains(id))
        {
            mID++;
            id = mID;
        }
        Take(id);
        return id;
    }

    public static bool AddID(int id)
    {
        if (mInUse.Contains(id))
            return false;
        Take(id);
        return true;
    }

    public static bool RmvID(int id)
    {
        if (!mInUse.Remove(id))
            return false;
        mIDs.Remove(id);
        return true;
    }

    public static bool Contains(int id) => mInUse.Contains(id);

    public static void Clear()
    {
        mID = 0;
        mIDs.Clear();
        mInUse.Clear();
    }

    static void Take(int id)
    {
        mIDs.Add(id);
        mInUse.Add(id);
    }
}
