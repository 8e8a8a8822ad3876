using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// One frame's rebuild of a 2,000-character plain text (40 lines of 50) with its mesh effect drawing an eight-way
/// outline and the shadow (18 copies of every glyph), beside the same text's glyph stream alone.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTextMeshEffect
{
    GameHost mHost = null!;
    Text mPlain = null!;
    Text mOutlined = null!;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        var canvas = new SceneObject(mHost.World, "Canvas");
        canvas.AddComponent<Canvas>();
        string value = string.Join("\n", Enumerable.Range(0, 40).Select(i => new string((char)('A' + i % 26), 50)));
        mPlain = Label(canvas, "Plain", value);
        mOutlined = Label(canvas, "Outlined", value);
        var effect = mOutlined.SceneObject.AddComponent<UText>();
        effect.IsOutLine = true;
        effect.FourOutline = false;
        effect.EightOutline = true;
        effect.IsShadow = true;
        effect.outlineDistance = new Vector2(1, 1);
        // every character has its quad, the 39 line breaks included
        int plain = PlainStream(), outlined = EightWayOutlineAndShadow();
        if (plain != 6 * 2039 || outlined != 18 * plain)
            throw new InvalidOperationException($"vertex counts {plain} and {outlined}, not {6 * 2039} and 18 times that");
    }

    static Text Label(SceneObject canvas, string name, string value)
    {
        var obj = new SceneObject(canvas.World, name);
        obj.SetParent(canvas, false);
        RectTransform.Of(obj).SizeDelta = new Vector2(1200, 900);
        var text = obj.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = value;
        return text;
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainStream()
    {
        mPlain.Rebuild();
        return mPlain.Mesh.VertexCount;
    }

    [Benchmark]
    public int EightWayOutlineAndShadow()
    {
        mOutlined.Rebuild();
        return mOutlined.Mesh.VertexCount;
    }
}
