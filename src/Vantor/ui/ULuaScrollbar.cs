namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a scrollbar.</summary>
public class ULuaScrollbar : ULuaUIBase
{
}
