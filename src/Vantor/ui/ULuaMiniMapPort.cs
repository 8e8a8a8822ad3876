namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of the minimap.</summary>
public class ULuaMiniMapPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.MiniMap;
}
