namespace Vantor.UI;

/// <summary>The result of one markup parse: the text with its tags removed and how many characters went.</summary>
public sealed class RichTextInfo
{
    public string value = "";
    public int otherLength;
}
