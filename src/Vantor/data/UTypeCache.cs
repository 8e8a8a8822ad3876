namespace Vantor.Data;

/// <summary>
/// Finds a class by its full name ("Namespace.Outer+Inner", letter case ignored) and remembers the answer.
/// Only registered classes can be found: files name the classes they want built, and a downloaded file
/// must not be able to construct an arbitrary class of the process. Readers of named records (the
/// serialiser, interface layouts, animation records, data tables) register their classes here.
/// </summary>
public static class UTypeCache
{
    // Answers by the name exactly as asked, misses included, so a failed lookup is not repeated.
    static readonly Dictionary<string, Type?> mTypePool = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> mKnown = new(StringComparer.OrdinalIgnoreCase);
    static readonly object mLock = new();
    static int mSearches;

    static UTypeCache()
    {
        // The framework's own record classes that its data files name.
        Register(typeof(USceneData));
        Register(typeof(USceneData.UCameraData));
        Register(typeof(USceneData.UCameraData.UBloomEffect));
        Register(typeof(USceneData.UCameraData.UColorCorrectionEffect));
        Register(typeof(USceneData.UEnvironmentData));
        Register(typeof(USceneData.ULightmapData));
        Register(typeof(USceneData.UHeightmapData));
        Vantor.UI.UILayoutTypes.RegisterAll();
    }

    /// <summary>Makes a class findable by its full name. Registering it again does nothing.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Register(type.FullName ?? throw new ArgumentException("A type without a full name cannot be registered: " + type), type);
    }

    public static void Register<T>() => Register(typeof(T));

    /// <summary>
    /// Makes a class findable under another full name as well, for stored files that name it differently from
    /// its class (a name may stand for one class only; the first registration stays).
    /// </summary>
    public static void Register(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        lock (mLock)
        {
            if (mKnown.TryGetValue(name, out var known))
            {
                if (known != type)
                    ULogger.Warn("UTypeCache: {0} is already registered as {1}; the first one stays.", name, known.AssemblyQualifiedName);
                return;
            }
            mKnown.Add(name, type);
            // A miss remembered before the class was registered would hide it for good.
            foreach (var key in mTypePool.Where(p => p.Value == null && string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase))
                         .Select(p => p.Key).ToList())
                mTypePool.Remove(key);
        }
    }

    public static void Register(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var t in types)
            Register(t);
    }

    public static bool IsRegistered(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (mLock)
            return type.FullName != null && mKnown.TryGetValue(type.FullName, out var known) && known == type;
    }

    /// <summary>The registered class of this full name (case ignored), or null; both answers are remembered.</summary>
    public static Type? GetType(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (mLock)
        {
            if (mTypePool.TryGetValue(type, out var cached))
                return cached;
            mSearches++;
            mKnown.TryGetValue(type, out var found);
            mTypePool[type] = found;
            return found;
        }
    }

    /// <summary>Forgets the remembered answers; the registered classes stay.</summary>
    public static void Clear()
    {
        lock (mLock)
            mTypePool.Clear();
    }

    /// <summary>How many lookups missed the remembered answers so far.</summary>
    internal static int SearchCount
    {
        get
        {
            lock (mLock)
                return mSearches;
        }
    }
}
