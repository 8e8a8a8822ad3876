namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a scroll view.</summary>
public class ULuaScrollRectPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.ScrollRect;
}
