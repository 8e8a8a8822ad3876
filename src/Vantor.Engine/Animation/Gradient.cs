using Vantor.Engine.Core;

namespace Vantor.Engine.Animation;

/// <summary>How a <see cref="Gradient"/> reads between its keys.</summary>
public enum GradientMode
{
    /// <summary>Straight blends between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>The value of the first key at or after the time, held.</summary>
    Fixed = 1,
}

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour over time 0 to 1 from colour keys and alpha keys, read apart and joined. A new gradient is opaque
/// white throughout. At most <see cref="kMaxKeys"/> keys of each kind are kept; times are clamped into 0..1.
/// </summary>
public sealed class Gradient
{
    public const int kMaxKeys = 8;

    GradientColorKey[] mColors = [new(Color.White, 0), new(Color.White, 1)];
    GradientAlphaKey[] mAlphas = [new(1, 0), new(1, 1)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] ColorKeys => (GradientColorKey[])mColors.Clone();

    /// <summary>A copy of the alpha keys in time order.</summary>
    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])mAlphas.Clone();

    /// <summary>
    /// Replaces the keys (null or empty: white, or opaque). Keys past <see cref="kMaxKeys"/> are dropped with a
    /// warning; times that are not finite count as 0.
    /// </summary>
    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        mColors = colorKeys is { Length: > 0 }
            ? Sorted(colorKeys, static k => k.Time, static (k, t) => k with { Time = t })
            : [new(Color.White, 0)];
        mAlphas = alphaKeys is { Length: > 0 }
            ? Sorted(alphaKeys, static k => k.Time, static (k, t) => k with { Time = t })
            : [new(1, 0)];
    }

    static T[] Sorted<T>(T[] keys, Func<T, float> time, Func<T, float, T> retime)
    {
        if (keys.Length > kMaxKeys)
            EngineLog.Warning("a gradient keeps " + kMaxKeys + " keys of a kind; " + (keys.Length - kMaxKeys) + " dropped");
        var list = new T[Math.Min(keys.Length, kMaxKeys)];
        for (int i = 0; i < list.Length; i++)
        {
            float t = time(keys[i]);
            list[i] = retime(keys[i], float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f);
        }
        // stable, so keys of one time keep their order
        return [.. list.OrderBy(time)];
    }

    /// <summary>The colour at <paramref name="time"/> (clamped into 0..1; NaN reads as 0).</summary>
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        var c = mColors;
        var a = mAlphas;
        int ci = 0, ai = 0;
        while (ci < c.Length && c[ci].Time < t)
            ci++;
        while (ai < a.Length && a[ai].Time < t)
            ai++;
        Color rgb;
        float alpha;
        if (Mode == GradientMode.Fixed)
        {
            rgb = c[Math.Min(ci, c.Length - 1)].Color;
            alpha = a[Math.Min(ai, a.Length - 1)].Alpha;
        }
        else
        {
            rgb = Blend(c, ci, t);
            alpha = BlendAlpha(a, ai, t);
        }
        return rgb with { A = alpha };
    }

    static Color Blend(GradientColorKey[] k, int hi, float t)
    {
        if (hi == 0)
            return k[0].Color;
        if (hi >= k.Length)
            return k[^1].Color;
        var (a, b) = (k[hi - 1], k[hi]);
        float f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
        return new Color(a.Color.R + (b.Color.R - a.Color.R) * f, a.Color.G + (b.Color.G - a.Color.G) * f,
            a.Color.B + (b.Color.B - a.Color.B) * f);
    }

    static float BlendAlpha(GradientAlphaKey[] k, int hi, float t)
    {
        if (hi == 0)
            return k[0].Alpha;
        if (hi >= k.Length)
            return k[^1].Alpha;
        var (a, b) = (k[hi - 1], k[hi]);
        float f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
        return a.Alpha + (b.Alpha - a.Alpha) * f;
    }

    /// <summary>A gradient with the same keys and mode.</summary>
    public Gradient Clone() => new() { mColors = mColors, mAlphas = mAlphas, Mode = Mode };
}
