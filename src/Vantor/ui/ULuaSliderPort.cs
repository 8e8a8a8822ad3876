namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a slider.</summary>
public class ULuaSliderPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.Slider;
}
