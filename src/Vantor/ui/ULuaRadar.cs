namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of the radar.</summary>
public class ULuaRadar : ULuaBehaviourBase
{
}
