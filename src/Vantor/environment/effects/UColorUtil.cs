using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Colours between red-green-blue and hue-saturation-brightness, and re-tints to a new hue keeping saturation,
/// brightness and alpha: one colour, one colour property of a material, or a whole object and all below it.
/// </summary>
public static class UColorUtil
{
    /// <summary>Two channels this close count as equal; also the least saturation that counts as coloured and the least brightness divided by.</summary>
    public const float TOLERANCE = 0.0001f;

    const float kHueFactor = 0.0027777778f;

    /// <summary>The colour properties a material re-tint looks for, in this order.</summary>
    public static readonly string[] colorProperties =
        ["_TintColor", "_Color", "_EmissionColor", "_BorderColor", "_ReflectColor", "_RimColor", "_MainColor", "_CoreColor"];

    /// <summary>Hue as a fraction of the colour circle (0 red, 1/3 green, 2/3 blue), saturation, brightness (the largest channel, not limited to 1) and alpha.</summary>
    public record struct SHSBColor(float H, float S, float B, float A);

    public static SHSBColor ColorToHSV(Color color)
    {
        float r = color.R, g = color.G, b = color.B;
        float max = MathF.Max(r, MathF.Max(g, b));
        if (max <= 0)
            return new SHSBColor(0, 0, 0, color.A);
        float min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float h = 0;
        if (max > min)
        {
            // green wins a shared maximum over blue and red, blue over red
            if (MathF.Abs(g - max) < TOLERANCE)
                h = (b - r) / d * 60f + 120f;
            else if (MathF.Abs(b - max) < TOLERANCE)
                h = (r - g) / d * 60f + 240f;
            else
                h = (g - b) / d * 60f + (b > g ? 360f : 0f);
            if (h < 0)
                h += 360f;
        }
        return new SHSBColor(h * kHueFactor, d / max, max, color.A);
    }

    public static Color HSVToColor(SHSBColor hsbColor)
    {
        float r, g, b;
        float v = hsbColor.B;
        if (MathF.Abs(hsbColor.S) <= TOLERANCE)
            r = g = b = v;
        else
        {
            float h = hsbColor.H * 360f;
            float c = v * hsbColor.S;
            float m = v - c;
            if (h < 60)
                (r, g, b) = (v, m + h * c / 60f, m);
            else if (h < 120)
                (r, g, b) = (m + (120 - h) * c / 60f, v, m);
            else if (h < 180)
                (r, g, b) = (m, v, m + (h - 120) * c / 60f);
            else if (h < 240)
                (r, g, b) = (m, m + (240 - h) * c / 60f, v);
            else if (h < 300)
                (r, g, b) = (m + (h - 240) * c / 60f, m, v);
            else if (h <= 360)
                (r, g, b) = (v, m, m + (360 - h) * c / 60f);
            else
                (r, g, b) = (0, 0, 0);
        }
        return new Color(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f), hsbColor.A);
    }

    /// <summary>The colour with its hue replaced by <paramref name="hue"/> (0 to 1); colours brighter than 1 keep their brightness.</summary>
    public static Color ConvertRGBColorByHUE(Color rgbColor, float hue)
    {
        float v = MathF.Max(ColorToHSV(rgbColor).B, TOLERANCE);
        var n = new Color(rgbColor.R / v, rgbColor.G / v, rgbColor.B / v, rgbColor.A / v);
        var s = ColorToHSV(n);
        var c = HSVToColor(new SHSBColor(hue, s.S, s.B, s.A));
        return new Color(c.R * v, c.G * v, c.B * v, rgbColor.A);
    }

    public static Material SetMatHUEColor(Material mat, string name, float hueColor)
    {
        mat.SetColor(name, ConvertRGBColorByHUE(mat.GetColor(name), hueColor));
        return mat;
    }

    public static Material SetMatAlphaColor(Material mat, string name, float alpha)
    {
        mat.SetColor(name, mat.GetColor(name) with { A = alpha });
        return mat;
    }

    static void Retint(Material mat, float hue)
    {
        foreach (string name in colorProperties)
            if (mat.HasProperty(name))
                SetMatHUEColor(mat, name, hue);
    }

    static Color Direct(Color c, float hue)
    {
        var hsb = ColorToHSV(c);
        return HSVToColor(new SHSBColor(hue, hsb.S, hsb.B, hsb.A));
    }

    /// <summary>
    /// Re-tints <paramref name="go"/> and everything below it, inactive objects included: the renderers' own
    /// materials, the projectors' material copies, the lights, the particle start colours, a new copy of every
    /// particle trail's material, and the hue of every shader colour gradient (which then re-tints itself from
    /// its next frame on).
    /// </summary>
    public static void ChangeObjectColorByHUE(SceneObject go, float hue)
    {
        if (!go.IsAlive())
            return;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
            if (r.SharedMaterial != null && r.Material is { } m)
                Retint(m, hue);
        foreach (var p in go.GetComponentsInChildren<Projector>(true))
            if (UEffShared.ProjectorMaterialCopy(p) is { } m)
                Retint(m, hue);
        foreach (var l in go.GetComponentsInChildren<Light>(true))
            l.Color = Direct(l.Color, hue);
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
            ps.StartColor = Direct(ps.StartColor, hue);
        // each call makes a fresh copy, so trails re-tinted twice do not share the first copy
        foreach (var trail in go.GetComponentsInChildren<UEff_ParticleTrail>(true))
            if (trail.mTrailMaterial.IsAlive())
                Retint(trail.mTrailMaterial = new Material(trail.mTrailMaterial!), hue);
        foreach (var g in go.GetComponentsInChildren<UEff_ShaderColorGradient>(true))
            g.HUE = hue;
    }
}
