namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a rich text.</summary>
public class ULuaRichText : ULuaUIBase
{
}
