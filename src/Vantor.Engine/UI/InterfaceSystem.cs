using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// The host's interface services: the pointer hit test, the events of the mouse pointer (sent right after the
/// input poll), the selection, the keyboard's submit, and the layout rebuilds run before drawing.
/// Rules of the one pointer (the mouse's left button), each frame in this order:
/// <list type="bullet">
/// <item>enter and exit: as the hovered object changes, exit goes up from the old one and enter up from the new
/// one, each to (not including) their common ancestor;</item>
/// <item>press: the selection moves to the nearest select handler at or above the hit (or is cleared), the down
/// event goes to the nearest down handler (the object that takes the press; failing one, the nearest click
/// handler), and the nearest drag handler is told of a potential drag;</item>
/// <item>drag: once the held pointer is more than <see cref="kDragThreshold"/> pixels from its press (at once
/// when a potential-drag handler turned the threshold off), begin drag, then a drag event in every frame it
/// moves. When the drag goes to another object than the one that took the press, that object is told up at
/// once and the release will not click;</item>
/// <item>release: up to the nearest up handler of the press, a click when the nearest click handler under the
/// pointer is the one under the press, then end drag;</item>
/// <item>the wheel: scroll to the nearest scroll handler under the pointer; Enter: submit to the selected
/// object; then update-selected to it.</item>
/// </list>
/// Every event reaches each usable handling component of its object; a throwing handler is logged and the rest
/// still run; an object destroyed (or queued for destruction) gets nothing more.
/// </summary>
public sealed class InterfaceSystem
{
    /// <summary>Pixels the held pointer must move beyond its press before a drag begins.</summary>
    public const float kDragThreshold = 5f;

    const MouseButton kButton = MouseButton.Left;

    readonly World mWorld;
    readonly PointerEventData mEvent = new();
    readonly BaseEventData mBaseEvent = new();
    readonly UIPassBuffers mRaycastBuffers = new();
    SceneObject? mHovered;
    SceneObject? mSelected;
    SceneObject? mUpTarget;
    SceneObject? mClickTarget;
    bool mPressed;
    bool mSelecting;

    internal InterfaceSystem(World world, IRenderBackend backend)
    {
        mWorld = world;
        Drawer = new InterfaceDrawer(backend);
        Layout = new LayoutRebuilder();
    }

    internal InterfaceDrawer Drawer { get; }

    /// <summary>The layout rebuilds waiting for the next frame's drawing.</summary>
    public LayoutRebuilder Layout { get; }

    /// <summary>The object the last press selected (null: none).</summary>
    public SceneObject? SelectedObject => Alive(mSelected);

    /// <summary>The object whose graphic the mouse pointer is over, as of this frame's input (null: none).</summary>
    public SceneObject? HoveredObject => Alive(mHovered);

    /// <summary>The pointer's event data (as of this frame's input); controls read the press and drag state from it.</summary>
    public PointerEventData Pointer => mEvent;

    /// <summary>The topmost raycast target under a screen point (pixels, top left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(screen, out _);

    /// <summary>As <see cref="Raycast(Vector2)"/>, also giving the hit canvas's event camera (null for an overlay canvas).</summary>
    public Graphic? Raycast(Vector2 screen, out Camera? eventCamera) =>
        InterfacePass.Raycast(InterfacePass.Collect(mWorld, notifySizes: false, mRaycastBuffers), screen, out eventCamera);

    /// <summary>Resolves every canvas now: pending layouts rebuild, size-changed hooks run and every dirty graphic rebuilds its mesh.</summary>
    public void ForceUpdateCanvases()
    {
        foreach (var batch in ResolveForDrawing(mRaycastBuffers))
            foreach (var item in batch.Items)
            {
                try
                {
                    item.Graphic.GetMesh(item.Size, item.Pivot);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("rebuilding " + item.Graphic, e);
                }
            }
    }

    /// <summary>
    /// The canvases resolved for drawing: pending layouts rebuild first; when the size-changed hooks of the
    /// resolve asked for more, those rebuild and the canvases are resolved once more.
    /// </summary>
    internal List<UIBatch> ResolveForDrawing(UIPassBuffers buffers)
    {
        Layout.RunPending();
        var batches = InterfacePass.Collect(mWorld, notifySizes: true, buffers);
        if (!Layout.HasPending)
            return batches;
        Layout.RunPending();
        return InterfacePass.Collect(mWorld, notifySizes: true, buffers);
    }

