namespace Vantor.UI;

/// <summary>A counted reference to a resource shared between panels.</summary>
public class ResQuote
{
    /// <summary>The loaded resource; null when the load failed.</summary>
    public IResource? res;

    /// <summary>Number of users.</summary>
    public int index;

    /// <summary>The key the resource is shared under.</summary>
    public string path = string.Empty;

    // callbacks that gave their reference back before it was counted
    internal int mDeclined;
}
