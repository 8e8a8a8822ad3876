/*
 * Spoils one image of a small interface, or hands bad numbers to its setters, then checks what the
 * last recorded frame holds and what was logged. The theory passes a case name, looks up the
 * action that does the damage, and runs frames with a healthy green image beside the spoiled red
 * one. Both tests read warnings through a log capture, and the class sits in the "Static"
 * collection, whose classes xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Input the interface cannot draw: nothing of it is drawn, one warning says why, and the frame goes on.</summary>
[Collection("Static")]
public class BadInterfaceInputTests
{
    static readonly Dictionary<string, Action<TestHost, Image>> sCases = new()
    {
        ["negative size"] = static (t, img) => img.RectTransform.SizeDelta = new(-50, 20),
        ["NaN size"] = static (t, img) => img.RectTransform.SizeDelta = new(float.NaN, 20),
        ["NaN position"] = static (t, img) => img.RectTransform.AnchoredPosition = new(float.NaN, 0),
        ["infinite scale"] = static (t, img) => img.RectTransform.LocalScale = new(float.PositiveInfinity, 1, 1),
        ["released texture"] = static (t, img) =>
        {
            var tex = t.Host.Renderer.CreateTexture(4, 4, TexelFormat.RGBA32, "gone")!;
            // The image must take the texture while it still exists; unloading it afterwards
            // leaves the image holding a released one.
            img.Texture = tex;
            t.Host.Renderer.Unload(tex);
        },
        ["sprite outside its texture"] = static (t, img) =>
            img.Sprite = new Sprite("wide", t.Host.Renderer.CreateTexture(16, 16, TexelFormat.RGBA32, "atlas")!, new RectF(8, 0, 16, 16)),
        ["sprite with a NaN rectangle"] = static (t, img) =>
            img.Sprite = new Sprite("nan", t.Host.Renderer.CreateTexture(16, 16, TexelFormat.RGBA32, "atlas")!, new RectF(0, float.NaN, 4, 4)),
        ["throwing mesh builder"] = static (t, img) => img.SceneObject.AddComponent<Breaker>(),
    };

    sealed class Breaker : MeshModifier
    {
        public override void ModifyMesh(UIMesh mesh) => throw new InvalidOperationException("broken modifier");
    }

    public static TheoryData<string> Cases => new(sCases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_interface_input_draws_nothing_of_it_and_warns(string name)
    {
        // Declared before the host and so disposed after it, which keeps the capture open for the
        // host's whole life.
        using var logs = new LogCapture();
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var good = UITree.Image(canvas.SceneObject, "Good", new(0.5f, 0.5f), Vector2.Zero, new(10, 10), Color.Green);
        var bad = UITree.Image(canvas.SceneObject, "Bad", new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Color.Red);
        sCases[name](t, bad);

        // The bad image is still there in all three frames, yet just one log entry is accepted
        // below, so a warning repeated per frame fails the test.
        t.Host.RunFrames(3);
        var draws = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().ToList();
        var colours = draws.Select(d => d.Vertices[0].Color).ToList();
        // A throwing modifier is logged as an error with the exception's text, not as a warning,
        // so this case is judged by the log alone.
        if (name == "throwing mesh builder")
            Assert.Single(logs.Errors, e => e.Contains("broken modifier"));
        else
        {
            Assert.Equal([Color.Green.ToColor32()], colours);
            Assert.Single(logs.Lines, l => l.Level == EngineLogLevel.Warning);
        }
        Assert.Null(t.Host.Interface.Raycast(new(float.NaN, 3)));
    }

    [Fact]
    public void Bad_numbers_given_to_setters_are_refused_with_a_warning()
    {
        using var logs = new LogCapture();
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var img = UITree.Image(canvas.SceneObject, "Img", new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Color.Red);
        img.Type = ImageType.Filled;
        img.FillAmount = 0.4f;
        img.FillAmount = float.NaN;
        img.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, float.NaN);
        img.CrossFadeAlpha(float.NaN, 1, true);
        img.CrossFadeAlpha(0.5f, -1, true);
        var raw = img.SceneObject.AddComponent<RawImage>();
        raw.UVRect = new RectF(0, 0, float.PositiveInfinity, 1);
        // The fill, size and UV rectangle keep their earlier values. The fade ends at 0.5 because
        // the call with duration -1 still applies its target, though it warns like the other four
        // calls.
        Assert.Equal((0.4f, new Vector2(100, 100), 0.5f, new RectF(0, 0, 1, 1)), (img.FillAmount, img.RectTransform.SizeDelta, img.FadeAlpha, raw.UVRect));
        Assert.Equal(5, logs.Lines.Count(l => l.Level == EngineLogLevel.Warning));
        t.Host.RunFrame();
    }
}