    /// <summary>Draws <paramref name="camera"/> now, into its target texture when it has one.</summary>
    internal void RenderCamera(Camera camera, Shader? replacement, string? tag) =>
        FramePainter.RenderOnce(mWorld, Drawer.Backend, Drawer, camera, replacement, tag);

    /// <summary>The mouse pointer is over an interface element, as of this frame's input.</summary>
    public bool IsPointerOverElement() => HoveredObject != null;

    /// <summary>
    /// The pointer of that id is over an interface element: <see cref="PointerEventData.kMousePointerId"/> for the
    /// mouse, otherwise the finger of that id touching this frame (false when it does not touch).
    /// </summary>
    public bool IsPointerOverElement(int pointerId)
    {
        if (pointerId == PointerEventData.kMousePointerId)
            return IsPointerOverElement();
        return mWorld.Host.InputState.FindTouch(pointerId) is { } t && Raycast(t.Position) != null;
    }

    /// <summary>Selects an object (null: none): the old one's deselect handlers, then the new one's select handlers.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (mSelecting)
        {
            EngineLog.Warning("selection changed while a selection change is told; " + (obj?.Name ?? "none") + " ignored");
            return;
        }
        var old = SelectedObject;
        if (obj == old && obj == mSelected)
            return;
        mSelecting = true;
        try
        {
            mSelected = obj;
            if (old != null)
            {
                mBaseEvent.SelectedObject = obj;
                InterfaceEvents.Execute(old, mBaseEvent, InterfaceEvents.Deselect);
            }
            if (obj != null)
            {
                mBaseEvent.SelectedObject = obj;
                InterfaceEvents.Execute(obj, mBaseEvent, InterfaceEvents.Select);
            }
        }
        finally
        {
            mSelecting = false;
        }
    }

    internal void ProcessPointer(InputState input)
    {
        var pos = input.MousePosition;
        mEvent.Reset();
        mEvent.Position = pos;
        mEvent.Delta = input.MouseDelta;
        mEvent.ScrollDelta = Vector2.Zero;
        mEvent.SelectedObject = SelectedObject;
        if (input.PointerKnown && (mWorld.Canvases.Count > 0 || mHovered != null))
        {
            var hit = Raycast(pos, out var cam);
            Hover(hit?.SceneObject, cam);
        }
        var current = HoveredObject;
        mEvent.CurrentObject = current;

        if (input.WasPressed(kButton))
            Press(pos, current);
        if (mPressed)
            Drag(pos);
        if (mPressed && input.WasReleased(kButton))
            Release(pos, current);

        if (input.WheelDelta != 0 && float.IsFinite(input.WheelDelta) && current != null)
        {
            mEvent.ScrollDelta = new Vector2(0, input.WheelDelta);
            InterfaceEvents.ExecuteHierarchy(current, mEvent, InterfaceEvents.Scroll);
            mEvent.ScrollDelta = Vector2.Zero;
        }

        if (SelectedObject is { } selected)
        {
            mBaseEvent.SelectedObject = selected;
            mBaseEvent.Reset();
            if (input.GetKeyDown(KeyCode.Enter))
                InterfaceEvents.Execute(selected, mBaseEvent, InterfaceEvents.Submit);
            if (SelectedObject is { } still)
            {
                mBaseEvent.Reset();
                InterfaceEvents.Execute(still, mBaseEvent, InterfaceEvents.UpdateSelected);
            }
        }
    }

    void Hover(SceneObject? hit, Camera? camera)
    {
        mEvent.EnterEventCamera = hit != null ? camera : null;
        if (hit == mHovered && (hit == null || mHoverChain.Count > 0 && mHoverChain[0] == hit))
            return;
        mNewChain.Clear();
        for (var o = hit; o != null; o = o.Parent)
            mNewChain.Add(o);
        mHovered = hit;
        mEvent.CurrentObject = hit;
        // the chains are ancestor lists, so "not in the other chain" is "below the common ancestor"
        foreach (var o in mHoverChain)
            if (!mNewChain.Contains(o))
                InterfaceEvents.Execute(o, mEvent, InterfaceEvents.PointerExit);
        foreach (var o in mNewChain)
            if (!mHoverChain.Contains(o))
                InterfaceEvents.Execute(o, mEvent, InterfaceEvents.PointerEnter);
        (mHoverChain, mNewChain) = (mNewChain, mHoverChain);
        mNewChain.Clear();
    }

    List<SceneObject> mHoverChain = [];
    List<SceneObject> mNewChain = [];

    void Press(Vector2 pos, SceneObject? hit)
    {
        mPressed = true;
        mEvent.Button = kButton;
        mEvent.PressPosition = pos;
        mEvent.PressedObject = hit;
        mEvent.PressEventCamera = mEvent.EnterEventCamera;
        mEvent.Delta = Vector2.Zero;
        mEvent.IsDragging = false;
        mEvent.EligibleForClick = true;
        mEvent.UseDragThreshold = true;

        SetSelectedObject(InterfaceEvents.GetEventHandler<ISelectHandler>(hit));
        mEvent.SelectedObject = SelectedObject;
        mUpTarget = InterfaceEvents.GetEventHandler<IPointerUpHandler>(hit);
        mClickTarget = InterfaceEvents.GetEventHandler<IPointerClickHandler>(hit);
        var down = InterfaceEvents.ExecuteHierarchy(hit, mEvent, InterfaceEvents.PointerDown);
        mEvent.PointerPress = down ?? mClickTarget;
        var drag = InterfaceEvents.GetEventHandler<IDragHandler>(hit);
        mEvent.PointerDrag = drag;
        if (drag != null)
            InterfaceEvents.Execute(drag, mEvent, InterfaceEvents.InitializePotentialDrag);
    }

    void Drag(Vector2 pos)
    {
        var drag = Alive(mEvent.PointerDrag);
        if (drag == null)
        {
            mEvent.PointerDrag = null;
            return;
        }
        bool moving = mEvent.Delta != Vector2.Zero;
        if (!mEvent.IsDragging && moving
            && (!mEvent.UseDragThreshold || Vector2.Distance(pos, mEvent.PressPosition) > kDragThreshold))
        {
            InterfaceEvents.Execute(drag, mEvent, InterfaceEvents.BeginDrag);
            mEvent.IsDragging = true;
            var press = Alive(mEvent.PointerPress);
            if (press != null && press != drag)
            {
                // the drag belongs to something else (a list under a button): the button lets go now
                if (Alive(mUpTarget) is { } up)
                    InterfaceEvents.Execute(up, mEvent, InterfaceEvents.PointerUp);
                mUpTarget = null;
                mEvent.EligibleForClick = false;
                mEvent.PointerPress = null;
            }
        }
        if (mEvent.IsDragging && moving && Alive(mEvent.PointerDrag) is { } still)
            InterfaceEvents.Execute(still, mEvent, InterfaceEvents.Drag);
    }

    void Release(Vector2 pos, SceneObject? hit)
    {
        mPressed = false;
        mEvent.Position = pos;
        if (Alive(mUpTarget) is { } up)
            InterfaceEvents.Execute(up, mEvent, InterfaceEvents.PointerUp);
        if (mEvent.EligibleForClick && Alive(mClickTarget) is { } click
                                    && InterfaceEvents.GetEventHandler<IPointerClickHandler>(hit) == click)
            InterfaceEvents.Execute(click, mEvent, InterfaceEvents.PointerClick);
        if (mEvent.IsDragging && Alive(mEvent.PointerDrag) is { } drag)
            InterfaceEvents.Execute(drag, mEvent, InterfaceEvents.EndDrag);
        mUpTarget = null;
        mClickTarget = null;
        mEvent.PointerDrag = null;
        mEvent.PointerPress = null;
        mEvent.IsDragging = false;
        mEvent.EligibleForClick = false;
        mEvent.PressedObject = null;
    }

    static SceneObject? Alive(SceneObject? o) => o != null && !InterfaceEvents.IsGone(o) ? o : null;
}
