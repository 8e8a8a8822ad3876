namespace Vantor.Engine.Scene;

/// <summary>
/// The originals of a copied tree and their copies, handed to every copy contract: <see cref="Map{T}"/> turns a
/// reference to an object or component inside the copied tree into the copy's, and leaves any other as it is.
/// </summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> mCopies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => mCopies[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies in the copied tree, else the original itself.</summary>
    public T? Map<T>(T? original) where T : class =>
        original != null && mCopies.TryGetValue(original, out var copy) && copy is T t ? t : original;

    /// <summary>Whether <paramref name="original"/> lies in the copied tree.</summary>
    public bool Contains(object? original) => original != null && mCopies.ContainsKey(original);
}
