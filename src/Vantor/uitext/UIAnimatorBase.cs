using System.Numerics;
using Vantor.Engine.Tweening;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UIAnimation;

/// <summary>A completion callback without arguments.</summary>
public delegate void OnComplete();

public enum AnimatorType
{
    Anibase = 0,
    Color = 1,
    Vector3 = 2,
}

/// <summary>A value animation: registered with the animation manager while played; nothing advances it.</summary>
public class UIAnimatorBase
{
    public OnComplete? m_Complete;
    public float duration;
    public AnimatorType mType;

    public void Play() => UIAnimationManage.AddUIAniBase(this);

    public void Relese() => UIAnimationManage.RemoveAniBase(this);

    /// <summary>Replaces the completion callback.</summary>
    public void OnComplete(OnComplete onCom) => m_Complete = onCom;

    /// <summary>Runs <paramref name="onCom"/> after the completion callbacks already set.</summary>
    public void AddOnComplete(OnComplete onCom) => m_Complete += onCom;
}

public class UIColorAni : UIAnimatorBase
{
    public TweenGetter<Color>? getter;
    public TweenSetter<Color>? setter;
    public Color endValue;

    public UIColorAni() => mType = AnimatorType.Color;
}

public class UIVector3Ani : UIAnimatorBase
{
    public TweenGetter<Vector3>? getter;
    public TweenSetter<Vector3>? setter;
    public Vector3 endValue;

    public UIVector3Ani() => mType = AnimatorType.Vector3;
}

/// <summary>Value animations by kind; every overload answers null.</summary>
public static class AniGenerator
{
    public static UIAnimatorBase? Do(TweenGetter<Color> getter, TweenSetter<Color> setter, Color endValue, float duration)
    {
        _ = new UIColorAni { getter = getter, setter = setter, endValue = endValue, duration = duration };
        return null;
    }

    public static UIAnimatorBase? Do(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 endValue, float duration) => null;

    public static UIAnimatorBase? Do(TweenGetter<float> getter, TweenSetter<float> setter, float endValue, float duration) => null;
}
