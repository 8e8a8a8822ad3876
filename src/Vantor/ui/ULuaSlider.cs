namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a slider.</summary>
public class ULuaSlider : ULuaUIBase
{
}
