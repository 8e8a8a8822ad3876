namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a scroll list.</summary>
public class ULuaScrollList : ULuaUIBase
{
}
