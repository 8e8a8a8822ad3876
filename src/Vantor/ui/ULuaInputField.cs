namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of an input field.</summary>
public class ULuaInputField : ULuaUIBase
{
}
