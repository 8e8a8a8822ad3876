using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

/// <summary>Reading typed values out of template properties; a value of the wrong shape reads as absent.</summary>
public static class TemplateValues
{
    public static float[]? Floats(DataNode? n)
    {
        if (n is not { Kind: DataKind.List })
            return null;
        var a = new float[n.Items.Count];
        for (int i = 0; i < a.Length; i++)
        {
            if (n.Items[i].Kind is not (DataKind.Int or DataKind.Float))
                return null;
            a[i] = (float)n.Items[i].AsDouble;
        }
        return a;
    }

    public static Vector2? Vec2(DataNode? n) => Floats(n) is { Length: 2 } f ? new Vector2(f[0], f[1]) : null;

    public static Vector3? Vec3(DataNode? n) => Floats(n) is { Length: 3 } f ? new Vector3(f[0], f[1], f[2]) : null;

    /// <summary>[r, g, b] or [r, g, b, a] with channels from 0 to 1.</summary>
    public static Color? Colour(DataNode? n) => Floats(n) switch
    {
        { Length: 3 } f => new Color(f[0], f[1], f[2]),
        { Length: 4 } f => new Color(f[0], f[1], f[2], f[3]),
        _ => null,
    };

    public static float? Number(DataNode? n) => n is { Kind: DataKind.Int or DataKind.Float } ? (float)n.AsDouble : null;

    public static int? Int(DataNode? n) => n is { Kind: DataKind.Int } ? (int)Math.Clamp(n.Int, int.MinValue, int.MaxValue) : null;

    public static bool? Bool(DataNode? n) => n is { Kind: DataKind.Bool } ? n.Bool : null;

    public static string? Text(DataNode? n) => n is { Kind: DataKind.String } ? n.Text : null;

    /// <summary>Most keys a curve read from a template keeps.</summary>
    public const int kMaxCurveKeys = 64;

    /// <summary>
    /// A curve written as keys [[time, value], …] (flat tangents) or [[time, value, in, out], …]; null for any
    /// other shape, or for more than <see cref="kMaxCurveKeys"/> keys.
    /// </summary>
    public static Animation.AnimationCurve? Curve(DataNode? n)
    {
        if (n is not { Kind: DataKind.List } || n.Items.Count > kMaxCurveKeys)
            return null;
        var c = new Animation.AnimationCurve();
        foreach (var k in n.Items)
        {
            switch (Floats(k))
            {
                case { Length: 2 } f when float.IsFinite(f[0]) && float.IsFinite(f[1]):
                    c.AddKey(new Animation.Keyframe(f[0], f[1]));
                    break;
                case { Length: 4 } f when float.IsFinite(f[0]) && float.IsFinite(f[1]):
                    c.AddKey(new Animation.Keyframe(f[0], f[1], f[2], f[3]));
                    break;
                default:
                    return null;
            }
        }
        return c;
    }

    /// <summary>
    /// A gradient written as {colors: [[time, r, g, b], …], alphas: [[time, a], …], mode: "Blend" or "Fixed"}
    /// (either list may be left out); null for any other shape or more than <see cref="Animation.Gradient.kMaxKeys"/> keys of a kind.
    /// </summary>
    public static Animation.Gradient? Gradient(DataNode? n)
    {
        if (n is not { Kind: DataKind.Map })
            return null;
        var colors = new List<Animation.GradientColorKey>();
        var alphas = new List<Animation.GradientAlphaKey>();
        if (n["colors"] is { } cl)
        {
            if (cl.Kind != DataKind.List || cl.Items.Count > Animation.Gradient.kMaxKeys)
                return null;
            foreach (var k in cl.Items)
            {
                if (Floats(k) is not { Length: 4 } f)
                    return null;
                colors.Add(new Animation.GradientColorKey(new Color(f[1], f[2], f[3]), f[0]));
            }
        }
        if (n["alphas"] is { } al)
        {
            if (al.Kind != DataKind.List || al.Items.Count > Animation.Gradient.kMaxKeys)
                return null;
            foreach (var k in al.Items)
            {
                if (Floats(k) is not { Length: 2 } f)
                    return null;
                alphas.Add(new Animation.GradientAlphaKey(f[1], f[0]));
            }
        }
        var g = new Animation.Gradient();
        if (n["mode"] is { } mode)
        {
            if (Enum<Animation.GradientMode>(mode) is not { } m)
                return null;
            g.Mode = m;
        }
        g.SetKeys(colors.Count > 0 ? [.. colors] : null, alphas.Count > 0 ? [.. alphas] : null);
        return g;
    }

    /// <summary>An enum member written as its name or its number.</summary>
    public static T? Enum<T>(DataNode? n) where T : struct, System.Enum
    {
        if (Text(n) is { } s && System.Enum.TryParse<T>(s, ignoreCase: false, out var named) && System.Enum.IsDefined(named))
            return named;
        if (Int(n) is { } i && System.Enum.IsDefined(typeof(T), i))
            return (T)(object)i;
        return null;
    }
}
