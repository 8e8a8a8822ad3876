using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>How a content size fitter sizes one axis; the numbers are the ones layout files store.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>
/// Sizes its rectangle to the content of a layout element on the same object (a layout group, a text) along
/// each axis whose fit is not unconstrained, keeping the anchors. Applied by the host's layout rebuilds; while
/// switched off it changes nothing.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    FitMode mHorizontal;
    FitMode mVertical;

    public FitMode HorizontalFit
    {
        get => mHorizontal;
        set => Set(ref mHorizontal, value);
    }

    public FitMode VerticalFit
    {
        get => mVertical;
        set => Set(ref mVertical, value);
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    void Set(ref FitMode field, FitMode value)
    {
        value = Enum.IsDefined(value) ? value : FitMode.Unconstrained;
        if (field == value)
            return;
        field = value;
        SetDirty();
    }

    protected override void OnWake() => RectTransform.Of(SceneObject);

    protected override void OnEnable()
    {
        Host.Interface.Layout.Register(this);
        SetDirty();
    }

    protected override void OnDisable() => Host.Interface.Layout.Unregister(this);

    void SetDirty()
    {
        if (IsActiveAndEnabled)
            Host.Interface.Layout.Mark(RectTransform);
    }

    /// <summary>The size the fit asks for, per axis (NaN where the axis is unconstrained or no element is there).</summary>
    internal Vector2 Wanted()
    {
        var element = GetComponent<ILayoutElement>();
        if (element == null || (mHorizontal == FitMode.Unconstrained && mVertical == FitMode.Unconstrained))
            return new Vector2(float.NaN, float.NaN);
        var min = mHorizontal == FitMode.MinSize || mVertical == FitMode.MinSize ? element.MinSize : default;
        var pref = mHorizontal == FitMode.PreferredSize || mVertical == FitMode.PreferredSize ? element.PreferredSize : default;
        return new Vector2(Pick(mHorizontal, min.X, pref.X), Pick(mVertical, min.Y, pref.Y));
    }

    static float Pick(FitMode mode, float min, float pref) => mode switch
    {
        FitMode.MinSize => min,
        FitMode.PreferredSize => pref,
        _ => float.NaN,
    };

    /// <summary>Whether applying now would change the rectangle.</summary>
    internal bool NeedsApply()
    {
        var want = Wanted();
        var size = RectTransform.Size;
        return (float.IsFinite(want.X) && MathF.Abs(want.X - size.X) > 1e-3f) || (float.IsFinite(want.Y) && MathF.Abs(want.Y - size.Y) > 1e-3f);
    }

    internal void Apply()
    {
        var want = Wanted();
        var rt = RectTransform;
        if (float.IsFinite(want.X))
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, want.X);
        if (float.IsFinite(want.Y))
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, want.Y);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ContentSizeFitter)source;
        mHorizontal = s.mHorizontal;
        mVertical = s.mVertical;
    }
}
