using System.Collections;

namespace Vantor.Native;

/// <summary>
/// The named parameters of one SDK call, in the order they were added (the order is what the JSON shows).
/// Values: text, int, long, bool, double, a nested <see cref="HubKitParams"/> or a list of texts.
/// </summary>
public sealed class HubKitParams : IEnumerable<KeyValuePair<string, object?>>
{
    readonly List<KeyValuePair<string, object?>> mItems = new();

    public int Count => mItems.Count;

    public object? this[string key]
    {
        get
        {
            int i = IndexOf(key);
            return i >= 0 ? mItems[i].Value : null;
        }
        set
        {
            int i = IndexOf(key);
            if (i >= 0)
                mItems[i] = new KeyValuePair<string, object?>(key, value);
            else
                mItems.Add(new KeyValuePair<string, object?>(key, value));
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>Adds a parameter; false (and nothing changes) when the name is already there.</summary>
    public bool TryAdd(string key, object? value)
    {
        if (IndexOf(key) >= 0)
            return false;
        mItems.Add(new KeyValuePair<string, object?>(key, value));
        return true;
    }

    /// <summary>Collection-initialiser form; a repeated name replaces the value.</summary>
    public void Add(string key, object? value) => this[key] = value;

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => mItems.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int IndexOf(string key)
    {
        for (int i = 0; i < mItems.Count; i++)
            if (string.Equals(mItems[i].Key, key, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
