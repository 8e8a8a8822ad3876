using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI;

/// <summary>
/// The interface's scroll view: the toolkit's scroll rect that reports every content move to one observer (a
/// recycling list refreshes from it), hands drag movement along its one axis to a script, can pass drags on to
/// an enclosing view so that a list inside a list scrolls both, and shows its scrollbars only while the content
/// moves. <see cref="isPlay"/> marks a glide of the scroll view widget.
/// </summary>
public class UScrollRect : ScrollRect
{
    /// <summary>A glide of the scroll view widget runs; a pointer press ends it.</summary>
    public bool isPlay;

    /// <summary>The script's drag callback: the pointer's delta along the view's single axis.</summary>
    public Action<float>? onDrag;

    /// <summary>The enclosing view that receives passed-on drags; found at wake or enable while empty.</summary>
    public ScrollRect? ScrollRectParent;

    /// <summary>Drags go to <see cref="ScrollRectParent"/> first.</summary>
    public bool IsPenetrate;

    /// <summary>The content position observer: the vertical anchored position and whether a refresh is forced.</summary>
    public Action<float, bool>? UpdateContent;

    static readonly Color kShown = new(1, 1, 1, 1);
    static readonly Color kHidden = new(1, 1, 1, 0);

    bool Passes => IsPenetrate && EngineObject.IsAlive(ScrollRectParent);

    protected override void OnWake()
    {
        FindParent();
        base.OnWake();
    }

    protected override void OnEnable()
    {
        FindParent();
        base.OnEnable();
    }

    void FindParent()
    {
        if (EngineObject.IsAlive(ScrollRectParent) || !IsPenetrate || SceneObject.Parent == null)
            return;
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { IsDestroyed: false } s)
            {
                ScrollRectParent = s;
                return;
            }
    }

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        isPlay = false;
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        if (Passes)
            ScrollRectParent!.OnBeginDrag(e);
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (Passes)
            ScrollRectParent!.OnEndDrag(e);
        base.OnEndDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (Passes)
            ScrollRectParent!.OnDrag(e);
        if (Content is { IsDestroyed: false } content)
            Report(content.AnchoredPosition.Y);
        ChangeNormalColor(kShown);
        if (Vertical && !Horizontal)
            UResCallback.Call(onDrag, e.Delta.Y, "scroll drag");
        else if (Horizontal && !Vertical)
            UResCallback.Call(onDrag, e.Delta.X, "scroll drag");
        base.OnDrag(e);
    }

    protected override void SetContentAnchoredPosition(System.Numerics.Vector2 position)
    {
        base.SetContentAnchoredPosition(position);
        if (Content is { IsDestroyed: false } content)
            Report(content.AnchoredPosition.Y);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // every frame without a toolkit velocity hides them, a glide's included (it moves the content itself)
        if (Velocity.LengthSquared() < 1e-10f)
            ChangeNormalColor(kHidden);
    }

    /// <summary>Replaces the normal colour of the vertical, then the horizontal scrollbar (where present).</summary>
    public void ChangeNormalColor(Color normalColor)
    {
        if (VerticalScrollbar is { IsDestroyed: false } v && v.Colors.NormalColor != normalColor)
            v.Colors = v.Colors with { NormalColor = normalColor };
        if (HorizontalScrollbar is { IsDestroyed: false } h && h.Colors.NormalColor != normalColor)
            h.Colors = h.Colors with { NormalColor = normalColor };
    }

    /// <summary>Tells the content observer of vertical position <paramref name="y"/> (not forced); what it throws is logged.</summary>
    internal void Report(float y)
    {
        var observer = UpdateContent;
        if (observer == null)
            return;
        try
        {
            observer(y, false);
        }
        catch (Exception ex)
        {
            ULogger.Error("scroll content observer failed: {0}", ex);
        }
    }

    /// <summary>The configured pass-through (the enclosing view mapped into the copy); callbacks and the glide flag start empty.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UScrollRect)source;
        IsPenetrate = s.IsPenetrate;
        ScrollRectParent = map.Map(s.ScrollRectParent);
    }
}
