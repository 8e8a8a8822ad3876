namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a button.</summary>
public class ULuaButton : ULuaUIBase
{
}
