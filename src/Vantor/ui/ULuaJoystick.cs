using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of the on-screen joystick: relays the knob's start, move and stop to one script function
/// each. The relays stay in the knob after the panel closes and then find nothing to call.
/// </summary>
public class ULuaJoystick : ULuaUIBase
{
    UJoystick? _joystick;

    public Action<Vector3>? onMove;

    public Action? onStart;

    public Action? onStop;

    /// <summary>The knob on the widget's own object.</summary>
    public UJoystick? joystick => IsAlive(_joystick) ? _joystick : _joystick = SceneObject.GetComponent<UJoystick>();

    /// <summary>The knob's current move slot.</summary>
    public Action<Vector3>? OnMoveAction => joystick?.onMove;

    UJoystick? Knob(string operation)
    {
        if (joystick is { } j)
            return j;
        ULogger.Error("{0}: {1} has no joystick knob", operation, SceneObject.Name);
        return null;
    }

    public void AddOnMoveEvent(Action<Vector3>? callback)
    {
        if (Knob(nameof(AddOnMoveEvent)) is not { } j)
            return;
        j.onMove ??= OnMove;
        onMove = callback;
    }

    public void AddOnStartEvent(Action? callback)
    {
        if (Knob(nameof(AddOnStartEvent)) is not { } j)
            return;
        j.onStart ??= OnStart;
        onStart = callback;
    }

    public void AddOnStopEvent(Action? callback)
    {
        if (Knob(nameof(AddOnStopEvent)) is not { } j)
            return;
        j.onStop ??= OnStop;
        onStop = callback;
    }

    public void OnMove(Vector3 direction) => UResCallback.Call(onMove, direction, "joystick move");

    public void OnStart() => UResCallback.Call(onStart, "joystick start");

    public void OnStop() => UResCallback.Call(onStop, "joystick stop");

    /// <summary>Ends steering at once; nothing without a knob.</summary>
    public void OnDragOut() => joystick?.OnDragOut();

    /// <summary>Accepted; each slot holds one function, emptied by the matching RemoveAll.</summary>
    public virtual void RemoveOnMove(int index)
    {
    }

    public virtual void RemoveAllOnMove() => onMove = null;

    /// <summary>Accepted, as <see cref="RemoveOnMove"/>.</summary>
    public virtual void RemoveOnStart(int index)
    {
    }

    public virtual void RemoveAllOnStart() => onStart = null;

    /// <summary>Accepted, as <see cref="RemoveOnMove"/>.</summary>
    public virtual void RemoveOnStop(int index)
    {
    }

    public virtual void RemoveAllOnStop() => onStop = null;

    public override void OnClose()
    {
        base.OnClose();
        onMove = null;
        onStart = null;
        onStop = null;
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
