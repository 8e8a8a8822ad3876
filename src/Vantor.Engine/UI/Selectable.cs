using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>How a control shows its state; the numbers are the ones layout files store.</summary>
public enum SelectableTransition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}

/// <summary>The state a control shows.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>
/// The tints of a colour transition, each multiplied by <see cref="ColorMultiplier"/>, faded over
/// <see cref="FadeDuration"/> seconds. A record: read it, change a part with <c>with</c>, write it back.
/// </summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color DisabledColor,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The sprites of a sprite transition (null: the image's own sprite). A record, read-modify-write like <see cref="ColorBlock"/>.</summary>
public readonly record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? DisabledSprite);

/// <summary>
/// The base of the controls: an interactable switch (also switched off by a canvas group above that is not
/// interactable) and a target graphic (by default the graphic on its own object) that shows the state
/// (normal, highlighted while the pointer is over it, pressed while pressed over it, disabled) by a colour
/// tint or a sprite swap. Pointer enter, exit, down and up drive the state.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    bool mInteractable = true;
    Graphic? mTargetGraphic;
    bool mTargetChosen;
    ColorBlock mColors = ColorBlock.Default;
    SpriteState mSprites;
    SelectableTransition mTransition = SelectableTransition.ColorTint;
    bool mPointerInside;
    bool mPointerDown;
    bool mHasSelection;
    SelectionState? mShown;
    bool mShownInteractable = true;

    public bool Interactable
    {
        get => mInteractable;
        set
        {
            if (mInteractable == value)
                return;
            mInteractable = value;
            if (!value)
                mPointerDown = false;
            Refresh(false);
        }
    }

    /// <summary>The graphic that shows the state; the graphic of this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!mTargetChosen && mTargetGraphic == null)
                mTargetGraphic = GetComponent<Graphic>();
            return mTargetGraphic;
        }
        set
        {
            mTargetChosen = true;
            mTargetGraphic = value;
            Refresh(true);
        }
    }

    /// <summary>The target graphic as an image (sprite swaps need one), or null.</summary>
    public Image? Image => TargetGraphic as Image;

    public SelectableTransition Transition
    {
        get => mTransition;
        set
        {
            if (mTransition == value)
                return;
            ClearTransition();
            mTransition = value;
            Refresh(true);
        }
    }

    public ColorBlock Colors
    {
        get => mColors;
        set
        {
            mColors = value;
            Refresh(true);
        }
    }

    public SpriteState SpriteState
    {
        get => mSprites;
        set
        {
            mSprites = value;
            Refresh(true);
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => mInteractable && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (mPointerDown && mPointerInside)
                return SelectionState.Pressed;
            return mPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => mPointerInside;

    protected bool IsPointerDown => mPointerDown;

    protected bool HasSelection => mHasSelection;

    protected override void OnWake() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        mPointerInside = false;
        mPointerDown = false;
        mHasSelection = false;
        ClearTransition();
        mShown = null;
    }

    // a canvas group switched above it changes the state without telling anyone
    protected override void OnFrame()
    {
        if (IsInteractable() != mShownInteractable)
            Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        mPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        mPointerInside = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        mPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        mPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData e) => mHasSelection = true;

    public virtual void OnDeselect(BaseEventData e) => mHasSelection = false;

    /// <summary>Shows the current state when it changed (or always with <paramref name="force"/>); instant unless the state changed by the pointer.</summary>
    protected void Refresh(bool force)
    {
        if (!IsActiveAndEnabled)
            return;
        var state = CurrentState;
        mShownInteractable = state != SelectionState.Disabled;
        if (!force && mShown == state)
            return;
        bool instant = force || mShown == null;
        mShown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows <paramref name="state"/> on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = TargetGraphic;
        if (g is not { IsDestroyed: false })
            return;
        switch (mTransition)
        {
            case SelectableTransition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => mColors.HighlightedColor,
                    SelectionState.Pressed => mColors.PressedColor,
                    SelectionState.Disabled => mColors.DisabledColor,
                    _ => mColors.NormalColor,
                };
                float k = float.IsFinite(mColors.ColorMultiplier) ? mColors.ColorMultiplier : 1f;
                g.CrossFadeColor(new Color(c.R * k, c.G * k, c.B * k, c.A * k), instant ? 0 : mColors.FadeDuration, true, true);
                break;
            case SelectableTransition.SpriteSwap when g is Image image:
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => mSprites.HighlightedSprite,
                    SelectionState.Pressed => mSprites.PressedSprite,
                    SelectionState.Disabled => mSprites.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    void ClearTransition()
    {
        var g = mTargetGraphic;
        if (g is not { IsDestroyed: false })
            return;
        if (mTransition == SelectableTransition.ColorTint)
            g.CrossFadeColor(Color.White, 0, true, true);
        else if (mTransition == SelectableTransition.SpriteSwap && g is Image image)
            image.OverrideSprite = null;
    }

    /// <summary>Interactable switch, target graphic (mapped into the copy), transition and its colour and sprite sets.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Selectable)source;
        mInteractable = s.mInteractable;
        mTargetGraphic = map.Map(s.mTargetGraphic);
        mTargetChosen = s.mTargetChosen;
        mColors = s.mColors;
        mSprites = s.mSprites;
        mTransition = s.mTransition;
    }
}
