namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a raw image.</summary>
public class ULuaRawImage : ULuaUIBase
{
}
