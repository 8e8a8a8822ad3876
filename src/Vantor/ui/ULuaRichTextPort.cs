namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a rich text.</summary>
public class ULuaRichTextPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.InlineText;
}
