namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a drop-down.</summary>
public class ULuaDropDownPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.Dropdown;
}
