using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// The host's interface services: the pointer hit test and the events of the mouse pointer, sent right after
/// the input poll. Each event goes to every usable component handling it on the nearest object at or above the
/// hit one that has such a component. Per frame: enter and exit as the pointer crosses objects; with the left
/// button: select and down at the press, drag while the held pointer moves beyond <see cref="DragThreshold"/>,
/// then up, click (press and release over the same click handler) and end of drag at the release; and
/// update-selected to the selected object every frame.
/// </summary>
public sealed class InterfaceSystem
{
    const MouseButton kButton = MouseButton.Left;

    readonly World mWorld;
    readonly PointerEventData mEvent = new();
    readonly BaseEventData mBaseEvent = new();
    SceneObject? mHovered;
    SceneObject? mSelected;
    SceneObject? mUpTarget;
    SceneObject? mClickTarget;
    SceneObject? mDragTarget;
    bool mPressed;

    internal InterfaceSystem(World world, IRenderBackend backend)
    {
        mWorld = world;
        Drawer = new InterfaceDrawer(backend);
    }

    internal InterfaceDrawer Drawer { get; }

    /// <summary>Pixels the held pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5;

    /// <summary>The object the last press selected (null: none).</summary>
    public SceneObject? SelectedObject => mSelected.IsAlive() ? mSelected : null;

    /// <summary>The object whose graphic the mouse pointer is over, as of this frame's input (null: none).</summary>
    public SceneObject? HoveredObject => mHovered.IsAlive() ? mHovered : null;

    /// <summary>The topmost raycast target under a screen point (pixels, top left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screen) =>
        InterfacePass.Raycast(InterfacePass.Collect(mWorld, notifySizes: false, mRaycastBuffers), screen);

    readonly UIPassBuffers mRaycastBuffers = new();

    /// <summary>Resolves every canvas now: size-changed hooks run and every dirty graphic rebuilds its mesh.</summary>
    public void ForceUpdateCanvases()
    {
        foreach (var batch in InterfacePass.Collect(mWorld, notifySizes: true, mRaycastBuffers))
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

    /// <summary>Draws <paramref name="camera"/> now, into its target texture when it has one.</summary>
    internal void RenderCamera(Camera camera) => FramePainter.RenderOnce(mWorld, Drawer.Backend, Drawer, camera);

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

    /// <summary>Selects an object (null: none), telling its select handlers.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (obj == SelectedObject)
            return;
        mSelected = obj;
        if (obj == null)
            return;
        mBaseEvent.SelectedObject = obj;
        SendAll<ISelectHandler>(obj, h => h.OnSelect(mBaseEvent));
    }

    internal void ProcessPointer(InputState input)
    {
        var pos = input.MousePosition;
        mEvent.Position = pos;
        mEvent.Delta = input.MouseDelta;
        mEvent.SelectedObject = SelectedObject;
        if (input.PointerKnown && (mWorld.Canvases.Count > 0 || mHovered != null))
            Hover(Raycast(pos)?.SceneObject);
        var hit = HoveredObject;
        mEvent.CurrentObject = hit;

        if (input.WasPressed(kButton))
            Press(pos, hit);
        if (mPressed)
            Drag(pos);
        if (mPressed && input.WasReleased(kButton))
            Release(hit);

        if (SelectedObject is { } selected)
        {
            mBaseEvent.SelectedObject = selected;
            SendAll<IUpdateSelectedHandler>(selected, h => h.OnUpdateSelected(mBaseEvent));
        }
    }

    void Hover(SceneObject? hit)
    {
        var old = mHovered;
        if (hit == old)
            return;
        var common = CommonAncestor(old, hit);
        for (var o = old; o != null && o != common; o = o.Parent)
            SendAll<IPointerExitHandler>(o, h => h.OnPointerExit(mEvent));
        mHovered = hit;
        mEvent.CurrentObject = hit;
        for (var o = hit; o != null && o != common; o = o.Parent)
            SendAll<IPointerEnterHandler>(o, h => h.OnPointerEnter(mEvent));
    }

    void Press(Vector2 pos, SceneObject? hit)
    {
        mPressed = true;
        mEvent.Button = kButton;
        mEvent.PressPosition = pos;
        mEvent.PressedObject = hit;
        mEvent.Dragging = false;
        SetSelectedObject(Target<ISelectHandler>(hit));
        mEvent.SelectedObject = SelectedObject;
        if (Target<IPointerDownHandler>(hit) is { } down)
            SendAll<IPointerDownHandler>(down, h => h.OnPointerDown(mEvent));
        mUpTarget = Target<IPointerUpHandler>(hit);
        mClickTarget = Target<IPointerClickHandler>(hit);
        mDragTarget = Target<IDragHandler>(hit);
    }

    void Drag(Vector2 pos)
    {
        if (mDragTarget == null)
            return;
        if (!mEvent.Dragging && Vector2.Distance(pos, mEvent.PressPosition) >= DragThreshold)
            mEvent.Dragging = true;
        if (mEvent.Dragging && mEvent.Delta != Vector2.Zero)
            SendAll<IDragHandler>(mDragTarget, h => h.OnDrag(mEvent));
    }

    void Release(SceneObject? hit)
    {
        mPressed = false;
        if (mUpTarget != null)
            SendAll<IPointerUpHandler>(mUpTarget, h => h.OnPointerUp(mEvent));
        if (mClickTarget != null && Target<IPointerClickHandler>(hit) == mClickTarget)
            SendAll<IPointerClickHandler>(mClickTarget, h => h.OnPointerClick(mEvent));
        if (mEvent.Dragging && mDragTarget != null)
            SendAll<IEndDragHandler>(mDragTarget, h => h.OnEndDrag(mEvent));
        mUpTarget = null;
        mClickTarget = null;
        mDragTarget = null;
        mEvent.Dragging = false;
        mEvent.PressedObject = null;
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y)
                    return x;
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="obj"/> with a usable component of the kind.</summary>
    static SceneObject? Target<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && Usable(c))
                    return o;
        return null;
    }

    static bool Usable(Component c) => !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy);

    static void SendAll<T>(SceneObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed)
            return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !Usable(c))
                continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                EngineLog.Exception("interface event of " + c, e);
            }
        }
    }
}
