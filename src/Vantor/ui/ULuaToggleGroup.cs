namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a toggle group.</summary>
public class ULuaToggleGroup : ULuaUIBase
{
}
