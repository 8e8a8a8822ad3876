namespace Vantor.Data;

/// <summary>
/// The table classes the bulk preload reads, in registration order. Classes are registered explicitly
/// rather than found by scanning loaded assemblies.
/// </summary>
public static class UTableRegistry
{
    static readonly object mLock = new();
    static readonly List<Type> mTypes = new() { typeof(UCameraAnimData) };

    /// <summary>Adds a row class; a class already registered keeps its place.</summary>
    public static void Register<T>() where T : UGameData => Register(typeof(T));

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(UGameData).IsAssignableFrom(type))
            throw new ArgumentException(type.FullName + " is not a game-data row class", nameof(type));
        lock (mLock)
        {
            if (!mTypes.Contains(type))
                mTypes.Add(type);
        }
    }

    public static void Unregister(Type type)
    {
        lock (mLock)
            mTypes.Remove(type);
    }

    /// <summary>A snapshot of the registered classes in order.</summary>
    public static Type[] Types
    {
        get
        {
            lock (mLock)
                return mTypes.ToArray();
        }
    }
}
