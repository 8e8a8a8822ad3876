namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a toggle group.</summary>
public class ULuaToggleGroupPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.ToggleGroup;
}
