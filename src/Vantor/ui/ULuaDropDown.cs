namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a drop-down.</summary>
public class ULuaDropDown : ULuaUIBase
{
}
