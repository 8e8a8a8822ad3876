namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of the joystick.</summary>
public class ULuaJoystick : ULuaUIBase
{
}
