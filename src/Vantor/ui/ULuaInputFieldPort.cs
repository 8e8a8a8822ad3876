namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of an input field.</summary>
public class ULuaInputFieldPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.InputField;
}
