using System.Runtime.CompilerServices;

namespace Vantor.Scripting;

/// <summary>Compares keys by identity, never by the object's own equality.</summary>
public sealed class UReferenceEqualsComparer : IEqualityComparer<object>
{
    public static readonly UReferenceEqualsComparer Instance = new();

    public new bool Equals(object? x, object? y) => ReferenceEquals(x, y);

    public int GetHashCode(object obj) => RuntimeHelpers.GetHashCode(obj);
}
