namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a button.</summary>
public class ULuaButtonPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.Button;
}
