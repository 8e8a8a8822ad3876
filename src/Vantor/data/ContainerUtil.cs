namespace zuq.util;

/// <summary>List comparison and shuffling.</summary>
public static class ContainerUtil
{
    /// <summary>True when both are null, or both have the same length and compare equal element by element.</summary>
    public static bool IsSame<T>(IList<T>? c1, IList<T>? c2) where T : IComparable<T>
    {
        if (c1 is null || c2 is null)
            return c1 is null && c2 is null;
        if (c1.Count != c2.Count)
            return false;
        var comparer = Comparer<T>.Default;
        for (int i = 0; i < c1.Count; i++)
        {
            if (comparer.Compare(c1[i], c2[i]) != 0)
                return false;
        }
        return true;
    }

    /// <summary>Forward Fisher–Yates shuffle seeded with the low 32 bits of the local time's ticks.</summary>
    public static void Shuffle<T>(IList<T>? c)
    {
        if (c is null || c.Count <= 1)
            return;
        var random = new Random(unchecked((int)DateTime.Now.Ticks));
        for (int i = 0; i < c.Count - 1; i++)
        {
            int j = random.Next(i, c.Count);
            if (j > i)
                (c[i], c[j]) = (c[j], c[i]);
        }
    }
}
