namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of the joystick.</summary>
public class ULuaJoystickPort : ULuaUIBasePort
{
    public override UIType GetUIType() => UIType.JoyStick;
}
