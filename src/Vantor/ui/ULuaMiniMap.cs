namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of the minimap.</summary>
public class ULuaMiniMap : ULuaUIBase
{
}
