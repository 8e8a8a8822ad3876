/*
 * Passes script calls on to the joystick widget behind behbase. The event and drag calls go
 * through Open, which refuses with one warning once the facade is closed or the widget is lost.
 * The joystick property shares the same cached field but ignores IsClose and logs nothing, so it
 * can still return a live widget after closing.
 */
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of the on-screen joystick.</summary>
public class ULuaJoystickPort : ULuaUIBasePort
{
    const string kName = "ULuaJoystickPort";

    /// <summary>The widget, resolved on first use.</summary>
    public ULuaJoystick? _joystick;

    public ULuaJoystick? joystick
    {
        get
        {
            // Casts again only when the cache is empty or destroyed; while a cached widget lives,
            // assigning another to behbase has no effect here or in Forward.
            if (!EngineObject.IsAlive(_joystick) && Alive)
                _joystick = behbase as ULuaJoystick;
            return EngineObject.IsAlive(_joystick) ? _joystick : null;
        }
    }

    ULuaJoystick? Open(string operation) => Forward(ref _joystick, kName, operation);

    public void AddOnMoveEvent(Action<Vector3>? callback) => Open(nameof(AddOnMoveEvent))?.AddOnMoveEvent(callback);

    public void AddOnStartEvent(Action? callback) => Open(nameof(AddOnStartEvent))?.AddOnStartEvent(callback);

    public void AddOnStopEvent(Action? callback) => Open(nameof(AddOnStopEvent))?.AddOnStopEvent(callback);

    public void RemoveOnMove(int index) => Open(nameof(RemoveOnMove))?.RemoveOnMove(index);

    public void RemoveAllOnMove() => Open(nameof(RemoveAllOnMove))?.RemoveAllOnMove();

    public void RemoveOnStart(int index) => Open(nameof(RemoveOnStart))?.RemoveOnStart(index);

    public void RemoveAllOnStart() => Open(nameof(RemoveAllOnStart))?.RemoveAllOnStart();

    public void RemoveOnStop(int index) => Open(nameof(RemoveOnStop))?.RemoveOnStop(index);

    public void RemoveAllOnStop() => Open(nameof(RemoveAllOnStop))?.RemoveAllOnStop();

    public void OnDragOut() => Open(nameof(OnDragOut))?.OnDragOut();

    /// <summary>The knob's move slot, read without the closed test.</summary>
    public Action<Vector3>? OnMoveAction => joystick?.OnMoveAction;

    public override UIType GetUIType() => UIType.JoyStick;
}
