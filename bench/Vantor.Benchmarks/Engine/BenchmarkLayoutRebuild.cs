using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// A forced rebuild of a vertical layout group of 1,000 children (each with an image) under a content size
/// fitter, as a long list lays itself out: the fitter measures the children, the group places every one.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLayoutRebuild
{
    const int kChildren = 1000;

    GameHost mHost = null!;
    RectTransform mGroup = null!;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        var canvas = new SceneObject(mHost.World, "Canvas");
        canvas.AddComponent<Canvas>();
        var list = new SceneObject(mHost.World, "List");
        list.SetParent(canvas, false);
        mGroup = RectTransform.Of(list);
        mGroup.SizeDelta = new Vector2(300, 100);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new RectPadding(5, 5, 5, 5);
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < kChildren; i++)
        {
            var o = new SceneObject(mHost.World, "row" + i);
            o.SetParent(list, false);
            RectTransform.Of(o).SizeDelta = new Vector2(280, 30 + i % 3 * 10);
            o.AddComponent<Image>();
        }
        mHost.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark]
    public float ForceRebuild()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(mGroup);
        return mGroup.SizeDelta.Y;
    }
}
