namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a scroll view.</summary>
public class ULuaScrollRect : ULuaUIBase
{
}
