namespace Vantor.UI;

/// <summary>
/// The member values of one component or nested record: member name → a whole number, a fraction, a text, a byte,
/// a boolean, a nested <see cref="UIClassConfig"/> or an array of values (<c>object?[]</c>). A reference to
/// another object of the panel holds its identifier; an asset member its path ("" and "none": no asset).
/// </summary>
public class UIClassConfig
{
    public Dictionary<string, object?> MemberDic = new();
}
