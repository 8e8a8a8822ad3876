/*
 * Provides sequence, list and dictionary helpers as plain static methods, without shared state.
 * Most walk their input once and return at once, whereas Filter and MapTo do their work only while
 * the result is being walked. Null handling differs from method to method: those with a nullable
 * collection parameter treat null as empty, and the others throw. Sorting works on a new array, so
 * the source keeps its order.
 */
using System.Collections;

namespace Vantor;

public static partial class UCoreUtil
{
    /// <summary>
    /// Stops at the first item that fails; an empty sequence gives true.
    /// </summary>
    public static bool All<T>(IEnumerable<T> collection, Func<T, bool> action)
    {
        foreach (var item in collection)
        {
            if (!action(item))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Stops at the first match; an empty sequence gives false.
    /// </summary>
    public static bool Any<T>(IEnumerable<T> collection, Func<T, bool> action)
    {
        foreach (var item in collection)
        {
            if (action(item))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Walks the whole sequence even when it is a list that knows its size, so a lazy source runs
    /// in full.
    /// </summary>
    public static int Count<T>(IEnumerable<T>? collection)
    {
        int n = 0;
        if (collection == null)
            return n;
        foreach (var _ in collection)
            n++;
        return n;
    }

    public static int Count<T>(IEnumerable<T> collection, Func<T, bool> action)
    {
        int n = 0;
        foreach (var item in collection)
        {
            if (action(item))
                n++;
        }
        return n;
    }

    /// <summary>
    /// The default is used only for an empty sequence; a first item that is null is returned as
    /// null.
    /// </summary>
    public static T FirstOrDefault<T>(IEnumerable<T> collection, T defaultValue)
    {
        foreach (var item in collection)
            return item;
        return defaultValue;
    }

    public static T FirstOrDefault<T>(IEnumerable<T> collection, Func<T, bool> predicate, T defaultValue)
    {
        foreach (var item in collection)
        {
            if (predicate(item))
                return item;
        }
        return defaultValue;
    }

    /// <summary>
    /// The enumerator stays open during the callbacks, so an action that adds to the List&lt;T&gt;
    /// being walked makes the next step throw.
    /// </summary>
    public static void ForEach<T>(IEnumerable<T>? collection, Action<T> action)
    {
        if (collection == null)
            return;
        foreach (var item in collection)
            action(item);
    }

    /// <summary>Walks an untyped list by index, reading the count again before each step.</summary>
    public static void Foreach(IList? a, Action<object?> v)
    {
        if (a == null)
            return;
        // Items added by the callback are visited too. Removing the current item skips its
        // successor: dropping a from [a, b, c] at index 0 makes index 1 read c.
        for (int i = 0; i < a.Count; i++)
            v(a[i]);
    }

    /// <summary>Lazy: nothing runs until walked, and every walk starts again from the source.</summary>
    public static IEnumerable<T> Filter<T>(IEnumerable<T>? collection, Func<T, bool> action)
    {
        if (collection == null)
            yield break;
        foreach (var item in collection)
        {
            if (action(item))
                yield return item;
        }
    }

    /// <summary>
    /// The action runs again for each item on every walk; use ToList to keep one set of results.
    /// </summary>
    public static IEnumerable<TResult> MapTo<T, TResult>(IEnumerable<T>? collection, Func<T, TResult> action)
    {
        if (collection == null)
            yield break;
        foreach (var item in collection)
            yield return action(item);
    }

    public static List<T> ToList<T>(IEnumerable<T> collection) => new(collection);

    /// <summary>
    /// Duplicates collapse by the default equality: [1, 1, 2] gives two items.
    /// </summary>
    public static HashSet<T> ToHashSet<T>(IEnumerable<T> collection) => new(collection);

    /// <summary>A new array sorted by the keys, ascending; not stable.</summary>
    public static T[] OrderBy<T, TKey>(IEnumerable<T> collection, Func<T, TKey> action)
    {
        var items = collection.ToArray();
        var keys = new TKey[items.Length];
        // Each key is computed once, then both arrays are sorted in step. "ccc", "a", "bb" keyed
        // by length gives keys 3, 1, 2 and the result "a", "bb", "ccc". TKey needs a default
        // ordering, or the sort throws.
        for (int i = 0; i < items.Length; i++)
            keys[i] = action(items[i]);
        Array.Sort(keys, items);
        return items;
    }

    /// <summary>A new array sorted with <paramref name="action"/>; not stable.</summary>
    public static T[] Sort<T>(IEnumerable<T> collection, Comparison<T> action)
    {
        var items = collection.ToArray();
        Array.Sort(items, action);
        return items;
    }

    public static double Sum(IEnumerable<float>? collection)
    {
        // Adding up in double keeps small terms that a float total would round away.
        double s = 0;
        if (collection == null)
            return s;
        foreach (var x in collection)
            s += x;
        return s;
    }

    public static double Sum(IEnumerable<double> collection)
    {
        double s = 0;
        foreach (var x in collection)
            s += x;
        return s;
    }

    public static long Sum(IEnumerable<short> collection)
    {
        long s = 0;
        foreach (var x in collection)
            s = unchecked(s + x);
        return s;
    }

    /// <summary>
    /// The long total holds sums beyond int: int.MaxValue plus 1 gives 2147483648.
    /// </summary>
    public static long Sum(IEnumerable<int> collection)
    {
        long s = 0;
        foreach (var x in collection)
            s = unchecked(s + x);
        return s;
    }

    public static long Sum(IEnumerable<long> collection)
    {
        long s = 0;
        // Overflow wraps silently, unlike LINQ's Sum, which throws: long.MaxValue plus 1 becomes
        // long.MinValue.
        foreach (var x in collection)
            s = unchecked(s + x);
        return s;
    }

    public static ulong Sum(IEnumerable<ushort> collection)
    {
        ulong s = 0;
        foreach (var x in collection)
            s = unchecked(s + x);
        return s;
    }

    public static ulong Sum(IEnumerable<uint> collection)
    {
        ulong s = 0;
        foreach (var x in collection)
            s = unchecked(s + x);
        return s;
    }

    public static ulong Sum(IEnumerable<ulong> collection)
    {
        ulong s = 0;
        // Wraps past the top: ulong.MaxValue plus 1 gives 0.
        foreach (var x in collection)
            s = unchecked(s + x);
        return s;
    }

    /// <summary>0 for an empty sequence; the sequence is walked twice.</summary>
    public static float Average(IEnumerable<float>? collection)
    {
        // A lazy source must yield the same items on both walks, or the count won't match the sum.
        // Null counts as 0 and returns before the division.
        int n = Count(collection);
        return n == 0 ? 0f : (float)(Sum(collection) / n);
    }

    public static TKey? DictGetKey<TKey, TValue>(IDictionary<TKey, TValue> dict, int idx)
    {
        // Out of range gives default, which for an int key is 0 and looks like a real key.
        if (idx < 0 || idx >= dict.Count)
            return default;
        // The position follows the dictionary's enumeration order, not key order. For a
        // Dictionary, ElementAt steps from the start, so looping over all indexes takes quadratic
        // time.
        return dict.Keys.ElementAt(idx);
    }

    public static TValue? DictGetValue<TKey, TValue>(IDictionary<TKey, TValue> dict, int idx)
    {
        if (idx < 0 || idx >= dict.Count)
            return default;
        return dict.Values.ElementAt(idx);
    }

    /// <summary>
    /// A missing key and a stored default value look the same to the caller.
    /// </summary>
    public static TValue? Get<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key)
        => dictionary.TryGetValue(key, out var v) ? v : default;

    public static TValue? GetValueOrDefault<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key)
        => Get(dictionary, key);

    /// <summary>
    /// The default replaces only a missing key; a stored null is returned as it is.
    /// </summary>
    public static TValue GetValueOrDefault<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue)
        => dictionary.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The stored value, or <paramref name="provider"/>'s answer, which is not stored.</summary>
    public static TValue GetValueOrDefault<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, Func<TValue> provider)
        => dictionary.TryGetValue(key, out var v) ? v : provider();

    /// <summary>
    /// No range check here, unlike DictGetKey: a bad index raises the list's own exception.
    /// </summary>
    public static T ListGet<T>(IList<T> list, int idx) => list[idx];
}
