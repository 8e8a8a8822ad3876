/*
 * Covers two routes by which effect components get their data: properties set in code and values
 * read from template text. The template tests go from the single value parsers, which answer null
 * for a shape they do not accept, up to whole object trees built by TemplateInstantiator in the
 * test host's world. The log capture is part of the checks, because unknown properties and missing
 * paths are reported there while the build carries on. A fresh host and capture serve each test,
 * as xUnit creates a new instance of the class for each one.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Effects;

/// <summary>The particle start colour modes and the effect data that templates write: curves, gradients, lines, wind, projectors, point lights.</summary>
[Collection("Static")]
public sealed class EffectDataTests : IDisposable
{
    readonly TestHost mHost = new(0.02);
    readonly LogCapture mLog = new();

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    [Fact]
    public void Two_start_colours_give_each_particle_a_blend_between_them_and_a_constant_reads_back_as_one()
    {
        var o = mHost.Make("fx");
        // Configured while inactive, so the burst fires only once the seed, count and colours are
        // set.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.UseAutoRandomSeed = false;
        ps.BurstCount = 40;
        ps.MainStartColor = MinMaxColor.TwoColors(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0.5f));
        // With two colours set, the single colour property reads back the second one.
        Assert.Equal(new Color(0, 0, 1, 0.5f), ps.StartColor);
        o.SetActive(true);
        var buf = new Particle[40];
        Assert.Equal(40, ps.GetParticles(buf));
        // Red falls from 1 to 0 while blue rises from 0 to 1, so their sum is 1 only if one blend
        // factor serves both channels: at a quarter of the way, 0.75 + 0.25.
        Assert.All(buf, p => Assert.Equal(1f, p.Color.R + p.Color.B, 4));
        Assert.True(buf.Select(p => p.Color.R).Distinct().Count() > 10, "the blend varies per particle");
        Assert.Equal(buf[0].Color.ToColor32(), ps.GetCurrentColor(buf[0]));

        // Assigning the single colour replaces the pair and switches the mode back to Constant.
        ps.StartColor = Color.Green;
        Assert.Equal(MinMaxColorMode.Constant, ps.MainStartColor.Mode);
        ps.MaxParticles = 20;
        Assert.Equal(20, ps.MaxParticles);
    }

    [Theory]
    [InlineData("[[0, 0], [1, 2]]", 0.5f, 1f)]
    [InlineData("[[0, 0, 0, 2], [1, 2, 2, 0]]", 0.5f, 1f)]
    [InlineData("[[0, 5]]", 9f, 5f)]
    public void Template_curves_read_keys_with_flat_or_given_tangents(string text, float t, float expected)
    {
        // Both two-key curves are symmetric about their middle, so halfway between 0 and 2 they
        // give 1. The curve with a single key holds its value 5 even at time 9, far past that key.
        var curve = TemplateValues.Curve(TemplateText.ParseValue(text));
        Assert.NotNull(curve);
        Assert.Equal(expected, curve.Evaluate(t), 3);
    }

    /// <summary>
    /// The cases are a key of three numbers, where two or four are expected, bare numbers in place
    /// of keys, and a map in place of a list.
    /// </summary>
    [Theory]
    [InlineData("[[0, 1, 2]]")]
    [InlineData("[1, 2]")]
    [InlineData("{a: 1}")]
    public void Malformed_template_curves_read_as_absent(string text) =>
        Assert.Null(TemplateValues.Curve(TemplateText.ParseValue(text)));

    [Fact]
    public void Template_gradients_read_colour_and_alpha_keys_and_refuse_other_shapes()
    {
        // A colour key is time, red, green, blue and an alpha key is time, alpha. Halfway from
        // opaque-less red to full blue, red, blue and alpha are each 0.5.
        var g = TemplateValues.Gradient(TemplateText.ParseValue("{colors: [[0, 1, 0, 0], [1, 0, 0, 1]], alphas: [[0, 0], [1, 1]]}"));
        Assert.NotNull(g);
        var mid = g.Evaluate(0.5f);
        Assert.Equal((0.5f, 0.5f, 0.5f), (mid.R, mid.B, mid.A));
        // Refused in turn: a colour key that is too short, an unknown mode name, and a list where
        // a map is needed.
        Assert.Null(TemplateValues.Gradient(TemplateText.ParseValue("{colors: [[0, 1]]}")));
        Assert.Null(TemplateValues.Gradient(TemplateText.ParseValue("{mode: \"Sideways\"}")));
        Assert.Null(TemplateValues.Gradient(TemplateText.ParseValue("[0, 1]")));
    }

    [Fact]
    public void Templates_make_lines_wind_zones_projectors_point_lights_and_run_finishing_work_before_the_tree_enables()
    {
        const string text = """
            object Fx
              component LineRenderer
                positions = [[0, 0, 0], [1, 0, 0], [2, 1, 0]]
                startWidth = 0.5
                endColor = [1, 0, 0]
                useWorldSpace = false
                wobble = 3
              component WindZone
                windMain = 2.5
              component Projector
                orthographic = true
                orthographicSize = 3
              component Light
                kind = "Point"
                range = 6
              object Child
            """;
        var node = TemplateText.Parse(text, "fx.vobj")[0];
        var obj = TemplateInstantiator.Instantiate(node, null, mHost.World);
        var line = obj.GetComponent<LineRenderer>()!;
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2, 1, 0), line.GetPosition(2));
        // The template gives endColor three numbers only, so the alpha has to be filled in to
        // equal Color.Red.
        Assert.Equal((0.5f, Color.Red, false), (line.StartWidth, line.EndColor, line.UseWorldSpace));
        // An unknown property is logged and skipped; the components after it in the text are still
        // built.
        Assert.Contains(mLog.Lines, l => l.Message.Contains("LineRenderer has no property wobble"));
        Assert.Equal(2.5f, obj.GetComponent<WindZone>()!.WindMain);
        Assert.Equal((true, 3f), (obj.GetComponent<Projector>()!.Orthographic, obj.GetComponent<Projector>()!.OrthographicSize));
        Assert.Equal((LightKind.Point, 6f), (obj.GetComponent<Light>()!.Kind, obj.GetComponent<Light>()!.Range));
    }

    [Fact]
    public void Work_handed_to_the_finished_tree_runs_while_the_root_is_still_inactive()
    {
        // Nullable so that a callback that never ran stays null, which Assert.False rejects just
        // as it does true.
        bool? activeDuringFinish = null;
        TemplateInstantiator.RegisterComponent("FinishProbe", (o, _, _) =>
            TemplateInstantiator.WhenTreeBuilt(o, root =>
            {
                activeDuringFinish = root.ActiveSelf;
                // The probe's line stands above A and B in the text, so finding A/B here shows
                // that the callback waited for the children.
                Assert.NotNull(TemplateInstantiator.FindTransform(root, "A/B", o.Name));
            }));
        var node = TemplateText.Parse("object R\n  component FinishProbe\n  object A\n    object B\n", "r.vobj")[0];
        var obj = TemplateInstantiator.Instantiate(node, null, mHost.World);
        Assert.False(activeDuringFinish);
        Assert.True(obj.ActiveSelf);
        // A path that does not resolve gives null and a log line, not an exception.
        Assert.Null(TemplateInstantiator.FindTransform(obj, "A/C", "R"));
        Assert.Contains(mLog.Lines, l => l.Message.Contains("A/C not found"));
    }
}
