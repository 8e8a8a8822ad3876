/*
 * Checks the colour conversions of UColorUtil on plain values first, then its helpers that change
 * a material, and last the walk over a whole object. Hue is a fraction of a full turn, so 0.5 is
 * cyan, and brightness may exceed 1. Two routes back from hue to channels must be kept apart:
 * HSVToColor clamps the channels to 1, while ConvertRGBColorByHUE keeps brighter colours.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.environment.effects;

[Collection("Static")]
public sealed class ColorUtilTests : IDisposable
{
    readonly EffectRig mRig = new();

    public void Dispose() => mRig.Dispose();

    /// <summary>
    /// Compares to four decimals, because a trip through hue and back leaves rounding errors.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.3f, 0f, 0f, 0.5f, 0.3f)]
    [InlineData(0f, 0f, 0f, 0.7f, 0f, 0f, 0f, 0.7f)]
    [InlineData(1f, 1f, 0f, 1f, 60f / 360f, 1f, 1f, 1f)]        // green wins the shared maximum: 60°
    [InlineData(0f, 1f, 1f, 1f, 180f / 360f, 1f, 1f, 1f)]       // then blue over red: cyan 180°
    [InlineData(1f, 0f, 1f, 1f, 300f / 360f, 1f, 1f, 1f)]       // magenta 300°
    [InlineData(1f, 0f, 0.5f, 1f, 330f / 360f, 1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f, 1f, 0f, 0.5f, 2f, 1f)]              // brightness is the largest channel, above 1 too
    public void ColorToHSV_gives_hue_saturation_brightness_and_alpha(float r, float g, float b, float a, float h, float s, float v, float alpha)
    {
        // For (2, 1, 1) the brightness is 2 and the saturation (2 - 1) / 2 = 0.5. For (1, 0, 0.5)
        // the hue comes to -30 degrees and is wrapped to 330.
        var c = UColorUtil.ColorToHSV(new Color(r, g, b, a));
        Assert.Equal(h, c.H, 4);
        Assert.Equal((s, v, alpha), (c.S, c.B, c.A));
    }

    /// <summary>
    /// A hue past one full turn is not wrapped: 1.1 gives black. The last case has red at 2, which
    /// is cut to 1, while its alpha of 1.5 passes through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 1f, 0f, 1f, 1f, 1f)]
    [InlineData(1.1f, 1f, 1f, 0.4f, 0f, 0f, 0f, 0.4f)]          // 396°: black, the alpha kept
    [InlineData(0.3f, 0f, 0.6f, 1f, 0.6f, 0.6f, 0.6f, 1f)]      // no saturation: grey
    [InlineData(0f, 1f, 2f, 1.5f, 1f, 0f, 0f, 1.5f)]            // channels clamped, alpha not
    public void HSVToColor_turns_the_hue_back_into_channels(float h, float s, float v, float a, float r, float g, float b, float alpha) =>
        Near(new Color(r, g, b, alpha), UColorUtil.HSVToColor(new UColorUtil.SHSBColor(h, s, v, a)));

    [Fact]
    public void ConvertRGBColorByHUE_keeps_saturation_brightness_and_alpha_even_above_1()
    {
        // The source has brightness 0.8 and saturation 0.5, so its lowest channel is 0.8 * (1 -
        // 0.5) = 0.4. At the hue of cyan that falls to red, and green and blue take 0.8.
        Near(new Color(0.4f, 0.8f, 0.8f, 1), UColorUtil.ConvertRGBColorByHUE(new Color(0.8f, 0.4f, 0.4f, 1), 0.5f));
        Near(new Color(0, 2, 0, 0.5f), UColorUtil.ConvertRGBColorByHUE(new Color(2, 0, 0, 0.5f), 1f / 3f));
        // the direct conversion clamps: how lights and particle colours are re-tinted
        var hsb = UColorUtil.ColorToHSV(new Color(2, 0, 0, 0.5f));
        Near(new Color(0, 1, 0, 0.5f), UColorUtil.HSVToColor(hsb with { H = 1f / 3f }));
        // Black has brightness 0, so no hue can change it; only the alpha has to survive.
        Near(new Color(0, 0, 0, 0.2f), UColorUtil.ConvertRGBColorByHUE(new Color(0, 0, 0, 0.2f), 0.7f));
    }

    [Fact]
    public void Material_helpers_set_the_hue_or_the_alpha_of_one_property()
    {
        var m = new Material(Shader.kUnlit, "m");
        m.SetColor("_RimColor", new Color(1, 0, 0, 0.5f));
        // The helper returns the material it was given, changed in place. A hue of 2 / 3 turns red
        // into blue and leaves the alpha at 0.5, which the next helper then changes alone.
        Assert.Same(m, UColorUtil.SetMatHUEColor(m, "_RimColor", 2f / 3f));
        Near(new Color(0, 0, 1, 0.5f), m.GetColor("_RimColor"));
        UColorUtil.SetMatAlphaColor(m, "_RimColor", 0.25f);
        Near(new Color(0, 0, 1, 0.25f), m.GetColor("_RimColor"));
    }

    [Fact]
    public void An_object_re_tint_reaches_inactive_children_projector_copies_lights_particles_and_gradients_and_is_idempotent()
    {
        var root = mRig.Make("fx", active: true);
        var quad = mRig.Make("quad");
        quad.SetParent(root, false);
        var r = quad.AddComponent<MeshRenderer>();
        // The renderer's shared material must keep this colour; the re-tint has to work on the
        // renderer's own copy. The last assertion of the test checks it.
        var shared = new Material(Shader.kUnlit, "glow");
        shared.SetColor("_TintColor", new Color(0.8f, 0.4f, 0.4f, 1));
        r.SharedMaterial = shared;
        var grad = quad.AddComponent<UEff_ShaderColorGradient>();
        var proj = root.AddComponent<Projector>();
        proj.Material = new Material(Shader.kUnlit, "blob");
        var light = root.AddComponent<Light>();
        // Red above 1, which shows that lights take the clamping route: the result is (0, 1, 1),
        // not (0, 2, 2).
        light.Color = new Color(2, 0, 0);
        var ps = root.AddComponent<ParticleSystem>();
        // Two colours go in and one constant colour comes out. It is made from the second one, as
        // the cyan with alpha 0.5 below shows; the black one is dropped.
        ps.MainStartColor = MinMaxColor.TwoColors(Color.Black, new Color(1, 0, 0, 0.5f));

        // The second pass sets the same hue on colours that already have it, so the values must
        // not drift. The projector's material must also keep a single "(Instance)" in its name,
        // which means that no copy is made of the copy.
        for (int pass = 0; pass < 2; pass++)
        {
            UColorUtil.ChangeObjectColorByHUE(root, 0.5f);
            Near(new Color(0.4f, 0.8f, 0.8f, 1), r.Material!.GetColor("_TintColor"));
            // white has no hue to change
            Near(Color.White, r.Material!.GetColor("_Color"));
            Assert.Equal("blob (Instance)", proj.Material!.Name);
            Near(new Color(0, 1, 1, 1), light.Color);
            Assert.Equal(MinMaxColorMode.Constant, ps.MainStartColor.Mode);
            Near(new Color(0, 1, 1, 0.5f), ps.StartColor);
            Assert.Equal(0.5f, grad.HUE);
        }
        Near(new Color(0.8f, 0.4f, 0.4f, 1), shared.GetColor("_TintColor"));
    }
}
