namespace Vantor.Engine.Tweening;

/// <summary>
/// The one easing every tween uses: quadratic ease-out, e(t) = t·(2 − t) for t = elapsed / duration in 0..1.
/// It starts at full speed and slows to rest at the end value, so half the duration reaches three quarters
/// of the way.
/// </summary>
public static class Easing
{
    public static float Apply(float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        return t * (2f - t);
    }
}
