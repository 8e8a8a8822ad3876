namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a toggle.</summary>
public class ULuaTogglePort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.Toggle;
}
