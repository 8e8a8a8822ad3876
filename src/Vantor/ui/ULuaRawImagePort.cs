namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a raw image.</summary>
public class ULuaRawImagePort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.RawImage;
}
