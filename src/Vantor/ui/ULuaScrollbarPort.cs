namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a scrollbar.</summary>
public class ULuaScrollbarPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.Scrollbar;
}
