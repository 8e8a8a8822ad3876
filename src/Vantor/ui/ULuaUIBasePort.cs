namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a graphic widget (an image or a text).</summary>
public class ULuaUIBasePort : ULuaBehaviourBasePort
{
    public override UIType GetUIType() => UIType.Image;
}
