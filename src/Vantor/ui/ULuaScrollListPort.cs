namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a scroll list.</summary>
public class ULuaScrollListPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.ScrollList;
}
