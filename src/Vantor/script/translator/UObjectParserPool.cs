/*
 * Maps Lua states to their parsers through weak references, so the map itself keeps no parser
 * alive. Add registers a state; Find answers from a one-entry cache, then the map, then the entry
 * of the state's main state, and stores an answer found that way under the thread's own pointer.
 * One parser can therefore sit under several keys, and Remove drops them together.
 */
namespace Vantor.Scripting;

/// <summary>Finds the translator of a Lua state, or of its main state for a thread. Main thread only.</summary>
public class UObjectParserPool
{
    static readonly UObjectParserPool mInstance = new();

    public static UObjectParserPool Instance => mInstance;

    readonly Dictionary<IntPtr, WeakReference<UObjectParser>> mParsers = new();
    /// <summary>
    /// The state Find resolved last, paired with mLastParser, which is a strong reference; the two
    /// change together.
    /// </summary>
    IntPtr mLastState = IntPtr.Zero;
    UObjectParser? mLastParser;

    internal int Count => mParsers.Count;

    internal bool Contains(IntPtr L) => mParsers.ContainsKey(L);

    /// <summary>
    /// Throws if L already has an entry, including one that Find stored for a thread.
    /// </summary>
    public void Add(IntPtr L, UObjectParser parser) => mParsers.Add(L, new WeakReference<UObjectParser>(parser));

    public UObjectParser? Find(IntPtr L)
    {
        if (L == mLastState)
            return mLastParser;
        if (mParsers.TryGetValue(L, out var weak))
        {
            mLastState = L;
            weak.TryGetTarget(out mLastParser);
            return mLastParser;
        }
        IntPtr main = Utils.GetMainState(L);
        if (main == IntPtr.Zero || !mParsers.TryGetValue(main, out var mainWeak))
            return null;
        mainWeak.TryGetTarget(out var parser);
        mLastState = L;
        mLastParser = parser;
        if (parser != null)
            mParsers[L] = new WeakReference<UObjectParser>(parser);
        return parser;
    }

    public void Remove(IntPtr L)
    {
        if (!mParsers.TryGetValue(L, out var weak))
            return;
        if (mLastState == L)
        {
            mLastState = IntPtr.Zero;
            mLastParser = null;
        }
        weak.TryGetTarget(out var target);
        var keys = new List<IntPtr>();
        foreach (var kv in mParsers)
        {
            // A collected parser yields null, so when target is null too, other collected entries
            // match and go with it.
            kv.Value.TryGetTarget(out var t);
            if (ReferenceEquals(t, target))
                keys.Add(kv.Key);
        }
        foreach (var k in keys)
            mParsers.Remove(k);
        // a thread of this state may still be the cached answer
        if (mLastParser != null && ReferenceEquals(mLastParser, target))
        {
            mLastState = IntPtr.Zero;
            mLastParser = null;
        }
    }
}
