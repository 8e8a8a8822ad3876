namespace Vantor.Data;

/// <summary>The attributes of one start tag, in document order.</summary>
public interface IAttrList
{
    int Length { get; }

    bool IsEmpty { get; }

    string GetName(int i);

    string GetValue(int i);

    /// <summary>The value of the first attribute with exactly this name, or null.</summary>
    string? GetValue(string name);

    string[] Names { get; }

    string[] Values { get; }
}
