using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tweening;

/// <summary>
/// Makes tweens. <see cref="To(TweenGetter{float}, TweenSetter{float}, float, float)"/> and its overloads
/// build a tween that waits for <see cref="Tween.Play"/>; the shortcuts on transforms and graphics are bound
/// to their component (dropped when it is destroyed) and play at once.
/// </summary>
public static class Tweens
{
    public static FloatTween To(TweenGetter<float> getter, TweenSetter<float> setter, float end, float duration) =>
        new(getter, setter, end, duration);

    public static Vector2Tween To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration);

    public static Vector3Tween To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration);

    public static ColorTween To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration);

    public static Sequence Sequence() => new();

    public static Vector3Tween LocalMove(this Transform transform, Vector3 end, float duration) =>
        Started(To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);

    public static Vector3Tween Move(this Transform transform, Vector3 end, float duration) =>
        Started(To(() => transform.Position, v => transform.Position = v, end, duration), transform);

    public static Vector3Tween LocalScale(this Transform transform, Vector3 end, float duration) =>
        Started(To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);

    public static Vector2Tween AnchorMove(this RectTransform rect, Vector2 end, float duration) =>
        Started(To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    /// <summary>The graphic's colour alpha (not its fade multiplier).</summary>
    public static FloatTween Fade(this Graphic graphic, float alpha, float duration) =>
        Started(To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration), graphic);

    public static ColorTween ColorTo(this Graphic graphic, Color end, float duration) =>
        Started(To(() => graphic.Color, c => graphic.Color = c, end, duration), graphic);

    static T Started<T>(T tween, EngineObject target) where T : Tween
    {
        tween.SetTarget(target);
        tween.Play();
        return tween;
    }
}
