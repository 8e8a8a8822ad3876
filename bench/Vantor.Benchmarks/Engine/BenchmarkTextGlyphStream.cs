using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// Building the glyph stream (six vertices per character) of 10,000 characters of plain text in 125 lines, and
/// building it and drawing it, beside the anchor of the backend's whole-string text call for the same text in
/// a frame of its own. "window" runs on the Raylib window (needs a display: run under the virtual screen),
/// "recording" on the headless backend, whose text call only records.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTextGlyphStream
{
    const int kCharacters = 10_000;

    GameHost mHost = null!;
    Text mText = null!;
    string mValue = "";

    [Params("window", "recording")]
    public string Backend = "recording";

    [GlobalSetup]
    public void Setup()
    {
        if (Backend == "window")
        {
            if (!RaylibHost.HasDisplay())
                throw new InvalidOperationException("the window backend needs a display (run under xvfb-run)");
            mHost = RaylibHost.Create(new WindowSettings { Width = 1280, Height = 720, Hidden = true, Resizable = false, TargetFrameRate = 0 });
        }
        else
            mHost = new GameHost();
        var words = new[] { "lorem", "ipsum", "dolor", "sit", "amet", "glyph", "stream", "of", "plain", "text" };
        var sb = new StringBuilder();
        for (int i = 0; sb.Length < kCharacters; i++)
        {
            sb.Append(words[i % words.Length]);
            sb.Append(sb.Length % 80 > 72 ? '\n' : ' ');
        }
        mValue = sb.ToString(0, kCharacters);
        var canvas = new SceneObject(mHost.World, "Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(mHost.World, "Text");
        o.SetParent(canvas, false);
        RectTransform.Of(o).SizeDelta = new Vector2(1200, 700);
        mText = o.AddComponent<Text>();
        mText.FontSize = 8;
        mText.Value = mValue;
        mText.Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public void WholeStringTextCall()
    {
        var r = mHost.Renderer;
        r.BeginFrame();
        r.DrawText(r.DefaultFont, mValue, new Vector2(10, 10), 8, Color.White);
        r.EndFrame();
    }

    [Benchmark]
    public int BuildGlyphStream()
    {
        mText.Rebuild();
        return mText.Mesh.VertexCount;
    }

    [Benchmark]
    public void BuildAndDrawGlyphStream()
    {
        mText.Rebuild();
        var r = mHost.Renderer;
        var mesh = mText.Mesh;
        r.BeginFrame();
        r.DrawTriangles(mesh.Vertices, mesh.Indices, mText.MainTexture, Graphic.DefaultMaterial, UIShaders.Resolve(Graphic.DefaultMaterial), false);
        r.EndFrame();
    }
}
