using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// The host's interface services: the pointer hit test and the pointer events (down, up, click with the left
/// button), sent right after the input poll to the nearest handler at or above the hit object.
/// A click needs the press and the release over the same click handler.
/// </summary>
public sealed class InterfaceSystem
{
    readonly World mWorld;
    readonly PointerEventData mEvent = new();
    Component? mPressHandler;
    Component? mClickHandler;
    bool mPressed;

    internal InterfaceSystem(World world) => mWorld = world;

    /// <summary>The topmost raycast target under a screen point (pixels, top left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screen) => InterfacePass.Raycast(InterfacePass.Collect(mWorld), screen);

    internal void ProcessPointer(InputState input)
    {
        const MouseButton kButton = MouseButton.Left;
        var pos = input.MousePosition;
        if (input.WasPressed(kButton))
        {
            var hit = Raycast(pos)?.SceneObject;
            mPressed = true;
            mEvent.Button = kButton;
            mEvent.Position = pos;
            mEvent.PressPosition = pos;
            mEvent.PressedObject = hit;
            mEvent.CurrentObject = hit;
            mPressHandler = Find<IPointerDownHandler>(hit);
            mClickHandler = Find<IPointerClickHandler>(hit);
            if (mPressHandler is IPointerDownHandler down)
                Send(mPressHandler, () => down.OnPointerDown(mEvent));
            mPressHandler = Find<IPointerUpHandler>(hit);
        }
        if (mPressed && input.WasReleased(kButton))
        {
            mPressed = false;
            var hit = Raycast(pos)?.SceneObject;
            mEvent.Position = pos;
            mEvent.CurrentObject = hit;
            if (mPressHandler is IPointerUpHandler up && Usable(mPressHandler))
                Send(mPressHandler, () => up.OnPointerUp(mEvent));
            if (mClickHandler is IPointerClickHandler click && Usable(mClickHandler) && Find<IPointerClickHandler>(hit) == mClickHandler)
                Send(mClickHandler, () => click.OnPointerClick(mEvent));
            mPressHandler = null;
            mClickHandler = null;
            mEvent.PressedObject = null;
        }
    }

    /// <summary>The first usable component of the kind on the object or its parents.</summary>
    static Component? Find<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && Usable(c))
                    return c;
        return null;
    }

    static bool Usable(Component c) => !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy);

    static void Send(Component target, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineLog.Exception("pointer event of " + target, e);
        }
    }
}
