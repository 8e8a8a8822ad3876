namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a toggle.</summary>
public class ULuaToggle : ULuaUIBase
{
}
