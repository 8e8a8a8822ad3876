using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>How a toggle's check mark appears and goes; the numbers are the ones layout files store.</summary>
public enum ToggleTransition
{
    None = 0,
    Fade = 1,
}

/// <summary>
/// An on/off control: a click (or a submit) flips <see cref="IsOn"/> when it is interactable. The check-mark
/// <see cref="Graphic"/> shows while on. <see cref="OnValueChanged"/> is raised only when the state really
/// changes, for script sets as for clicks. In a <see cref="Group"/> turning one on turns the others off, and
/// the last one on stays on unless the group allows switching off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    const float kFadeDuration = 0.1f;

    bool mIsOn;
    Graphic? mGraphic;
    ToggleGroup? mGroup;
    ToggleGroup? mRegisteredIn;

    public ValueEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => mGraphic;
        set
        {
            mGraphic = value;
            PlayEffect(true);
        }
    }

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    public bool IsOn
    {
        get => mIsOn;
        set => Set(value, true);
    }

    /// <summary>The group this toggle belongs to (null: none).</summary>
    public ToggleGroup? Group
    {
        get => mGroup;
        set
        {
            mGroup = value;
            if (!IsActiveAndEnabled)
                return;
            Register(value);
            if (mIsOn && value is { IsActiveAndEnabled: true })
                value.NotifyToggleOn(this, true);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Register(mGroup);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        Register(null);
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnValueChanged.RemoveAllListeners();
    }

    void Register(ToggleGroup? group)
    {
        if (mRegisteredIn == group)
            return;
        mRegisteredIn?.UnregisterToggle(this);
        mRegisteredIn = group;
        group?.RegisterToggle(this);
    }

    void Set(bool value, bool notify)
    {
        if (mIsOn == value)
            return;
        mIsOn = value;
        if (mRegisteredIn is { IsActiveAndEnabled: true } group && IsActiveAndEnabled)
        {
            if (mIsOn)
                group.NotifyToggleOn(this, notify);
            else if (!group.AllowSwitchOff && !group.AnyTogglesOn())
            {
                // the last one on in a group that does not allow switching off stays on: nothing changed
                mIsOn = true;
                return;
            }
        }
        PlayEffect(ToggleTransition == ToggleTransition.None);
        if (notify)
            OnValueChanged.Invoke(mIsOn);
    }

    void PlayEffect(bool instant)
    {
        if (Graphic is { IsDestroyed: false } g && g.IsActiveAndEnabled)
            g.CrossFadeAlpha(mIsOn ? 1f : 0f, instant ? 0f : kFadeDuration, true);
        else if (Graphic is { IsDestroyed: false } off)
            off.SetFadeAlpha(mIsOn ? 1f : 0f);
    }

    public virtual void OnPointerClick(PointerEventData e) => Flip();

    public virtual void OnSubmit(BaseEventData e) => Flip();

    void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !IsOn;
    }

    /// <summary>State, check mark and group (mapped into the copy), transition; listeners stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Toggle)source;
        mIsOn = s.mIsOn;
        mGraphic = map.Map(s.mGraphic);
        mGroup = map.Map(s.mGroup);
        ToggleTransition = s.ToggleTransition;
    }
}
